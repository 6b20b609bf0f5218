/*
 * Checks the camera's conversions between screen and world points, its visible rectangle, which
 * camera counts as the main one, and when a sprite counts as visible. Each test makes its cameras
 * through MakeCamera on a fresh headless host. The view is twice orthographicSize high and takes
 * its width from the design surface. Screen y grows downwards while world y grows upwards, so the
 * vertical axis flips in both directions.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Cameras;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // Design surface 1080x1920: the view is 0.5625 times as wide as it is high.
    [Theory]
    [InlineData(0f, 0f, 5f, 540f, 960f, 0f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, -2.8125f, 5f)]
    [InlineData(0f, 0f, 5f, 1080f, 1920f, 2.8125f, -5f)]
    [InlineData(0f, 0f, 5f, 270f, 480f, -1.40625f, 2.5f)]
    [InlineData(10f, -3f, 2f, 540f, 960f, 10f, -3f)]
    [InlineData(10f, -3f, 2f, 0f, 0f, 8.875f, -1f)]
    [InlineData(10f, -3f, 2f, 1080f, 1920f, 11.125f, -5f)]
    [InlineData(-4f, 7f, 10f, 1620f, -960f, 7.25f, 27f)]
    public void Screen_points_and_world_points_convert_both_ways(float cameraX, float cameraY, float size, float screenX, float screenY, float worldX, float worldY)
    {
        // With the camera at (10, -3) and size 2 the view is 4 high and 2.25 wide, so screen (0,
        // 0) is world (10 - 1.125, -3 + 2) = (8.875, -1). The last row lies off the screen and
        // must convert without being clamped.
        var camera = MakeCamera(new Vector3(cameraX, cameraY, -10f), size);

        // Screen z is the distance from the camera: 10 in front of a camera at z -10 is the plane
        // z = 0.
        var world = camera.ScreenToWorldPoint(new Vector3(screenX, screenY, 10f));
        var screen = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));

        Assert.Equal(worldX, world.X, 4);
        Assert.Equal(worldY, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);
        Assert.Equal(screenX, screen.X, 2);
        Assert.Equal(screenY, screen.Y, 2);
        Assert.Equal(10f, screen.Z, 4);
    }

    [Fact]
    public void The_view_spans_twice_the_size_high_and_the_design_aspect_wide()
    {
        var camera = MakeCamera(new Vector3(1f, 2f, 0f), 5f);

        Assert.Equal(1080f / 1920f, camera.Aspect, 5);
        Assert.Equal(new Rect(1f - 2.8125f, -3f, 5.625f, 10f), camera.WorldRect);
        // The view ends at x 3.8125 and y 7. A point must lie inside it, while a rectangle need
        // only overlap it, as the one starting at (3.8, 6.9) does by a corner.
        Assert.True(camera.IsVisible(new Vector2(3.8f, 6.9f)));
        Assert.False(camera.IsVisible(new Vector2(3.9f, 0f)));
        Assert.True(camera.IsVisible(new Rect(3.8f, 6.9f, 5f, 5f)));
        Assert.False(camera.IsVisible(new Rect(-10f, 7.1f, 20f, 1f)));
    }

    [Fact]
    public void A_size_of_zero_still_gives_finite_points()
    {
        var camera = MakeCamera(Vector3.Zero, 0f);

        var screen = camera.WorldToScreenPoint(new Vector2(1f, 1f));

        // A view of zero height would otherwise lead to a division by zero.
        Assert.True(float.IsFinite(screen.X) && float.IsFinite(screen.Y));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, 5f);
        var tagged = MakeCamera(Vector3.Zero, 5f);
        // Neither camera has the tag yet, so the one made first is taken.
        Assert.Same(first, Camera.Main);

        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        // Disabling takes the camera out of AllCameras as well, so its tag no longer counts.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        Assert.Equal(new[] { first }, Camera.AllCameras);
    }

    [Fact]
    public void A_sprite_is_visible_while_a_camera_sees_it()
    {
        MakeCamera(Vector3.Zero, 5f);
        var renderer = new SceneObject("ball").AddComponent<SpriteRenderer>();
        renderer.sprite = ShapeSprites.Circle(100);

        // The view's right edge is at 2.8125. The centre is outside it in both cases, so the
        // sprite's own width decides: at 3.2 it still reaches in, at 3.4 it does not.
        renderer.Transform.Position = new Vector3(3.2f, 0f, 0f);
        Assert.True(renderer.IsVisible);

        renderer.Transform.Position = new Vector3(3.4f, 0f, 0f);
        Assert.False(renderer.IsVisible);
    }

    private static Camera MakeCamera(Vector3 position, float size)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographicSize = size;
        camera.Transform.Position = position;
        return camera;
    }
}
