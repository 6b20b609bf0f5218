using System.Globalization;
using System.Text.Json;
using Quillo.Engine.Storage;

namespace Quillo.Game.Ghosts.Recording;

// The ghost recorder's command line: plays each race level from each spawn point in record mode,
// once per difficulty, and writes the runs into the packaged folder as the race's opponents.
public static class GhostRecordingTool
{
    public const string Flag = "--ghosts";
    public const string Usage = """
        usage: Quillo --ghosts record LEVELS [--spawn POINTS] [--budget TRIES] [--fast-only] [--out FOLDER]
               Quillo --ghosts stand-in LEVELS [--out FOLDER]
        LEVELS is a race level (2) or a range (1-5); POINTS a spawn point from 0 or a range (0-4, the default).
        Each spawn point gets a Pro, Good, Amateur and Beginner ghost; --fast-only takes them all from the
        fast player's search (for a spawn point where that search needs a large budget).
        stand-in gives a spawn point that has no ghosts the runs of the nearest one that has (a
        stop-gap until a run from there is found: its ghosts start from the other point).
        Writes FOLDER/Ghosts/<level - 1>.json and the ghost library FOLDER/resources/Ghosts/GhostSaver.json (FOLDER: data).
        """;

    public const string SkinTablePath = "skin_table.json";
    // Spawn points 0 to 4: "Spawn" and "Spawn1" to "Spawn4".
    public const int LastSpawnPoint = 4;
    private const int DefaultBudget = 800;
    private const int HesitantBudgetShare = 5;
    // Winning runs asked of the fast player's search.
    private const int FastRuns = 6;

    private static readonly GhostDifficulty[] Difficulties = [GhostDifficulty.Pro, GhostDifficulty.Good, GhostDifficulty.Amateur, GhostDifficulty.Beginner];

