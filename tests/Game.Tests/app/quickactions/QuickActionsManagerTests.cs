/*
 * Drives the quick actions of a running game from both ends: it reads which shortcuts are
 * published for given levels, and it plants an action in the static QuickActionsPlugin.shortcut to
 * see which mode starts. Levels are set through the world's modes before the manager works out its
 * list. Calls to SetPaused on the Runtime play the part of the app leaving and coming back.
 */
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.QuickActions;

// The shipped game scene's quick actions: the shortcuts published for the player's progress, and
// an opening action taken at the splash, during a level and after it.
public sealed class QuickActionsManagerTests : IDisposable
{
    private readonly TestWorld world;

    public QuickActionsManagerTests()
    {
        // The shortcut is static and outlives a world, so it is cleared before the new one is
        // built; one left by another test could otherwise start a level here.
        QuickActionsPlugin.ClearShortcut();
        world = new TestWorld();
    }

    public void Dispose()
    {
        QuickActionsPlugin.ClearShortcut();
        world.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so a test does not hold on to a manager from before a Restart.
    /// </summary>
    private static QuickActionsManager Manager =>
        SceneObject.Find("QuickActionsManager")?.GetComponent<QuickActionsManager>() ?? throw new InvalidOperationException("no quick actions in the game scene");

    /// <summary>
    /// Both levels must be set before enableDynamicActions, which rebuilds the list from them. Race
    /// keeps the level it has, and the types come back in published order.
    /// </summary>
    private IReadOnlyList<string> PublishedFor(int normalLevel, int challengeLevel = 1)
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(normalLevel);
        world.Mode(GameMode.Challenge).SetCurrentLevel(challengeLevel);
        Manager.enableDynamicActions();
        return Manager.published!.shortcuts.Select(shortcut => shortcut.type).ToList();
    }

    /// <summary>
    /// The mode alone does not prove that a level is on screen, so the in-game page must be active
    /// too.
    /// </summary>
    private bool IsPlaying(GameMode mode) => world.Screens.inGameCanvas!.ActiveSelf && world.Levels.gameMode == mode;

    /// <summary>
    /// Normal level 11 opens Challenge and 16 opens Race as well. 10,000 lies far past the last
    /// Challenge level, so that shortcut drops out while Race stays.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Progress => new()
    {
        { "a first start", 1, 1, ["StartNextLevel"] },
        { "Challenge open", 11, 1, ["StartNextLevel", "StartNextLevelHardcore"] },
        { "Race open too", 16, 1, ["StartNextLevel", "StartNextLevelHardcore", "StartNextLevelRace"] },
        { "Challenge finished", 16, 10_000, ["StartNextLevel", "StartNextLevelRace"] },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Only_the_shortcuts_of_open_modes_are_published(string progress, int normalLevel, int challengeLevel, string[] published)
    {
        world.RunUntilMainMenu();

        Assert.True(published.SequenceEqual(PublishedFor(normalLevel, challengeLevel)), progress);
    }

    [Fact]
    public void Each_shortcut_shows_its_mode_s_next_level()
    {
        world.RunUntilMainMenu();
        world.Mode(GameMode.Race).SetCurrentLevel(3);

        PublishedFor(12, challengeLevel: 4);

        // These are the manager's own shortcuts and not the published ones: Race has its subtitle
        // here although Normal level 12 does not open it yet.
        Assert.Equal(["Level 12", "Challenge 4", "Race 3"], Manager.shortcuts.Select(shortcut => shortcut.subtitle));
    }

    [Fact]
    public void An_action_taken_at_the_splash_starts_the_race_once_the_splash_is_gone_and_only_once()
    {
        world.RunUntilMainMenu();
        // Race opens once its unlock level is finished, so the saved level must be one higher: 15
        // + 1 = 16.
        world.Mode(GameMode.Normal).SetCurrentLevel(world.Mode(GameMode.Race).levelToUnlock + 1);
        QuickActionsPlugin.shortcut = new QuickAction(QuickActionsManager.StartNextLevelRace);

        world.Restart();
        Assert.NotNull(TestWorld.Find("Splash"));
        Assert.False(IsPlaying(GameMode.Race));
        world.RunUntil(() => IsPlaying(GameMode.Race), maxFrames: 420);

        Assert.Null(QuickActionsPlugin.shortcut);
        Assert.Null(TestWorld.Find("Splash"));
        world.Screens.GoToHome();
        // Coming back from a pause looks for an action again; as the first one was cleared when
        // taken, the menu must stay.
        Runtime.Require().SetPaused(true);
        Runtime.Require().SetPaused(false);
        world.RunFrames(2);
        Assert.False(world.Screens.inGameCanvas!.ActiveSelf);
    }

    [Fact]
    public void An_action_arriving_while_a_level_is_played_starts_nothing()
    {
        world.RunUntilMainMenu();
        world.Mode(GameMode.Normal).SetCurrentLevel(world.Mode(GameMode.Race).levelToUnlock + 1);
        world.Screens.StartGame(GameMode.Normal);
        world.RunFrames(5);

        // Race is open and the action is a known one, so only the level being played can hold it
        // back.
        QuickActionsPlugin.shortcut = new QuickAction(QuickActionsManager.StartNextLevelRace, isAwakeFromBackground: true);
        Runtime.Require().SetPaused(false);
        world.RunFrames(2);

        Assert.True(IsPlaying(GameMode.Normal));
    }

    [Fact]
    public void An_unknown_action_type_does_nothing()
    {
        world.RunUntilMainMenu();
        QuickActionsPlugin.shortcut = new QuickAction("OpenShop");

        Manager.HandleQuickAction();
        world.RunFrames(2);

        Assert.False(world.Screens.inGameCanvas!.ActiveSelf);
    }
}
