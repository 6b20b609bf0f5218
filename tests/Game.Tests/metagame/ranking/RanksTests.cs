/*
 * Checks sending a score and reading the global, friends and mixed boards of a ranking. Ranks.Send
 * posts to the fake backend and, once the answer is a success, drops the cached boards of that
 * ranking; the Get calls answer from DataCache under a key made of the ranking's id and the
 * board's kind. The tests fill that cache first through CacheBoards, call Ranks, then look at the
 * cache and at the requests the backend received. The session set in the constructor supplies the
 * user id that goes out with a score.
 */
using Quillo.Game.Tests.Backend;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.Ranking;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Ranking;

// The leaderboard over the fake backend: a score sent, and boards read from the cache, since player
// reads never go out.
public sealed class RanksTests : IDisposable
{
    private const string SendRoute = "/quillo/ranking/send/score";
    /// <summary>
    /// The player's own row stands apart from the ranks, and its best score of 120 differs from
    /// anna's 900, so a test can tell which of the two it has read.
    /// </summary>
    private const string Board = "{\"ranks\":[{\"id\":\"7\",\"username\":\"anna\",\"best_score\":900,\"rank\":1,\"rank_id\":\"b1\"}],"
        + "\"my_rank\":{\"id\":\"42\",\"username\":\"me\",\"best_score\":120,\"rank\":14,\"rank_id\":\"b1\"}}";

    /// <summary>
    /// The tests on clearing and keeping go through this list, so a kind left out of it would go
    /// unchecked.
    /// </summary>
    private static readonly RANKS_TYPE[] boards = [RANKS_TYPE.GLOBAL, RANKS_TYPE.FRIENDS, RANKS_TYPE.MIXED];

    private readonly BackendWorld world = new();

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the session is
    /// filled in.
    /// </summary>
    public RanksTests()
    {
        Session.Instance.Id = "42";
        Session.Instance.Token = "session-secret";
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Three hours keep the entries alive for the length of a test, so an entry that is gone was
    /// removed and did not expire.
    /// </summary>
    private static void CacheBoards(string rankId)
    {
        foreach (var type in boards) DataCache.CacheOne(Ranks.GetCacheKey(rankId, type), new RankResponse(JSON.Parse(Board)!.AsObject), 3, TIME_UNIT.Hours);
    }

    private static bool IsCached(string rankId, RANKS_TYPE type) => DataCache.HasDataKey(Ranks.GetCacheKey(rankId, type));

    /// <summary>
    /// The value 7 is none of the three kinds: the key then ends at the underscore, and nothing is
    /// thrown.
    /// </summary>
    [Theory]
    [InlineData(RANKS_TYPE.GLOBAL, "RANKS_b1_global")]
    [InlineData(RANKS_TYPE.FRIENDS, "RANKS_b1_friends")]
    [InlineData(RANKS_TYPE.MIXED, "RANKS_b1_mixed")]
    [InlineData((RANKS_TYPE)7, "RANKS_b1_")]
    public void A_board_is_cached_under_its_id_and_kind(RANKS_TYPE type, string key)
    {
        Assert.Equal(key, Ranks.GetCacheKey("b1", type));
    }

    [Fact]
    public void A_sent_score_carries_its_time_stamp_and_integrity_value_and_clears_the_board_s_cached_rankings_once_taken()
    {
        world.Backend.Answer(SendRoute, "{\"status\":1,\"data\":{}}");
        CacheBoards("b1");
        // A second ranking is cached as well, to show that the clearing stops at the one whose
        // score was sent.
        CacheBoards("b2");

        var answer = world.Resolution(Ranks.Send(1234, "b1"));

        Assert.True(answer.IsSuccess);
        var posted = world.Backend.At(SendRoute).Single();
        // The time stamp is read back from the request, as the expected scoreKey is worked out
        // from the very value that was posted and not from a clock read later.
        var timestamp = long.Parse(posted.Field("timestamp"));
        Assert.Equal(("1234", "b1", "42"), (posted.Field("score"), posted.Field("rank_id"), posted.Field("id")));
        Assert.Equal(IndependentSignature.Of("1234", timestamp), posted.Field("scoreKey"));
        Assert.All(boards, type => Assert.False(IsCached("b1", type)));
        Assert.All(boards, type => Assert.True(IsCached("b2", type)));
    }

    [Fact]
    public void A_score_the_backend_refuses_keeps_the_cached_rankings()
    {
        // Status 0 turns the answer into a rejection carrying the error's message, and the cached
        // boards are left alone because no success was reported.
        world.Backend.Answer(SendRoute, "{\"status\":0,\"errors\":[{\"code\":900,\"message\":\"Are you a bot?\"}]}");
        CacheBoards("b1");

        Assert.Equal("Are you a bot?", world.Rejection(Ranks.Send(1234, "b1")).Message);

        Assert.All(boards, type => Assert.True(IsCached("b1", type)));
    }

    [Fact]
    public void The_three_boards_answer_their_own_cached_rankings_and_nothing_is_sent()
    {
        foreach (var type in boards)
        {
            // Each board holds one row whose id is the name of its kind, so a call that read
            // another kind's key would show the wrong name.
            DataCache.CacheOne(Ranks.GetCacheKey("b1", type), new RankResponse(JSON.Parse("{\"ranks\":[{\"id\":\"" + type + "\"}]}")!.AsObject), 3, TIME_UNIT.Hours);
        }

        var global = world.Resolution(Ranks.GetGlobalRanks("b1"))!;
        // The extra argument does not enter the cache key, which is made from id and kind, so the
        // entry cached above is still found.
        var friends = world.Resolution(Ranks.GetFriendsRanks("b1", "20"))!;
        var mixed = world.Resolution(Ranks.GetRanks("b1"))!;

        Assert.Equal(["GLOBAL", "FRIENDS", "MIXED"], new[] { global, friends, mixed }.Select(board => board.Ranks.Single().Id));
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void A_board_with_nothing_cached_is_refused_offline_without_a_request()
    {
        Assert.Equal(DataLoader.OfflineSelected, world.Rejection(Ranks.GetGlobalRanks("b1")).Message);
        Assert.Equal(DataLoader.OfflineSelected, world.Rejection(Ranks.GetFriendsRanks("b1")).Message);
        Assert.Equal(DataLoader.OfflineSelected, world.Rejection(Ranks.GetRanks("b1", "0")).Message);
        Assert.Empty(world.Backend.Received);
    }

    // No network at all: the send and the search are refused, and what was cached stays.
    [Fact]
    public void Without_network_every_call_is_refused_and_nothing_cached_is_lost()
    {
        // The hosts are changed before the calls, so that the requests below meet a name that
        // cannot be resolved.
        world.PointHostsAt(BackendWorld.UnresolvableHost);
        CacheBoards("b1");

        var send = world.Rejection(Ranks.Send(1234, "b1"));
        var search = world.Rejection(Tolvar.Services.MetaGame.Friendship.SearchTolvarUser("ann"));
        var import = world.Rejection(Tolvar.Services.MetaGame.Friendship.ImportAllFacebookFriends(true));

        // Any non-empty message will do; the wording of a network failure is not fixed here.
        Assert.All(new[] { send, search, import }, error => Assert.False(string.IsNullOrEmpty(error.Message)));
        Assert.All(boards, type => Assert.True(IsCached("b1", type)));
        // The board still answers without a network because it comes from the cache; 120 is the
        // player's own best score in Board.
        Assert.Equal(120, world.Resolution(Ranks.GetGlobalRanks("b1"))!.MyRank!.BestScore);
    }
}
