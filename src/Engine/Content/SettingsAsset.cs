namespace Quillo.Engine.Content;

// A designer-edited settings object stored as a content file and loaded through Resources.
public abstract class SettingsAsset
{
    public string name = "";

    public override string ToString() => name;
}
