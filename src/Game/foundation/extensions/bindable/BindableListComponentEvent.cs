/*
 * Closes the generic StoredEvent over a list of components, as a serializable class.
 */
using Quillo.Engine.Content;
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableListComponentEvent : StoredEvent<List<Component>>;
