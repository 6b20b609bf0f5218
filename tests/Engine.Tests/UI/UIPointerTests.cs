/*
 * Checks which element a touch reaches and what buttons, toggles and game code then see of it.
 * Each test builds its elements with the UIWorld helpers, taps or presses through the headless
 * host's input, and runs frames so that the pointer handles them. Buttons made by UIWorld.Button
 * add their name to the shared clicks list, so that list shows both who was clicked and in what
 * order. The two small components at the end sample the static pointer state from inside OnUpdate,
 * where game code would read it.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Input;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

public sealed class UIPointerTests : IDisposable
{
    private readonly UIWorld world = new();
    private readonly List<string> clicks = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Back covers 100 to 300 on both axes and Front 200 to 400. The point 250 lies in both, and
    /// Front wins because it was made later under the same canvas; 600 lies in neither.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "Back")]
    [InlineData(250, 250, "Front")]
    [InlineData(350, 350, "Front")]
    [InlineData(600, 600, null)]
    public void A_tap_goes_to_the_topmost_of_overlapping_buttons(float x, float y, string? clicked)
    {
        var canvas = UIWorld.Canvas();
        UIWorld.Button("Back", canvas, new Vector2(100, 100), new Vector2(200, 200), clicks);
        UIWorld.Button("Front", canvas, new Vector2(200, 200), new Vector2(200, 200), clicks);

        world.Tap(x, y);

        Assert.Equal(clicked is null ? [] : new[] { clicked }, clicks);
        // The hit test must agree with the click: a point that clicks nothing here is also not
        // over the UI.
        Assert.Equal(clicked is not null, world.Pointer.IsOverUI(new Vector2(x, y)));
    }

    [Fact]
    public void A_second_pointer_in_the_scene_does_not_click_a_button_twice()
    {
        var canvas = UIWorld.Canvas();
        UIWorld.Button("Play", canvas, new Vector2(0, 0), new Vector2(300, 300), clicks);
        // UIWorld has already made one pointer, so two of them now see the same tap in the same
        // frame.
        new SceneObject("SecondEventSystem").AddComponent<UIPointer>();

        world.Tap(100, 100);

        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_on_top_whatever_the_order_they_were_made_in()
    {
        // The popup is made first, so creation order alone would put the menu on top; only its
        // sort order of 10 puts it above.
        var popup = UIWorld.Canvas("Popup", sortOrder: 10);
        var menu = UIWorld.Canvas("Menu", sortOrder: 0);
        UIWorld.Button("Close", popup, new Vector2(0, 0), new Vector2(300, 300), clicks);
        UIWorld.Button("Play", menu, new Vector2(0, 0), new Vector2(300, 300), clicks);

        world.Tap(100, 100);
        // With the popup off, the same point must reach the menu's button below it.
        popup.SceneObject.SetActive(false);
        world.Tap(100, 100);

        Assert.Equal(new[] { "Close", "Play" }, clicks);
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_and_inactive_pages_let_the_touch_through()
    {
        var canvas = UIWorld.Canvas();
        UIWorld.Button("Play", canvas, new Vector2(0, 0), new Vector2(500, 500), clicks);
        var glow = UIWorld.Element("Glow", canvas, new Vector2(0, 0), new Vector2(500, 500)).SceneObject.AddComponent<UIImage>();
        // The glow is made after the button and covers it completely, so it would take the tap if
        // it were a raycast target.
        glow.raycastTarget = false;
        var page = UIWorld.Element("Shop", canvas, new Vector2(0, 0), new Vector2(1080, 1920));
        UIWorld.Button("Buy", page, new Vector2(0, 0), new Vector2(500, 500), clicks);
        // Buy lies over Play at the tapped point, but its parent page is inactive during the first
        // tap. Once the page is on again, the second tap goes to Buy.
        page.SceneObject.SetActive(false);

        world.Tap(100, 100);
        page.SceneObject.SetActive(true);
        world.Tap(100, 100);

        Assert.Equal(new[] { "Play", "Buy" }, clicks);
    }

    [Fact]
    public void A_label_on_a_button_passes_its_tap_to_the_button()
    {
        var canvas = UIWorld.Canvas();
        var button = UIWorld.Button("Play", canvas, new Vector2(0, 0), new Vector2(400, 200), clicks);
        var label = UIWorld.Element("Label", button, new Vector2(50, 50), new Vector2(300, 100)).SceneObject.AddComponent<UIText>();
        label.text = "PLAY";

        // The point lies inside the label, which spans 50 to 350 by 50 to 150, so the label is hit
        // first and the button has to be found through its parent.
        world.Tap(100, 100);

        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void A_button_tints_its_graphic_while_pressed_and_clicks_only_when_released_over_it()
    {
        var canvas = UIWorld.Canvas();
        var button = UIWorld.Button("Play", canvas, new Vector2(0, 0), new Vector2(200, 200), clicks);
        var image = button.GetComponent<UIImage>()!;

        // Press and release are sent apart, with a frame after each, so that the pressed state can
        // be seen in between.
        world.Host.Input.Press(new Vector2(100, 100));
        world.Host.RunFrame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedTint, image.Tint);

        // The release lies outside the 200 by 200 button, so the tint must go back to white
        // without a click.
        world.Host.Input.Release(new Vector2(900, 900));
        world.Host.RunFrame();
        Assert.Equal(Color.White, image.Tint);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_keeps_the_touch_from_the_game_but_does_not_click()
    {
        var canvas = UIWorld.Canvas();
        var button = UIWorld.Button("Skip", canvas, new Vector2(0, 0), new Vector2(200, 200), clicks);
        button.Interactable = false;
        var overUI = new List<bool>();
        new SceneObject("Player").AddComponent<TouchReader>().seen = overUI;

        world.Tap(100, 100);
        // The second tap misses the button, which shows that the reader does tell the game's own
        // touches apart.
        world.Tap(700, 700);

        Assert.Empty(clicks);
        Assert.Equal(button.disabledTint, button.GetComponent<UIImage>()!.Tint);
        Assert.Equal(new[] { true, false }, overUI);
    }

    [Fact]
    public void A_toggle_flips_on_a_tap_shows_its_checkmark_and_says_so()
    {
        var canvas = UIWorld.Canvas();
        var rect = UIWorld.Element("Ads", canvas, new Vector2(0, 0), new Vector2(200, 100));
        rect.SceneObject.AddComponent<UIImage>();
        var mark = UIWorld.Element("Check", rect, Vector2.Zero, new Vector2(50, 50)).SceneObject;
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.id = "ADS";
        toggle.checkmark = mark;
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(() => heard.Add(toggle.IsOn));
        // The listener is already attached here, yet heard ends with just the two taps' values, so
        // this call must set the start state silently.
        toggle.SetIsOnWithoutNotify(false);

        world.Tap(100, 50);
        Assert.True(mark.ActiveSelf);
        world.Tap(100, 50);

        Assert.Equal(new[] { true, false }, heard);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void The_back_key_is_heard_when_released()
    {
        var seen = new List<bool>();
        new SceneObject("Screens").AddComponent<BackReader>().seen = seen;

        world.Host.Input.KeyDown(Key.Back);
        world.Host.RunFrame();
        world.Host.Input.KeyUp(Key.Back);
        world.Host.RunFrames(2);

        // One entry per frame: false while the key is held, true in the frame after it goes up,
        // and false again in the next, so the release is seen once.
        Assert.Equal(new[] { false, true, false }, seen);
    }

    /// <summary>
    /// Records, in each frame where a touch begins, whether the pointer counts it as over the UI.
    /// The test swaps in its own list to read the answers.
    /// </summary>
    private sealed class TouchReader : Component
    {
        public List<bool> seen = new();

        protected internal override void OnUpdate()
        {
            if (Engine.Input.Input.PointerDown) seen.Add(UIPointer.IsPointerOverUI);
        }
    }

    private sealed class BackReader : Component
    {
        public List<bool> seen = new();

        protected internal override void OnUpdate() => seen.Add(UIPointer.BackReleased);
    }
}
