// The list of shortcuts handed to the platform, as the JSON {"shortcuts":[...]}.
[Serializable]
public sealed class DynamicShortcutList
{
    private const string Opening = "{\"shortcuts\":[";
    private const string Closing = "]}";

    public List<DynamicShortcut> shortcuts = new();

    public string ToJson() => Opening + string.Join(",", shortcuts.Select(shortcut => shortcut.ToJson())) + Closing;

    public override string ToString() => ToJson();

    // The members of the list split at "},{" between two shortcuts, in their order.
    public static DynamicShortcutList FromJson(string json)
    {
        var list = new DynamicShortcutList();
        if (json.Length <= Opening.Length + Closing.Length) return list;
        var members = json[Opening.Length..^Closing.Length];
        if (members.Length < 2) return list;
        foreach (var part in members[1..^1].Split("},{", StringSplitOptions.RemoveEmptyEntries))
        {
            list.shortcuts.Add(DynamicShortcut.FromJson(part));
        }
        return list;
    }
}
