namespace Tolvar.Tools.Scenes;

// A scene picked in the editor, kept by its name.
[Serializable]
public sealed class SceneField
{
    public string sceneName = "";

    public static implicit operator string(SceneField sceneField) => sceneField.sceneName;
}
