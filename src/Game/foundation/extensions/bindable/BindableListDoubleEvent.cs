/*
 * Closes the generic StoredEvent over a list of doubles, as a serializable class.
 */
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableListDoubleEvent : StoredEvent<List<double>>;
