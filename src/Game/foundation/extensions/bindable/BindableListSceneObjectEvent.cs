/*
 * Closes StoredEvent over a list of scene objects; Kerrow.Tools.Extensions has a separate type of
 * this name.
 */
using Quillo.Engine.Content;
using Quillo.Engine.Scene;

namespace Tolvar.Tools.Extensions;

[Serializable]
public sealed class BindableListSceneObjectEvent : StoredEvent<List<SceneObject>>;
