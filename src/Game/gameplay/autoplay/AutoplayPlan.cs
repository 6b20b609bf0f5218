using System.Text;
using System.Text.Json;
using Quillo.Engine.Storage;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Autoplay;

// The swings that won a level, as the search found them, with what finding them cost. Plans live in
// the packaged folder under "autoplay/", one file a level; the search writes them, the tests replay them.
public sealed class AutoplayPlan
{
    public const string Folder = "autoplay";
    public const string Generated = "by the autoplayer (Quillo --autoplay search MODE LEVEL): search again rather than edit";

    public AutoplayPlan(GameMode mode, int level, IReadOnlyList<AutoplaySwing> swings, int finishFrame, int tries, int deadEnds)
    {
        Mode = mode;
        Level = level;
        Swings = swings;
        FinishFrame = finishFrame;
        Tries = tries;
        DeadEnds = deadEnds;
    }

    public GameMode Mode { get; }
    public int Level { get; }
    public IReadOnlyList<AutoplaySwing> Swings { get; }
    // The frame at which the plan reaches the finish.
    public int FinishFrame { get; }
    // Levels played, and positions given up, while the plan was looked for.
    public int Tries { get; }
    public int DeadEnds { get; }

    public static string PathOf(GameMode mode, int level) => $"{Folder}/{mode}/{mode}{level}.json";

    // The stored plan of a level, or none when there is none or it cannot be read (said in the log).
    public static AutoplayPlan? Load(GameMode mode, int level)
    {
        var path = PathOf(mode, level);
        var text = PackagedFolder.ReadAllText(path);
        if (text is null) return null;
        try
        {
            return Parse(text);
        }
        catch (Exception exception) when (exception is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            Engine.Logging.EngineLog.Error($"autoplay plan '{path}' cannot be read: {exception.Message}");
            return null;
        }
    }

    public static AutoplayPlan Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        var mode = Enum.Parse<GameMode>(root.GetProperty("mode").GetString() ?? "");
        var swings = new List<AutoplaySwing>();
        foreach (var swing in root.GetProperty("swings").EnumerateArray())
        {
            if (swing.GetArrayLength() != 2) throw new InvalidDataException("a swing is [press frame, release frame or null]");
            var release = swing[1].ValueKind == JsonValueKind.Null ? (int?)null : swing[1].GetInt32();
            swings.Add(new AutoplaySwing(swing[0].GetInt32(), release));
        }
        return new AutoplayPlan(mode, root.GetProperty("level").GetInt32(), swings, root.GetProperty("finishFrame").GetInt32(),
            root.GetProperty("tries").GetInt32(), root.GetProperty("deadEnds").GetInt32());
    }

    // One swing a line, so that a new search shows as a readable change.
    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append("  \"generated\": ").Append(JsonSerializer.Serialize(Generated)).Append(",\n");
        text.Append("  \"mode\": \"").Append(Mode).Append("\",\n");
        text.Append("  \"level\": ").Append(Level).Append(",\n");
        text.Append("  \"finishFrame\": ").Append(FinishFrame).Append(",\n");
        text.Append("  \"tries\": ").Append(Tries).Append(",\n");
        text.Append("  \"deadEnds\": ").Append(DeadEnds).Append(",\n");
        text.Append("  \"swings\": [\n");
        for (var i = 0; i < Swings.Count; i++)
        {
            var swing = Swings[i];
            text.Append("    [").Append(swing.Press).Append(", ").Append(swing.Release?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null").Append(']');
            text.Append(i < Swings.Count - 1 ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        return text.ToString();
    }
}
