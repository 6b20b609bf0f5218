/*
 * Closes the generic StoredEvent over double as a concrete, serializable class.
 */
using Quillo.Engine.Content;

namespace Kerrow.Tools.Extensions;

[Serializable]
public sealed class BindableDoubleEvent : StoredEvent<double>;
