/*
 * Closes the generic StoredEvent over bool as a concrete, serializable class.
 */
using Quillo.Engine.Content;

namespace Kerrow.Tools.Extensions;

[Serializable]
public sealed class BindableBoolEvent : StoredEvent<bool>;
