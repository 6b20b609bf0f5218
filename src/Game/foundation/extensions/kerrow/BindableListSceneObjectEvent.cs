/*
 * Closes StoredEvent over a list of scene objects, distinct from its namesake in
 * Tolvar.Tools.Extensions.
 */
using Quillo.Engine.Content;
using Quillo.Engine.Scene;

namespace Kerrow.Tools.Extensions;

[Serializable]
public sealed class BindableListSceneObjectEvent : StoredEvent<List<SceneObject>>;
