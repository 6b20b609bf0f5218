using Quillo.Engine.Content;

namespace Tolvar.Tools.Logging;

// The console-tag switches: one per log source, plus one for messages with a free tag.
// Edited in the settings asset "Console/ConsoleTagEnablerObject"; the running game only queries.
public class ConsoleTagEnablerObject : SettingsAsset
{
    [Serializable]
    public class TagEnabler
    {
        public KerrowLog.LogSource source;
        public bool enabled;
    }

    public List<TagEnabler>? TagsEnabled;

    // Carried by the asset for editor tooling; the running program does not read it.
    public string CustomFlagKey = "CUSTOM_FLAGS_ENABLED";

    public bool CustomTagsEnabled = true;

    public bool IsTagEnabled(KerrowLog.LogSource source) => GetTag(source)?.enabled ?? false;

    public bool AreCustomTagsEnabled()
    {
        EnsureList();
        return CustomTagsEnabled;
    }

    public void EnableTag(KerrowLog.LogSource source, bool enabled) => SetTag(source, enabled);

    public void SetTag(KerrowLog.LogSource source, bool enabled)
    {
        var entry = GetTag(source);
        if (entry is null) TagsEnabled!.Add(new TagEnabler { source = source, enabled = enabled });
        else entry.enabled = enabled;
    }

    // The first entry for a source counts, should the list hold it twice.
    public TagEnabler? GetTag(KerrowLog.LogSource source)
    {
        EnsureList();
        return TagsEnabled!.Find(entry => entry.source == source);
    }

    public Dictionary<KerrowLog.LogSource, bool> GetTags()
    {
        EnsureList();
        var tags = new Dictionary<KerrowLog.LogSource, bool>();
        foreach (var entry in TagsEnabled!) tags.TryAdd(entry.source, entry.enabled);
        return tags;
    }

    public void SetAllTags(bool enabled)
    {
        foreach (var source in Enum.GetValues<KerrowLog.LogSource>()) EnableTag(source, enabled);
    }

    // Starts the switches afresh: every source off, free tags on.
    public void CreateDictionary()
    {
        CustomTagsEnabled = true;
        FillDefaultList();
    }

    // An asset saved without the per-source list gets one with every source off; its own
    // free-tag switch is kept rather than forced back on.
    private void EnsureList()
    {
        if (TagsEnabled is null) FillDefaultList();
    }

    private void FillDefaultList()
    {
        TagsEnabled = [];
        foreach (var source in Enum.GetValues<KerrowLog.LogSource>()) TagsEnabled.Add(new TagEnabler { source = source });
    }
}
