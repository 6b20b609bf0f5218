using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Logging;

// The game's analytics events. No analytics service is connected: the events are logged.
public sealed class AnalyticsManager : Component
{
    public void SendStart()
    {
        if (CurrentLevel() is not var (mode, level)) return;
        KerrowLog.Log(KerrowLog.LogSource.Analytics, "Start", mode, level);
    }

    // score: the progress bar's fill when the player died.
    public void SendRespawn(float score)
    {
        var patterns = GameManager.Instance?.levelManager?.GetPatternSpawner()?.SpawnedPatterns;
        if (patterns is null || patterns.Count == 0 || CurrentLevel() is not var (mode, level)) return;
        KerrowLog.Log(KerrowLog.LogSource.Analytics, "Respawn", mode, level, score);
    }

    public void SendEnd(bool withSkip, int position)
    {
        if (CurrentLevel() is not var (mode, level)) return;
        KerrowLog.Log(KerrowLog.LogSource.Analytics, "End", mode, level, withSkip ? "skipped" : "finished", position);
    }

    // A product handed to the player: "UNLOCK:" + its id in upper case.
    public void SendUnlock(ShopProduct product)
    {
        KerrowLog.Log(KerrowLog.LogSource.Analytics, "UNLOCK:" + product.ProductId.ToUpperInvariant(), 1);
    }

    // Sent once the splash has gone; the game asks the network for nothing, so it reads as not reachable.
    public void SendReachability()
    {
        KerrowLog.Log(KerrowLog.LogSource.Analytics, "REACHABILITY:NotReachable");
    }

    private static (LevelsManager.GameMode Mode, int Level)? CurrentLevel()
    {
        var hub = GameManager.Instance;
        if (hub?.levelManager is not { } levels || hub.modeManager?.unlockModes.GetValueOrDefault(levels.gameMode) is not { } record) return null;
        return (levels.gameMode, record.GetCurrentLevel(false));
    }
}
