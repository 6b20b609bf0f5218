// The name of a scene, kept as a value that stands for that name.
[Serializable]
public sealed class SceneField
{
    public string sceneName = "";

    public static implicit operator string(SceneField field) => field.sceneName;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
    }
}
