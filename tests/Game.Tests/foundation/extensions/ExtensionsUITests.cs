/*
 * Checks the UI helpers on a canvas with a known portrait screen: whether a touch is over a
 * button, stretching an element to its parent, and rescaling to a frame. The constructor sets the
 * screen size before building the world, the pointer and the canvas; Dispose puts the shared
 * screen settings back. Element and TouchIsOverUI carry the common steps, placing a rectangle and
 * moving the pointer for one frame before asking.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public sealed class ExtensionsUITests : IDisposable
{
    private readonly FoundationWorld world;
    private readonly Canvas canvas;

    public ExtensionsUITests()
    {
        // The screen size is static state, so it is set before the world and canvas that use it
        // are created.
        DeviceInfo.SetScreen(1080, 1920, DeviceInfo.DefaultScreenDpi);
        world = new FoundationWorld();
        new SceneObject("EventSystem").AddComponent<UIPointer>();
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose()
    {
        world.Dispose();
        // Restores the defaults, since other tests in the process would otherwise inherit the 1080
        // by 1920 screen.
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
    }

    /// <summary>
    /// Play covers 0 to 300 on both axes and Picture covers x from 500 to 800. The second touch
    /// does hit an image, but one without a Button, so it does not count; the third hits neither.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(550, 50, false)]
    [InlineData(50, 900, false)]
    public void Only_a_touch_on_an_active_button_is_over_the_ui(float x, float y, bool expected)
    {
        var play = Element("Play", Vector2.Zero, new Vector2(300, 300)).SceneObject;
        play.AddComponent<UIImage>();
        play.AddComponent<Button>();
        Element("Picture", new Vector2(500, 0), new Vector2(300, 300)).SceneObject.AddComponent<UIImage>();

        Assert.Equal(expected, TouchIsOverUI(new Vector2(x, y)));
    }

    [Fact]
    public void Without_a_ui_pointer_no_touch_is_over_the_ui()
    {
        var play = Element("Play", Vector2.Zero, new Vector2(300, 300)).SceneObject;
        play.AddComponent<UIImage>();
        play.AddComponent<Button>();
        // First shows that this touch does hit the button, so the false answer below can only come
        // from the missing pointer.
        Assert.True(TouchIsOverUI(new Vector2(50, 50)));

        UIPointer.Current!.SceneObject.SetActive(false);

        Assert.False(global::Extensions.IsTouchOverUIObject(null));
    }

    [Fact]
    public void A_stretched_element_takes_its_parents_size_with_no_offset_above_or_below()
    {
        var panel = Element("Panel", new Vector2(100, 50), new Vector2(400, 200));
        var child = Element("Backdrop", new Vector2(30, 40), new Vector2(50, 60));
        // The child gets a parent of another size and keeps its own offset, so position, size and
        // anchors all have something to change.
        child.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
        world.RunFrames(1);

        child.SetAndStretchToParentSize();

        Assert.Equal(new Vector2(400, 200), child.Size);
        // Anchors from zero to one with a zero SizeDelta make the size follow the parent, here 400
        // by 200.
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero), (child.AnchorMin, child.AnchorMax, child.Pivot, child.SizeDelta));
        // The anchored position takes the parent's world x; the zeroed offsets leave its y at 0.
        Assert.Equal(new Vector2(panel.Transform.Position.X, 0f), child.AnchoredPosition);
    }

    /// <summary>
    /// FIT uses the smaller of the two width and height factors, COVER the larger. For 100 by 300
    /// in 1080 by 1920 these are 6.4 and 10.8, giving 640 by 1920 or 1080 by 3240. A zero width
    /// leaves the size as it was.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, RESCALE_MODE.FIT, 100, 50)]
    [InlineData(200, 100, 100, 100, RESCALE_MODE.COVER, 200, 100)]
    [InlineData(100, 300, 1080, 1920, RESCALE_MODE.FIT, 640, 1920)]
    [InlineData(100, 300, 1080, 1920, RESCALE_MODE.COVER, 1080, 3240)]
    [InlineData(0, 100, 50, 50, RESCALE_MODE.FIT, 0, 100)]
    public void Rescale_fits_or_covers_the_frame_keeping_the_proportions(float width, float height, int frameWidth, int frameHeight, RESCALE_MODE mode, float expectedWidth, float expectedHeight)
    {
        var rect = Element("Ad", Vector2.Zero, new Vector2(width, height));

        rect.Rescale(frameWidth, frameHeight, mode);

        Assert.Equal(new Vector2(expectedWidth, expectedHeight), rect.SizeDelta);
    }

    private RectTransform Element(string name, Vector2 position, Vector2 size) => RectTransform.CreateTopLeft(name, canvas.Transform, position, size);

    /// <summary>
    /// The pointer is moved before the frame runs, so the query afterwards is answered for the new
    /// position.
    /// </summary>
    private bool TouchIsOverUI(Vector2 position)
    {
        world.Host.Input.Move(position);
        world.RunFrames(1);
        return global::Extensions.IsTouchOverUIObject(UIPointer.Current);
    }
}
