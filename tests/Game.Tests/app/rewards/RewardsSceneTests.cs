/*
 * Plays the rewards scene without the game scene and checks its seven days, its claim button and
 * its ranking board. The constructor clears the static session and application state, registers
 * and loads the scene, and waits until its behaviour reports that it is shown. Days reads the day
 * views out of the scene, while the board is read from the behaviour. The scene works under its
 * own cache prefix in the shared ApplicationSettings, so the former prefix is kept and put back on
 * disposal.
 */
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Game.App;
using Tolvar.Services.Applications;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Ranking;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Settings;
using static Tolvar.Services.MetaGame.DailyRewards.Model.DailyRewardProduct.STATE;

namespace Quillo.Game.Tests.App.Rewards;

// The developers' rewards scene, headless: the week it plays on a first start, its claim button, and
// the board drawn from its cached rows, all kept under the scene's own cache keys.
public sealed class RewardsSceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order and before the constructor body, so this holds the prefix
    /// from before the scene is loaded.
    /// </summary>
    private readonly string previousPrefix = ApplicationSettings.Instance.customCachePrefix;
    private readonly TestWorld world = new(loadGameScene: false);

    public RewardsSceneTests()
    {
        // Static state from an earlier test would otherwise carry over, and the scene would not
        // see a first start.
        Session.ForgetForRestart();
        ApplicationController.ForgetForRestart();
        SceneManager.Register(RewardsScene.Name, RewardsScene.BuildIndex, RewardsScene.Build);
        SceneManager.LoadScene(RewardsScene.Name);
        world.RunUntil(() => Behaviour?.IsShown == true, maxFrames: 120);
    }

    public void Dispose()
    {
        // The world goes first, while the scene's prefix is still set, so whatever closing it may
        // write stays under the scene's keys.
        world.Dispose();
        ApplicationSettings.Instance.customCachePrefix = previousPrefix;
        Session.ForgetForRestart();
        ApplicationController.ForgetForRestart();
    }

    private static RewardsSceneBehaviour? Behaviour => SceneObject.FindObjectOfType<RewardsSceneBehaviour>();

    /// <summary>
    /// Views waiting to be destroyed are left out, so a week that has just been redrawn is not
    /// counted twice. Sorting by Index makes position 0 day 1, whatever order the search returns.
    /// </summary>
    private static RewardDayView[] Days() =>
        [.. SceneObject.FindObjectsOfType<RewardDayView>().Where(day => !day.SceneObject.IsDestroyPending).OrderBy(day => day.Index)];

    [Fact]
    public void A_first_start_shows_a_week_with_a_claimed_a_claimable_and_a_missed_day_before_days_to_come()
    {
        var days = Days();

        Assert.Equal([1, 2, 3, 4, 5, 6, 7], days.Select(day => day.Index));
        Assert.Equal([CLAIMED, CLAIMABLE, MISSED, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE, UNAVAILABLE], days.Select(day => day.DailyRewardProduct!.State));
        Assert.Equal([RewardDayView.Claimed, RewardDayView.Claimable, RewardDayView.Missed], days.Take(3).Select(day => day.tile!.Color));
        // Only the claimable day 2 is counted; the missed day 3 breaks the streak and cannot be
        // claimed.
        Assert.Equal("Streak broken: 1 to claim", Behaviour!.status!.text);
    }

    [Fact]
    public void The_claim_button_claims_the_waiting_day_under_the_scene_s_own_keys()
    {
        world.Host.Input.Tap(RewardsScene.ClaimButtonCentre);
        // The length is checked first so that day 2 is not read from a week that is still
        // incomplete.
        world.RunUntil(() => Days().Length == 7 && Days()[1].DailyRewardProduct!.State == CLAIMED, maxFrames: 60);

        Assert.Equal(RewardDayView.Claimed, Days()[1].tile!.Color);
        Assert.Equal("Streak broken: 0 to claim", Behaviour!.status!.text);
        Assert.EndsWith(RewardsScene.CachePrefixSuffix, ApplicationSettings.Instance.customCachePrefix);
        var owned = -1;
        ShopController.GetProduct("skins", "penguin").Then(penguin => owned = penguin.Quantity);
        world.RunUntil(() => owned >= 0);
        Assert.Equal(1, owned);
        // The claim must leave no trace under the former prefix; the catalogue is found under the
        // scene's own.
        Assert.False(SavedSettings.HasKey(previousPrefix + "_SHOP_CATALOGUE"));
        Assert.False(SavedSettings.HasKey(previousPrefix + "_UserAccount_LOCAL"));
        Assert.True(SavedSettings.HasKey(ApplicationSettings.Instance.customCachePrefix + "_SHOP_CATALOGUE"));
    }

    [Fact]
    public void The_board_shows_its_podium_in_place_colours_the_other_rows_and_the_player_s_own_row()
    {
        var colours = new Colors();
        var podium = Behaviour!.podium;

        Assert.Equal(["1", "2", "3"], podium.Select(step => step.Fields.Position!.text));
        Assert.Equal([colours.Gold, colours.Grey, colours.Coper], podium.Select(step => step.step!.Color));
        // The first three places stand on the podium, so the rows hold other players. The player's
        // own place, 12, has a separate line.
        Assert.Equal(["Theo", "Lena", "Oskar"], Behaviour.rows.Select(row => row.Fields.UserName!.text));
        Assert.True(Behaviour.yours!.SceneObject.ActiveSelf);
        Assert.Equal(("12", colours.MySelf), (Behaviour.yours.yourLine!.Fields.Position!.text, Behaviour.yours.yourLine.Fields.UserName!.Color));
    }
}
