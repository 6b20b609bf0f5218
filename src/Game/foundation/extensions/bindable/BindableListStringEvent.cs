/*
 * Closes the generic StoredEvent over a list of strings, as a serializable class.
 */
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableListStringEvent : StoredEvent<List<string>>;
