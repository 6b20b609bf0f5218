/*
 * Turns the start and end of a game into analytics events and keeps the counts behind them.
 * StartGame must come first: it remembers the mode, level and time, and adds one to either the
 * attempts or the retries. EndGame reads that record, compares the level with the highest one
 * completed in the mode, sends the matching events and saves the counts. Both call Init
 * themselves, so the maps are loaded from the cache before they are used.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Time;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.ExternalServices.Analytics;

// The level funnel: start, end, attempts at a new level, retries of a completed one, first
// completion. Per mode it keeps the highest level completed and the attempts at the next one, and
// per mode and level the retries, in the cache across restarts (the cache's remove-all erases them).
public static class HyperCasualGameEvents
{
    public const string CACHE_KEY = "HC_GAME_EVENTS_CACHEKEY";

    public const string PLAY_SKIN = "play skin";
    public const string GAME_STARTED = "start game";
    public const string GAME_ENDED = "end game";
    public const string GAME_ATTEMPT = "game attempt";
    public const string GAME_REACHED = "game reached";
    public const string GAME_RETRY = "game retry";
    public const string GAME_SCORE = "game score";
    public const string GAME_TIME = "game time";

    private const string NoneText = "NONE";

    /// <summary>
    /// These three describe the latest StartGame and live in memory only; EndGame takes its mode,
    /// level and elapsed time from them.
    /// </summary>
    private static float timeGameStarted;
    private static int lastLevelStarted;
    private static string? lastModeNameStarted;
    /// <summary>
    /// The three maps are null until Init. This one and the attempts are keyed by mode name, the
    /// retries by mode name and level joined, so level 3 of "classic" is "classic3".
    /// </summary>
    private static Dictionary<string, int>? lastStageCleared;
    private static Dictionary<string, int>? numberOfAttempt;
    private static Dictionary<string, int>? numberOfRetry;

    private static float Now => Time.RealtimeSinceStartup;

    public static void StartGame(string modeName, int level, string? skinName = null, Dictionary<string, object>? customParameters = null)
    {
        Init();
        // Real time since startup, so the elapsed time in EndGame does not depend on the time
        // scale.
        timeGameStarted = Now;
        lastLevelStarted = level;
        lastModeNameStarted = modeName;
        var retryKey = modeName + level;
        numberOfAttempt!.TryAdd(modeName, 0);
        numberOfRetry!.TryAdd(retryKey, 0);
        // -1 means nothing completed yet; it lies below level 0, so a first start at level 0
        // counts as an attempt and not as a retry.
        lastStageCleared!.TryAdd(modeName, -1);
        // A level above the highest completed one is an attempt, any other a retry. With 4
        // completed, starting 5 raises the mode's attempts and starting 4 or 2 raises that level's
        // own retries. The new count stays in memory until the next Save, which EndGame makes.
        if (lastStageCleared[modeName] < level) numberOfAttempt[modeName] += 1;
        else numberOfRetry[retryKey] += 1;
        var hasSkin = !string.IsNullOrEmpty(skinName);
        if (hasSkin) SendLess6(PLAY_SKIN, 1, new Dictionary<string, object> { ["name"] = skinName! });
        // The counts are read after the increment, so the first try at a new level reports attempt
        // 1 and retry 0.
        var parameters = new Dictionary<string, object>
        {
            ["mode"] = modeName,
            ["level"] = level,
            ["skin name"] = hasSkin ? skinName! : NoneText,
            ["attempt"] = numberOfAttempt[modeName],
            ["retry"] = numberOfRetry[retryKey],
        };
        // Merged last, so a custom "level" or "mode" is dropped in favour of the value set above.
        Merge(parameters, customParameters);
        SendGamePlay(GAME_STARTED, 1, parameters);
    }

    // Reports against the mode and level of the run's last start; without one there is nothing to end.
    public static void EndGame(COMPLETION_STATUS status, float score, string? deathItem = null, int completion = 0, Dictionary<string, object>? customParameters = null)
    {
        Init();
        if (lastModeNameStarted is not { } mode)
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.Analytics, "End of a game with no game started in this run; nothing sent");
            return;
        }
        var level = lastLevelStarted;
        var elapsed = Now - timeGameStarted;
        var ended = new Dictionary<string, object>
        {
            ["mode"] = mode,
            ["score"] = score,
            ["status"] = status.ToString(),
            ["level"] = level,
            ["death item"] = deathItem is null ? NoneText : deathItem.Trim('('),
            ["completion"] = completion,
            ["time"] = elapsed,
        };
        Merge(ended, customParameters);
        SendGamePlay(GAME_ENDED, 1, ended);
        SendLess6(GAME_SCORE, 1, new Dictionary<string, object> { ["mode"] = mode, ["level"] = level, ["score"] = score });
        // The same test as in StartGame, made before the map changes below, so a game counted as
        // an attempt at its start is also reported as one here. The indexer relies on StartGame
        // having added the mode.
        if (lastStageCleared![mode] < level)
        {
            // Sent for a failed game too, and before the reset below: completing a level on the
            // third try sends 3, then the count returns to 0.
            SendLess6(GAME_ATTEMPT, numberOfAttempt![mode], ModeAndLevel(mode, level));
            if (status == COMPLETION_STATUS.COMPLETE)
            {
                SendLess6(GAME_REACHED, 1, ModeAndLevel(mode, level));
                // Set to the level just completed, even if some were skipped: going from 2
                // straight to 5 makes later starts of 3 and 4 retries.
                lastStageCleared[mode] = level;
                numberOfAttempt[mode] = 0;
                AnalyticsCenter.SetUserProperty(GAME_REACHED, level);
            }
        }
        else
        {
            // Sent whatever the status, with a value of 1 for this one game; the running total of
            // retries goes out with the start event.
            SendLess6(GAME_RETRY, 1, ModeAndLevel(mode, level));
        }
        // Comes after the maps are updated, so the cache holds the result of this game.
        Save();
        EngineLog.Debug("Game time : " + elapsed);
        SendLess6(GAME_TIME, elapsed, ModeAndLevel(mode, level));
    }

    // At most once a run: the maps, filled from the cache when it holds them.
    public static void Init()
    {
        // The map doubles as the "already loaded" flag. A second load would replace counts not yet
        // saved with the older ones in the cache.
        if (lastStageCleared is not null) return;
        lastStageCleared = new Dictionary<string, int>();
        numberOfAttempt = new Dictionary<string, int>();
        numberOfRetry = new Dictionary<string, int>();
        var stored = DataCache.GetJSONObject(CACHE_KEY);
        if (stored is null) return;
        // The member names must match those Save writes, or the counts start again from nothing.
        ReadMap(stored["numberOfRetries"], numberOfRetry);
        ReadMap(stored["lastStageCleared"], lastStageCleared);
        ReadMap(stored["numberOfAttempt"], numberOfAttempt);
    }

    public static void Save()
    {
        // Before Init there is nothing to store, and writing then would replace the cached counts
        // with empty maps.
        if (lastStageCleared is null) return;
        var json = new JSONObject();
        json.Add("numberOfRetries", WriteMap(numberOfRetry!));
        json.Add("lastStageCleared", WriteMap(lastStageCleared));
        json.Add("numberOfAttempt", WriteMap(numberOfAttempt!));
        DataCache.CacheJSONObject(CACHE_KEY, json, -1, TIME_UNIT.Milliseconds, keepOnLogout: false);
    }

    // What a new start of the process sees: nothing started or read yet.
    internal static void ForgetForRestart()
    {
        timeGameStarted = 0f;
        lastLevelStarted = 0;
        lastModeNameStarted = null;
        // Clearing this map makes the next Init read the cache again. Counts raised since the last
        // Save are dropped; the cached entry is left alone.
        lastStageCleared = null;
        numberOfAttempt = null;
        numberOfRetry = null;
    }

    private static Dictionary<string, object> ModeAndLevel(string mode, int level) => new() { ["mode"] = mode, ["level"] = level };

    // The caller's extras come after the listed members and never replace one of them.
    private static void Merge(Dictionary<string, object> parameters, Dictionary<string, object>? extra)
    {
        if (extra is null) return;
        foreach (var (key, value) in extra) parameters.TryAdd(key, value);
    }

    // Only numbers are counts: anything else in a damaged entry is left out.
    private static void ReadMap(JSONNode node, Dictionary<string, int> into)
    {
        // A node that is not an object leaves the map as it was, which is empty when Init calls
        // this.
        if (node is not JSONObject members) return;
        foreach (var key in members.Keys)
        {
            if (members[key].IsNumber) into[key] = members[key].AsInt;
        }
    }

    private static JSONObject WriteMap(Dictionary<string, int> map)
    {
        // Each map key becomes a member name with its count as a number, the form ReadMap accepts.
        var json = new JSONObject();
        foreach (var (key, value) in map) json.Add(key, value);
        return json;
    }

    private static void SendGamePlay(string key, float value, Dictionary<string, object> parameters) =>
        AnalyticsCenter.SendEvent(key, value, parameters, AnalyticsCenter.GetGamePlayProviders());

    /// <summary>
    /// Differs from SendGamePlay only in naming PRODUCT_ANALYTICS when it asks for the providers.
    /// </summary>
    private static void SendLess6(string key, float value, Dictionary<string, object> parameters) =>
        AnalyticsCenter.SendEvent(key, value, parameters, AnalyticsCenter.GetGamePlayProviders(AnalyticsCenter.PROVIDERS.PRODUCT_ANALYTICS));
}