    // The exit code: 0 when every ghost asked for was recorded, 1 otherwise, 2 for a bad command line.
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (!TryRead(args, out var options))
        {
            output.WriteLine(Usage);
            return 2;
        }
        var skins = ReadSkinNames();
        if (skins.Count == 0)
        {
            output.WriteLine($"no skins in {SkinTablePath}");
            return 1;
        }
        var writer = new GhostLibraryWriter(options.Folder);
        if (options.StandIn) return StandIn(options, skins, writer, output);
        var asked = 0;
        var recorded = 0;
        for (var level = options.From - 1; level < options.To; level++)
        {
            for (var point = options.SpawnFrom; point <= options.SpawnTo; point++)
            {
                asked += Difficulties.Length;
                recorded += RecordSpawnPoint(level, point, skins, options.Budget, options.FastOnly, writer, output);
            }
        }
        output.WriteLine($"{recorded} of {asked} ghosts recorded");
        return recorded == asked ? 0 : 1;
    }

    // Frames each difficulty's player holds every rope at the least, from the fastest to the most hesitant.
    public static int HoldOf(GhostDifficulty difficulty) => difficulty switch
    {
        GhostDifficulty.Pro => 0,
        GhostDifficulty.Good => 40,
        GhostDifficulty.Amateur => 70,
        _ => 100,
    };

    // Runs of a few styles, filed by duration: the fastest is Pro, the slowest Beginner, and Good and
    // Amateur lie between. Besides the hesitant players' runs, the fast player's search gives other
    // winning runs (other swings, other releases), so that the four differ even where a hesitant
    // player finds no way through; when fewer than four runs are found, the slowest stands in.
    private static int RecordSpawnPoint(int level, int point, IReadOnlyList<string> skins, int budget, bool fastOnly, GhostLibraryWriter writer, TextWriter output)
    {
        var runs = RaceRecorder.Record(level, point, HoldOf(GhostDifficulty.Pro), budget, FastRuns, output);
        foreach (var difficulty in fastOnly ? [] : Difficulties[1..])
        {
            runs.AddRange(RaceRecorder.Record(level, point, HoldOf(difficulty), budget / HesitantBudgetShare, 1, output));
        }
        // Two plans can play out as one run (the same recording); runs of the same length can still differ.
        runs = runs.DistinctBy(run => Convert.ToBase64String(run.Bytes)).OrderBy(run => run.Length).ToList();
        if (runs.Count == 0)
        {
            output.WriteLine($"Race {level + 1} spawn {point}: no run won, no ghost");
            return 0;
        }
        for (var i = 0; i < Difficulties.Length; i++)
        {
            var difficulty = Difficulties[i];
            // Spread over the runs found, from the fastest to the slowest.
            var run = runs.Count >= Difficulties.Length ? runs[i * (runs.Count - 1) / (Difficulties.Length - 1)] : runs[Math.Min(i, runs.Count - 1)];
            if (i >= runs.Count) output.WriteLine($"Race {level + 1} spawn {point} {difficulty}: no run of its own, the slowest one stands in");
            var skin = new PlayerSkinScriptable { name = SkinFor(skins, level, point, difficulty) };
            var save = new GhostSave
            {
                name = GhostSave.NumberedName($"Race{level}Spawn{point}{difficulty}"),
                spawnPoint = point,
                skin = skin,
                duration = run.Length - GhostSave.FinishMargin,
                path = GhostSave.LevelFilePath(level),
            };
            writer.Add(new RecordedGhost(level, difficulty, save, run.Bytes));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Race {level + 1} spawn {point} {difficulty}: {save.name} as {skin.name}, {save.duration:0.00} s, {run.Bytes.Length} bytes"));
        }
        return Difficulties.Length;
    }

    private static int StandIn(Options options, IReadOnlyList<string> skins, GhostLibraryWriter writer, TextWriter output)
    {
        for (var level = options.From - 1; level < options.To; level++)
        {
            for (var point = 0; point <= LastSpawnPoint; point++)
            {
                if (writer.GhostsAt(level, point).Count > 0) continue;
                var nearest = Enumerable.Range(0, LastSpawnPoint + 1).OrderBy(other => Math.Abs(other - point)).ThenByDescending(other => other)
                    .Select(other => (Point: other, Ghosts: writer.GhostsAt(level, other))).FirstOrDefault(entry => entry.Ghosts.Count == Difficulties.Length);
                if (nearest.Ghosts is null)
                {
                    output.WriteLine($"Race {level + 1} spawn {point}: no spawn point with ghosts to stand in");
                    continue;
                }
                foreach (var (difficulty, (duration, bytes)) in nearest.Ghosts)
                {
                    var save = new GhostSave
                    {
                        name = GhostSave.NumberedName($"Race{level}Spawn{point}{difficulty}From{nearest.Point}"),
                        spawnPoint = point,
                        skin = new PlayerSkinScriptable { name = SkinFor(skins, level, point, difficulty) },
                        duration = duration,
                        path = GhostSave.LevelFilePath(level),
                    };
                    writer.Add(new RecordedGhost(level, difficulty, save, bytes));
                }
                output.WriteLine($"Race {level + 1} spawn {point}: the ghosts of spawn point {nearest.Point} stand in");
            }
        }
        return 0;
    }

    // Each opponent of a race wears another skin; every skin of the table comes round in turn.
    public static string SkinFor(IReadOnlyList<string> skins, int level, int spawnPoint, GhostDifficulty difficulty) =>
        skins[(level * (LastSpawnPoint + 1) * Difficulties.Length + (int)difficulty * (LastSpawnPoint + 1) + spawnPoint) % skins.Count];

    // The skins' record names ("Ninja"): lower-cased, each is the skin's product id in the shop.
    public static List<string> ReadSkinNames()
    {
        var text = PackagedFolder.ReadAllText(SkinTablePath);
        if (text is null) return [];
        using var table = JsonDocument.Parse(text);
        return table.RootElement.GetProperty("skins").EnumerateArray().Select(skin => skin.GetProperty("name").GetString() ?? "").Where(name => name.Length > 0).ToList();
    }

    private sealed record Options(int From, int To, int SpawnFrom, int SpawnTo, int Budget, bool FastOnly, bool StandIn, string Folder);

    private static bool TryRead(IReadOnlyList<string> args, out Options options)
    {
        options = new Options(1, 1, 0, LastSpawnPoint, DefaultBudget, false, false, "data");
        if (args.Count < 2 || args[0] is not ("record" or "stand-in") || !TryReadRange(args[1], 1, out var from, out var to)) return false;
        options = options with { From = from, To = to, StandIn = args[0] == "stand-in" };
        for (var i = 2; i < args.Count; i += 2)
        {
            if (args[i] == "--fast-only")
            {
                options = options with { FastOnly = true };
                i--;
                continue;
            }
            if (i + 1 >= args.Count) return false;
            var value = args[i + 1];
            switch (args[i])
            {
                case "--spawn" when TryReadRange(value, 0, out var point, out var last) && last <= LastSpawnPoint:
                    options = options with { SpawnFrom = point, SpawnTo = last };
                    break;
                case "--budget" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var budget) && budget > 0:
                    options = options with { Budget = budget };
                    break;
                case "--out":
                    options = options with { Folder = value };
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    private static bool TryReadRange(string text, int lowest, out int from, out int to)
    {
        from = to = 0;
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from) || from < lowest) return false;
        to = from;
        return parts.Length == 1 || int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to) && to >= from;
    }
}
