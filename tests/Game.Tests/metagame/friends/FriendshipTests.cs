/*
 * Checks the user search and the import of social network friends, from the call to the posted
 * fields and the answer. The constructor opens a session, a test prepares the backend's answer for
 * a route, and the requests received are inspected afterwards. Imports first need a friends list,
 * which HaveFriends plants in the social network's settings. Those settings and the session are
 * reached through static instances, so Dispose puts the changed settings back.
 */
using Quillo.Game.Tests.Backend;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame;
using Tolvar.Tools.Facebook;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Friends;

// Searches go to the fake backend through the request handler; the friends list comes from the
// social network, which this desktop build does not have unless a test configures its stand-in.
public sealed class FriendshipTests : IDisposable
{
    private const string SearchRoute = "/quillo/friendship/search";
    private const string AddRoute = "/quillo/friendship/add/facebook";
    private const string ForceAddRoute = "/quillo/friendship/add/facebook/friends";

    private readonly BackendWorld world = new();
    /// <summary>
    /// Read before any test changes it, so that Dispose can restore the value it found.
    /// </summary>
    private readonly string previousAppId = SocialNetworkSettings.Instance.appId;

    public FriendshipTests()
    {
        // The search is refused without a session, and this id is the one expected among the
        // posted fields.
        Session.Instance.Id = "42";
        Session.Instance.Token = "session-secret";
    }

    /// <summary>
    /// The settings instance outlives the test: a planted answer left behind would give later tests
    /// a friends list they did not ask for.
    /// </summary>
    public void Dispose()
    {
        SocialNetworkSettings.Instance.appId = previousAppId;
        SocialNetworkSettings.Instance.graphAnswers.Remove(Friendship.FriendsQuery);
        world.Dispose();
    }

    /// <summary>
    /// The answer is stored under the exact query text the import sends, so a test needs only the
    /// JSON.
    /// </summary>
    private void HaveFriends(string answer)
    {
        SocialNetworkSettings.Instance.appId = "local-app";
        SocialNetworkSettings.Instance.graphAnswers[Friendship.FriendsQuery] = answer;
    }

    [Fact]
    public void A_search_posts_the_prefix_and_answers_the_users_in_order()
    {
        world.Backend.Answer(SearchRoute, "{\"status\":1,\"data\":{\"users\":[{\"id\":\"7\",\"username\":\"anna\"},{\"id\":\"9\",\"username\":\"annie\"}]}}");

        var users = world.Resolution(Friendship.SearchTolvarUser("ann"));

        Assert.Equal(["anna", "annie"], users.Select(user => user.UserName));
        // Single also fails when the search was sent twice.
        var posted = world.Backend.At(SearchRoute).Single();
        Assert.Equal(("ann", "42"), (posted.Field("prefix"), posted.Field("id")));
    }

    /// <summary>
    /// Missing users, or missing data altogether, counts as no match and gives an empty list. Users
    /// of the wrong kind, an object or a string, are refused as not parsed, and a status of 0
    /// passes on the server's own message.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":1,\"data\":{}}", null)]
    [InlineData("{\"status\":1}", null)]
    [InlineData("{\"status\":1,\"data\":{\"users\":{\"id\":\"7\"}}}", Friendship.NotParsed)]
    [InlineData("{\"status\":1,\"data\":{\"users\":\"7\"}}", Friendship.NotParsed)]
    [InlineData("{\"status\":0,\"errors\":[{\"code\":302,\"message\":\"No such user\"}]}", "No such user")]
    public void A_search_answer_without_users_is_an_empty_list_and_one_of_another_kind_or_an_error_is_refused(string answer, string? refusal)
    {
        world.Backend.Answer(SearchRoute, answer);

        // Settle hands back both the value and the error, so one body can serve accepted and
        // refused answers.
        var (users, error) = world.Settle(Friendship.SearchTolvarUser("ann"));

        if (refusal is null) Assert.Empty(users!);
        else Assert.Equal(refusal, error!.Message);
        if (refusal == Friendship.NotParsed) Assert.Equal(ERROR_STATUS.UNKNOWN_ERROR, ((TolvarError)error!).Code);
    }

    [Fact]
    public void A_search_without_a_session_is_refused_before_anything_is_sent()
    {
        Session.Instance.Close();

        var error = (TolvarError)world.Rejection(Friendship.SearchTolvarUser("ann"));

        Assert.Equal((ERROR_STATUS.NOT_LOGGED_IN, "You are not logged in."), (error.Code, error.Message));
        // Nothing received shows that the session is checked before the request goes out, not by
        // the server's answer.
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void On_the_desktop_the_friends_import_is_refused_by_the_social_network_and_nothing_is_sent()
    {
        var error = world.Rejection(Friendship.ImportAllFacebookFriends(false));

        // Started from the shipped settings or not (an earlier test may have started it), the
        // desktop's social network answers no graph query.
        Assert.True(error.Message.Contains(LocalSocialNetwork.NotInitialised) || error.Message.Contains(LocalSocialNetwork.NoAnswer), error.Message);
        // The refusal names the query, which shows that it failed at the friends list and not at
        // the later post.
        Assert.Contains(Friendship.FriendsQuery, error.Message);
        Assert.Empty(world.Backend.Received);
    }

    [Theory]
    [InlineData(false, AddRoute)]
    [InlineData(true, ForceAddRoute)]
    public void An_import_posts_the_friends_ids_as_one_json_text_to_the_route_of_its_kind(bool forceAdd, string route)
    {
        // The second id is a JSON number, yet it is posted as the text "1002"; the names are
        // dropped.
        HaveFriends("{\"data\":[{\"id\":\"1001\",\"name\":\"Ann\"},{\"id\":1002}]}");
        world.Backend.Answer(route, "{\"status\":1,\"data\":{}}");

        var answer = world.Resolution(Friendship.ImportAllFacebookFriends(forceAdd));

        Assert.True(answer.IsSuccess);
        // The ids travel in a single form field as JSON text, not as repeated fields.
        Assert.Equal("[\"1001\",\"1002\"]", world.Backend.At(route).Single().Field("facebook_ids"));
    }

    [Fact]
    public void No_friend_to_add_answers_success_without_a_request()
    {
        HaveFriends("{\"data\":[]}");

        // Assert.Same requires the shared success instance itself, so the empty list is answered
        // without building a response. The next line reaches the same shortcut by passing an empty
        // array directly.
        Assert.Same(APIResponse.SuccessResponse, world.Resolution(Friendship.ImportAllFacebookFriends(false)));
        Assert.Same(APIResponse.SuccessResponse, world.Resolution(Friendship.AddFacebookFriends(new JSONArray())));
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void Adding_one_friend_posts_a_one_id_list()
    {
        world.Backend.Answer(AddRoute, "{\"status\":1,\"data\":{}}");

        world.Resolution(Friendship.AddFacebookFriend("1001"));

        // A single id is wrapped in a list, so the route receives the same format as for an
        // import.
        Assert.Equal("[\"1001\"]", world.Backend.At(AddRoute).Single().Field("facebook_ids"));
    }
}
