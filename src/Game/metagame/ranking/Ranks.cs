using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Tolvar.Services.MetaGame.Ranking;

// The leaderboard: a score sent to a named board, and the board read back as the global, friends or
// mixed ranking. Reads go through the cache-or-network loader, so offline they answer from the cache.
public static class Ranks
{
    public const string CacheKeyPrefix = "RANKS_";

    private const string SendRoute = "/ranking/send/score";
    private const string MixedRoute = "/ranking/get";
    private const string GlobalRoute = "/ranking/get/global";
    private const string FriendsRoute = "/ranking/get/friends";
    private const int CacheHours = 3;

    private static readonly RANKS_TYPE[] boardsCleared = [RANKS_TYPE.FRIENDS, RANKS_TYPE.GLOBAL, RANKS_TYPE.MIXED];

    // The cached boards go once the backend has taken the score: a send that fails (offline) keeps
    // what was cached.
    public static Promise<APIResponse> Send(int score, string rankId)
    {
        JSONObject parameters;
        try
        {
            parameters = SendParameters(score, rankId, DataCache.GetTimeStamp());
        }
        catch (Exception error)
        {
            return Promise<APIResponse>.Rejected(new InvalidOperationException("The score for the board " + rankId + " cannot be signed: " + error.Message, error));
        }
        return RequestHandler.Post(SendRoute, parameters, true, null).Then(response =>
        {
            foreach (var type in boardsCleared) DataCache.RemoveOne(GetCacheKey(rankId, type));
            return Promise<APIResponse>.Resolved(response);
        });
    }

    public static string GetCacheKey(string rankId, RANKS_TYPE type) => CacheKeyPrefix + rankId + "_" + RANKS_TYPE_METHODS.GetString(type);

    public static Promise<RankResponse?> GetRanks(string rankId, string? startIndex = null) => SubGetRanks(MixedRoute, RANKS_TYPE.MIXED, rankId, startIndex);

    public static Promise<RankResponse?> GetGlobalRanks(string rankId, string? startIndex = null) =>
        SubGetRanks(GlobalRoute, RANKS_TYPE.GLOBAL, rankId, startIndex);

    public static Promise<RankResponse?> GetFriendsRanks(string rankId, string? startIndex = null) =>
        SubGetRanks(FriendsRoute, RANKS_TYPE.FRIENDS, rankId, startIndex);

    public static Promise<RankResponse?> SubGetRanks(string route, RANKS_TYPE type, string rankId, string? startIndex = null)
    {
        var parameters = new JSONObject();
        parameters.Add("rank_id", rankId);
        if (startIndex is not null) parameters.Add("startIndex", startIndex);
        return DataLoader.GetOne<RankResponse>(route, null, parameters, GetCacheKey(rankId, type), true, null, false, false, false, true, null,
            CacheHours, TIME_UNIT.Hours);
    }

    // "scoreKey" is the integrity value of the score under the same time stamp as "timestamp".
    internal static JSONObject SendParameters(int score, string rankId, double timestamp)
    {
        var parameters = new JSONObject();
        parameters.Add("score", score);
        parameters.Add("timestamp", new JSONNumber(timestamp));
        parameters.Add("scoreKey", Encryption.Encrypt(score, timestamp));
        parameters.Add("rank_id", rankId);
        return parameters;
    }
}
