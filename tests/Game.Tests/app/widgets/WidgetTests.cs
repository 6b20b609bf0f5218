/*
 * Runs small UI behaviours inside a full headless TestWorld and checks what they leave on labels,
 * animators and flying items. xUnit creates the class anew for each test case, so every case gets
 * its own world and disposes it. Time-dependent cases set up their objects first, then advance the
 * world with RunSeconds and read the result.
 */
using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Widgets;

public sealed class WidgetTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static UIText Label(string name, string text)
    {
        var holder = new SceneObject(name);
        RectTransform.Of(holder);
        var label = holder.AddComponent<UIText>();
        label.text = text;
        return label;
    }

    // The dots count whole seconds of real time since the start, modulo 4.
    [Theory]
    [InlineData(0.5, "Loading")]
    [InlineData(1.5, "Loading.")]
    [InlineData(3.5, "Loading...")]
    [InlineData(4.5, "Loading")]
    public void The_loading_label_grows_a_dot_each_second_and_starts_over_after_three(double seconds, string shown)
    {
        var label = Label("Label", "Loading");
        label.SceneObject.AddComponent<TextLoadingAnimation>();
        // The label follows time since startup, and creating the world may already have used some
        // of it, so only the remainder is run.
        world.RunSeconds(seconds - Engine.Time.Time.RealtimeSinceStartupAsDouble);

        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void Items_start_one_after_the_other_over_the_total_duration_and_a_count_of_0_stays()
    {
        var flight = world.Screens.collectedMoneyAnimator!;
        flight.totalDuration = 1f;
        var from = new SceneObject("From").Transform;
        from.Position = new Vector3(100, 200, 5);
        var to = new SceneObject("To").Transform;
        to.Position = new Vector3(800, 300, 0);

        flight.Animate(from, to, 4);

        var items = flight.Transform.Children.Select(child => child.SceneObject.GetComponent<EasingTransition>()!).ToList();
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], items.Select(item => item.delayToStart));
        // The start's z of 5 is flattened to 0, while the target position is taken as it is.
        Assert.All(items, item => Assert.Equal((new Vector3(100, 200, 0), to.Position), (item.startingPos, item.targetPos)));
        Assert.All(items, item => Assert.Equal((flight.minRadius, flight.maxRadius, flight.moveDuration), (item.minRadius, item.maxRadius, item.moveDuration)));

        // An explicit 0 is stored in count, so the following call without a count also adds
        // nothing. The four children counted below are still those of the first call.
        flight.Animate(from, to, 0);
        flight.Animate(from, to);
        Assert.Equal(0, flight.count);
        Assert.Equal(4, flight.Transform.Children.Count);
    }

    [Fact]
    public void A_link_without_an_address_keeps_its_label()
    {
        var label = Label("Label", "More games");
        var empty = new SceneObject("Empty").AddComponent<URLLinkBehaviour>();
        empty.Label = label;
        // Assigning the label to a link with no address must not overwrite its text; SetText still
        // writes to it.
        Assert.Equal("More games", label.text);

        empty.SetText("Visit");

        Assert.Equal("Visit", label.text);
    }

    [Fact]
    public void A_mode_button_animator_goes_4_s_after_the_button_shows()
    {
        var button = new SceneObject("Button");
        // Switched off before the components are added, so that the 4 s run from the activation
        // below and not from their creation.
        button.SetActive(false);
        var animator = button.AddComponent<Animator>();
        button.AddComponent<ChallengeButtonAnimatorDisabler>();

        button.SetActive(true);
        // 3.9 s stops just short of the limit and the next 0.2 s passes it, at 4.1 s.
        world.RunSeconds(3.9);
        Assert.False(animator.IsDestroyed);
        world.RunSeconds(0.2);

        Assert.True(animator.IsDestroyed);
    }

    [Fact]
    public void The_main_menu_puts_the_game_back_in_Normal_and_the_skin_counter_copies_the_shop()
    {
        // Starting from Race makes the check below prove that the menu itself sets the mode to
        // Normal.
        world.Levels.gameMode = GameMode.Race;

        world.RunUntilMainMenu();

        Assert.Equal(GameMode.Normal, world.Levels.gameMode);
        // The default skin and the three premium ones are owned at a first start.
        Assert.Equal("4/25", world.Hub.shopManager!.nbUnlockedText!.text);
        // The menu's own counter label must match the shop's text above.
        Assert.Equal("4/25", TestWorld.Find("UI/MainMenuCanvas/SkinCounter/Count")!.GetComponent<UIText>()!.text);
    }
}
