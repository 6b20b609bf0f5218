using System.Text.Json;
using Quillo.Engine.Storage;
using Quillo.Game.Tests.Monetization;
using Tolvar.Services.ExternalServices.GDPR;

namespace Quillo.Game.Tests.App.Analytics;

// The shipped game, headless, as a player outside Europe starts it: its menu pages report
// themselves as they open and close, the first menu counts the session, and a loss of focus sends
// the session's time; every event reaches the social network's stand-in, which the shipped
// settings start, with its parameters.
public sealed class ShippedGameAnalyticsTests : IDisposable
{
    private readonly TestWorld world;

    public ShippedGameAnalyticsTests()
    {
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.OutsideEurope;
        world = new TestWorld();
    }

    public void Dispose()
    {
        GeolocationSettings.Instance.europe = GeolocationSettings.EuropeAnswer.FromRegion;
        world.Dispose();
    }

    private static readonly string[] ReachabilityNames = ["NotReachable", "ReachableViaCarrierDataNetwork", "ReachableViaLocalAreaNetwork"];

    private static List<SdkCall> Sent(string name) => AnalyticsWorld.AppEvents().Where(call => call.Name == name).ToList();

    private static List<string> Menus(string name) => Sent(name).Select(call => call.Parameter("name").GetString()!).ToList();

    [Fact]
    public void The_menus_and_the_session_reach_the_social_stand_in_with_their_parameters()
    {
        using (var shipped = JsonDocument.Parse(PackagedFolder.ReadAllText("resources/KerrowData/SocialNetworkSettings.json")!))
        {
            Assert.NotEmpty(shipped.RootElement.GetProperty("appId").GetString()!);
        }
        world.RunUntilMainMenu();
        world.RunFrames(30);

        Assert.Equal(["main menu"], Menus("open menu"));
        Assert.Equal(1, Assert.Single(Sent("session count")).FloatValue);
        Assert.Contains(Assert.Single(Sent("reachability")).Parameter("status").GetString(), ReachabilityNames);

        world.Tap("UI/MainMenuCanvas/PlayButton");
        world.RunSeconds(1);
        world.Tap("UI/InGameCanvas/PauseButton");
        world.RunFrames(30);

        Assert.Equal(["main menu", "in game", "pause"], Menus("open menu"));
        Assert.Equal(["main menu", "in game"], Menus("close menu"));
        var closed = Sent("close menu")[0];
        Assert.True(closed.Parameter("time").GetSingle() > 0, closed.Parameters);

        world.Host.Runtime.SetFocused(false);
        world.Host.Runtime.SetFocused(true);
        world.RunSeconds(1);

        Assert.True(Assert.Single(Sent("session time")).FloatValue > 0);
    }
}
