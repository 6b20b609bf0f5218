/*
 * Closes the generic StoredEvent over int as a concrete, serializable class.
 */
using Quillo.Engine.Content;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableIntEvent : StoredEvent<int>;
