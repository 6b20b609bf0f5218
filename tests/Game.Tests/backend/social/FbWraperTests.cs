/*
 * Checks the Facebook wrapper against LocalSocialNetwork, which answers from SocialNetworkSettings
 * and records what it was asked. A login goes through FbWraper.LogIn, which asks for permissions
 * and then queries the profile; other graph queries go through FBDelegate and its ResultPromise.
 * The world's Resolution and Rejection drive a promise to its end and return the value or the
 * error. The settings object is shared between tests, so each test sets it up before reaching the
 * wrapper, and Dispose puts it back.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Time;
using Tolvar.Tools.Facebook;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.Social;

public sealed class FbWraperTests : IDisposable
{
    private readonly BackendWorld world = new();
    private readonly SocialNetworkSettings settings = SocialNetworkSettings.Instance;
    /// <summary>
    /// Read when the test object is built, before a test can change the id, so that Dispose can
    /// restore it.
    /// </summary>
    private readonly string shippedAppId = SocialNetworkSettings.Instance.appId;

    /// <summary>
    /// One test looks for a line of the plain Log level, which has to be switched on to be
    /// captured.
    /// </summary>
    public FbWraperTests() => world.ShowEveryLogLine();

    public void Dispose()
    {
        settings.appId = shippedAppId;
        settings.localProfile = "";
        settings.accessToken = "";
        settings.graphAnswers = new Dictionary<string, string>();
        world.Dispose();
    }

    private static LocalSocialNetwork Network => (LocalSocialNetwork)FbWraper.Instance.SocialNetwork;

    /// <summary>
    /// Call this before FbWraper is first reached: reaching it starts the network, and without an
    /// application id the start fails.
    /// </summary>
    private void ConfigureLocalNetwork()
    {
        settings.appId = "local-app";
        settings.localProfile = "{\"id\":\"77\",\"first_name\":\"Ada\",\"email\":\"ada@example.invalid\"}";
        settings.accessToken = "social-token";
        settings.graphAnswers = new Dictionary<string, string> { ["me/friends"] = "{\"data\":[{\"id\":\"78\"}]}" };
    }

    [Fact]
    public void Without_an_application_id_the_network_does_not_start_its_login_is_cancelled_and_its_queries_fail()
    {
        settings.appId = "";
        FbWraper.Init();
        Assert.False(Network.IsInitialized);
        Assert.Equal(0, Network.ActivationCount);
        Assert.Contains(world.Logged(LogLevel.Log), line => line == "[kerrow]: Failed to Initialize the Facebook SDK");

        var login = world.Rejection(FbWraper.Instance.LogIn());
        var query = new FBDelegate("me/friends");
        query.StartCall();
        var failed = world.Rejection(query.ResultPromise);

        Assert.Equal("User cancelled login: " + LocalSocialNetwork.NotInitialised, login.Message);
        Assert.Equal("Route : me/friends Error: " + LocalSocialNetwork.NotInitialised + " result : ", failed.Message);
        // The one recorded query is me/friends: a query is recorded even when it fails, and the
        // refused login never got as far as asking for the profile.
        Assert.Single(Network.Queries);
        Assert.Empty(world.Backend.Received);
    }

    [Fact]
    public void The_network_starts_once_however_often_the_wrapper_is_reached()
    {
        ConfigureLocalNetwork();

        FbWraper.Init();
        _ = FbWraper.Instance;
        FbWraper.Init();

        // Init and Instance both start the network if needed, so three accesses must still count
        // as one start and one activation.
        Assert.Equal((1, 1), (Network.InitCount, Network.ActivationCount));
        Assert.True(Network.IsInitialized);
    }

    [Fact]
    public void A_login_asks_the_read_permissions_and_answers_the_profile_with_the_access_token()
    {
        ConfigureLocalNetwork();

        var profile = world.Resolution(FbWraper.Instance.LogIn());

        Assert.Equal(["public_profile", "email", "user_friends", "user_birthday", "user_location", "user_gender"], Network.LastPermissions);
        Assert.Equal("me?fields=id, first_name, last_name, gender, email, birthday, location", Assert.Single(Network.Queries).Path);
        // The configured profile has no access_token; the wrapper adds it as the last member.
        Assert.Equal("{\"id\":\"77\",\"first_name\":\"Ada\",\"email\":\"ada@example.invalid\",\"access_token\":\"social-token\"}", profile.ToString());
    }

    [Fact]
    public void A_login_without_a_profile_is_cancelled_without_a_query()
    {
        ConfigureLocalNetwork();
        settings.localProfile = "";

        // An empty profile stands for a player who backs out. With no error to report, the message
        // ends without the colon and reason seen when the network has not started.
        Assert.Equal("User cancelled login", world.Rejection(FbWraper.Instance.LogIn()).Message);
        Assert.Empty(Network.Queries);
    }

    [Fact]
    public void Overlapping_logins_each_get_their_answer()
    {
        ConfigureLocalNetwork();

        var first = FbWraper.Instance.LogIn();
        var second = FbWraper.Instance.LogIn();

        // The field holds only the latest promise, so the first login must be answered through its
        // own promise and not through this field.
        Assert.Same(second, FbWraper.Instance.logInPromise);
        Assert.Equal("77", (string?)world.Resolution(first)["id"]);
        Assert.Equal("77", (string?)world.Resolution(second)["id"]);
    }

    [Fact]
    public void A_graph_query_answers_its_json_and_a_query_without_an_answer_fails_clearly()
    {
        ConfigureLocalNetwork();
        var friends = new FBDelegate("me/friends");
        var unknown = new FBDelegate("me/photos", new Dictionary<string, string> { ["limit"] = "3" });

        friends.StartCall();
        unknown.StartCall();
        // StartCall does not query at once; the queries reach the network only while the promises
        // below are being driven.
        Assert.Empty(Network.Queries);

        Assert.Equal("78", (string?)world.Resolution(friends.ResultPromise)["data"][0]["id"]);
        Assert.Equal("Route : me/photos Error: " + LocalSocialNetwork.NoAnswer + " result : ", world.Rejection(unknown.ResultPromise).Message);
        // A query built without parameters hands the network an empty dictionary, not null.
        Assert.Empty(Network.Queries[0].Parameters);
        Assert.Equal("3", Network.Queries[1].Parameters["limit"]);
    }

    /// <summary>
    /// The three cases are a cancelled result, a result with an error text, and one with neither
    /// but without a parsed dictionary. A null error is printed as nothing, which leaves two spaces
    /// before "result".
    /// </summary>
    public static TheoryData<SocialGraphResult, string> FailedResults() => new()
    {
        { new SocialGraphResult(true, "", new Dictionary<string, string>(), "{}"), "Route : me Error:  result : {}" },
        { new SocialGraphResult(false, "rate limited", new Dictionary<string, string>(), "{}"), "Route : me Error: rate limited result : {}" },
        { new SocialGraphResult(false, null, null, "raw"), "Route : me Error:  result : raw" },
    };

    [Theory]
    [MemberData(nameof(FailedResults))]
    public void A_cancelled_failed_or_empty_graph_result_rejects_with_the_route(SocialGraphResult result, string message)
    {
        var query = new FBDelegate("me");

        // The callback is called directly, so no network or settings are needed to produce these
        // results.
        query.Deleg(result);

        Assert.Equal(message, world.Rejection(query.ResultPromise).Message);
    }

    [Fact]
    public void The_networks_own_screens_pause_the_game_and_give_it_back_at_normal_speed()
    {
        ConfigureLocalNetwork();
        FbWraper.Init();
        // Starting at half speed shows that the return sets the scale to 1 and does not restore
        // the earlier value.
        Time.TimeScale = 0.5f;

        Network.ShowOwnScreen(false);
        Assert.Equal(0f, Time.TimeScale);
        Network.ShowOwnScreen(true);

        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Logging_out_ends_the_networks_session()
    {
        ConfigureLocalNetwork();
        // The login has to complete first, or the check after the logout would pass without
        // proving anything.
        world.Resolution(FbWraper.Instance.LogIn());

        FbWraper.Instance.Logout();

        Assert.False(Network.IsLoggedIn);
    }
}
