using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Singletons;

// The race against recorded ghosts. The library holds no ghost yet, so a race has no opponents:
// the player's spawn point is drawn and the race starts at once.
public sealed class RaceGhostsManager : SerializedSingleton<RaceGhostsManager>
{
    public GhostSaver? saver;
    public int nbOpponents = 1;
    // Medals for each place, from the first.
    public List<int> medalsEarned = new();
    // The medal multipliers the x2 button offers one after the other.
    public List<int> rewardedMultipliers = new();

    private const string RewardedMultiplierKey = "CurrentRewardedMultiplierKey";

    [NonSerialized] public int level;
    [NonSerialized] public int playerSpawnPoint;
    [NonSerialized] public bool racing;
    [NonSerialized] public int finished;
    [NonSerialized] public TextRenderer? countText;
    // The skins in finishing order.
    [NonSerialized] public List<Skin> podium = new();

    public int myRank { get; private set; } = -1;

    private bool IsRecording => saver?.saveReplay == true;

    // Prepares the race on a level (index from 0) and answers the player's spawn point.
    public int Init(int level)
    {
        if (IsRecording) return saver!.spawnPointToSave;
        this.level = level;
        playerSpawnPoint = EngineRandom.Range(0, nbOpponents + 1);
        return playerSpawnPoint;
    }

    public void SetupStartingUI(Vector2 playerSpawnPosition, TextRenderer? text)
    {
        if (IsRecording) return;
        countText = text;
    }

    // With no opponent to wait for, the race starts at once.
    public void StartRace(Action spawnPlayer)
    {
        if (!IsRecording)
        {
            finished = 0;
            myRank = -1;
            racing = true;
        }
        spawnPlayer();
    }

    public void PlayerFinished()
    {
        if (IsRecording || GameManager.Instance?.levelManager?.gameMode != LevelsManager.GameMode.Race) return;
        finished++;
        myRank = finished;
    }

    public void StopRace() => racing = false;

    // The multiplier at the saved index (-1 before the first), kept inside the list; 1 without a list.
    public int GetRewardedMultiplier()
    {
        if (rewardedMultipliers.Count == 0) return 1;
        var index = DataCache.GetValue(RewardedMultiplierKey, -1)?.AsInt ?? -1;
        return rewardedMultipliers[Math.Clamp(index, 0, rewardedMultipliers.Count - 1)];
    }

    public void IncrementRewardedMultiplier()
    {
        var index = DataCache.GetValue(RewardedMultiplierKey, -1)?.AsInt ?? -1;
        DataCache.CacheValue(RewardedMultiplierKey, index + 1, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
    }
}
