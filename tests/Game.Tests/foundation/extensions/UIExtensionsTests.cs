/*
 * Checks how elements on a headless 1080 by 1920 screen report their visible corners, pointer hits
 * and rect transform. The constructor sets the screen, starts the host and adds a pointer and a
 * canvas; Element places a 300 by 300 square, and TouchIsOverUI moves the pointer and runs a frame
 * before asking. The screen size is static and outlives a test, so Dispose puts the defaults back.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public sealed class UIExtensionsTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Canvas canvas;

    public UIExtensionsTests()
    {
        DeviceInfo.SetScreen(1080, 1920, DeviceInfo.DefaultScreenDpi);
        host = new HeadlessHost();
        new SceneObject("EventSystem").AddComponent<UIPointer>();
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose()
    {
        host.Dispose();
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
    }

    [Theory]
    [InlineData(100, 100, 4)]
    [InlineData(-100, 100, 2)]
    [InlineData(980, 1820, 1)]
    [InlineData(2000, 100, 0)]
    public void Corners_on_the_screen_tell_whether_an_element_is_visible(float x, float y, int corners)
    {
        // The card is 200 wide and high: at (980, 1820) it reaches (1180, 2020), so only its
        // top-left corner is on the screen, while at x = -100 its two right corners are.
        var element = RectTransform.CreateTopLeft("Card", canvas.Transform, new Vector2(x, y), new Vector2(200, 200));
        host.RunFrame();

        Assert.Equal(corners, element.CountCornersVisibleFrom(null));
        Assert.Equal((corners == 4, corners > 0), (element.IsFullyVisible(), element.IsVisible()));
    }

    [Fact]
    public void Only_an_active_button_under_the_pointer_counts_as_a_touch_on_the_ui()
    {
        var play = Element("Play", new Vector2(0, 0));
        play.AddComponent<UIImage>();
        play.AddComponent<Button>();
        Element("Picture", new Vector2(500, 0)).AddComponent<UIImage>();

        // The points hit the button, a picture without a button, and empty space, in that order.
        Assert.Equal([true, false, false], new[] { new Vector2(50, 50), new Vector2(550, 50), new Vector2(50, 900) }.Select(TouchIsOverUI));
        // Puts the pointer back on the button, since the last point was over empty space and a
        // false answer below would then prove nothing.
        TouchIsOverUI(new Vector2(50, 50));
        UIPointer.Current!.SceneObject.SetActive(false);
        Assert.False(EventSystemExtensions.IsTouchOverUIObject(null));
    }

    [Fact]
    public void A_scene_object_gives_its_rect_transform_or_none()
    {
        var element = Element("Label", Vector2.Zero);

        Assert.Same(element.GetComponent<RectTransform>(), element.GetRectTransform());
        Assert.Null(new SceneObject("World thing").GetRectTransform());
    }

    private SceneObject Element(string name, Vector2 position) =>
        RectTransform.CreateTopLeft(name, canvas.Transform, position, new Vector2(300, 300)).SceneObject;

    private bool TouchIsOverUI(Vector2 position)
    {
        // Moves first, so that the frame that follows runs with the new position.
        host.Input.Move(position);
        host.RunFrame();
        return UIPointer.Current.IsTouchOverUIObject();
    }
}
