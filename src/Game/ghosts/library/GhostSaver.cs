using System.Globalization;
using Quillo.Engine.Content;
using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Revenbloom;

// The library of recorded runs that race as opponents: per race level (from 0), per difficulty,
// the stored ghosts in the order they were added. Its record mode and editor actions are how the
// maker's staff fill it: play a level with record mode on, then store the last run.
public sealed class GhostSaver : SettingsAsset
{
    public const string PlayerRecordName = "PlayerRecord";

    // Record mode: the real player is recorded, the race has no opponents and the level played is levelToSave.
    public bool saveReplay;
    public string nameToSave = "PlayerReplaySave";
    // The Race mode plays levelToSave also outside record mode.
    public bool forceLevelRace;
    public int spawnPointToSave = 1;
    // Race level index, from 0.
    public int levelToSave;
    public GhostDifficulty difficultyToSave = GhostDifficulty.Beginner;
    public Dictionary<int, Dictionary<GhostDifficulty, List<GhostSave>>> saves = new();

    // A random stored ghost for the level and spawn point, of the difficulty or, for Any, of one
    // drawn by weight; none when there is none.
    public GhostSave? GetRandomSaveForRace(int level, int spawnPoint, GhostDifficulty difficulty)
    {
        if (!saves.TryGetValue(level, out var byDifficulty)) return null;
        if (difficulty != GhostDifficulty.Any) return RandomSave(byDifficulty, spawnPoint, difficulty);
        foreach (var drawn in SortDifficultiesWithWeight(byDifficulty.Keys.ToArray()))
        {
            if (RandomSave(byDifficulty, spawnPoint, drawn) is { } found) return found;
        }
        return null;
    }

    // The difficulties in a random order without repetition, each first with a chance in proportion
    // to its weight for the player's medals.
    public List<GhostDifficulty> SortDifficultiesWithWeight(GhostDifficulty[] difficulties)
    {
        var weights = RaceGhostsManager.Instance?.GetWeightFromMedals() ?? new Dictionary<GhostDifficulty, int>();
        return SortDifficultiesWithWeight(difficulties, weights);
    }

    // Once the bag is empty (every weight left is 0) each remaining draw is Beginner.
    internal static List<GhostDifficulty> SortDifficultiesWithWeight(GhostDifficulty[] difficulties, IReadOnlyDictionary<GhostDifficulty, int> weights)
    {
        var bag = new List<GhostDifficulty>();
        foreach (var difficulty in difficulties)
        {
            var weight = weights.GetValueOrDefault(difficulty);
            for (var i = 0; i < weight; i++) bag.Add(difficulty);
        }
        var order = new List<GhostDifficulty>(difficulties.Length);
        for (var i = 0; i < difficulties.Length; i++)
        {
            var drawn = bag.Random();
            bag.RemoveAll(entry => entry == drawn);
            order.Add(drawn);
        }
        return order;
    }

    // Record mode only: files a new ghost under the level and difficulty to save, with the skin in use.
    public void SaveGhostWithData(string name, byte[]? bytes, float duration)
    {
        if (!saveReplay) return;
        if (!saves.TryGetValue(levelToSave, out var byDifficulty)) saves[levelToSave] = byDifficulty = new Dictionary<GhostDifficulty, List<GhostSave>>();
        if (!byDifficulty.TryGetValue(difficultyToSave, out var list)) byDifficulty[difficultyToSave] = list = new List<GhostSave>();
        var skin = GameManager.Instance?.shopManager?.selected?.GetScriptable();
        var folder = "Ghosts/" + levelToSave.ToString(CultureInfo.InvariantCulture) + "/" + difficultyToSave + "/";
        list.Add(new GhostSave(name, bytes, spawnPointToSave, skin, duration, folder));
    }

    // Stores the player's last run under nameToSave, with its duration.
    public void SaveLastReplay()
    {
        var front = Phantra2D.Instance;
        if (Runtime.Current is not { IsPlaying: true } || front is null)
        {
            EngineLog.Error("GhostSaver:Can not save while not playing!");
            return;
        }
        var duration = front.getReplayDuration(front.loadReplay(PlayerRecordName));
        front.saveRecordingFromCache(PlayerRecordName, true, nameToSave);
        SaveGhostWithData(nameToSave, front.shareReplay(nameToSave), duration);
    }

    public void RandomSkin()
    {
        var shop = GameManager.Instance?.shopManager;
        if (shop?.skins?.Random() is { } skin) shop.SelectSkin(skin);
    }

    // Converts every stored ghost but those of level 0 to the level-file form, one after the other.
    public void FixData()
    {
        var queue = new Queue<GhostSave>();
        foreach (var (level, byDifficulty) in saves)
        {
            if (level == 0) continue;
            foreach (var list in byDifficulty.Values)
            {
                foreach (var save in list) queue.Enqueue(save);
            }
        }
        FixNext(queue);
    }

    public void Init() => saveReplay = false;

    public string StartGhost(string name) => "";

    public void StopGhost(string name)
    {
    }

    private static void FixNext(Queue<GhostSave> queue)
    {
        if (queue.Count == 0)
        {
            EngineLog.Warning("FINISHED !");
            return;
        }
        var save = queue.Dequeue();
        var parts = save.path.Split('/');
        if (parts.Length < 2 || !short.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            EngineLog.Error("Ghost: " + save.name + " has no level in its path " + save.path);
            return;
        }
        save.ConvertToNexFormatPromise(level)
            .Then(_ =>
            {
                EngineLog.Warning("Ghost: " + save.name + " Fixed");
                FixNext(queue);
            })
            .Catch(error => EngineLog.Error("Ghost: " + save.name + ": " + error.Message));
    }

    // A uniformly random ghost among those of the spawn point and difficulty.
    private static GhostSave? RandomSave(Dictionary<GhostDifficulty, List<GhostSave>> byDifficulty, int spawnPoint, GhostDifficulty difficulty)
    {
        if (!byDifficulty.TryGetValue(difficulty, out var list)) return null;
        foreach (var save in list.Shuffled())
        {
            if (save.spawnPoint == spawnPoint) return save;
        }
        return null;
    }
}
