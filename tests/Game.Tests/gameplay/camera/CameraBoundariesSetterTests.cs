/*
 * Checks how the camera's limits are taken from marker objects in the level. The constructor
 * attaches a NumericBoundaries to a camera and points a separate setter at it. Each test places
 * markers that are found by name, calls SetCameraBoundaries and reads the result from the shared
 * bounds.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Game.Tests.Gameplay.Camera;

public sealed class CameraBoundariesSetterTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);
    private readonly CameraBoundariesSetter setter;
    private readonly NumericBoundaries bounds;

    public CameraBoundariesSetterTests()
    {
        var camera = new SceneObject("Camera");
        bounds = camera.AddComponent<NumericBoundaries>();
        setter = new SceneObject("Levels").AddComponent<CameraBoundariesSetter>();
        setter.bounds = bounds;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_level_markers_give_the_sides_and_the_fixed_heights_the_top_and_bottom()
    {
        // The markers' heights, 7 and -2, differ from the expected 5 and -5, which shows that just
        // their X positions count.
        new SceneObject("StartCamera").Transform.Position = new Vector3(-3f, 7f, 0f);
        new SceneObject("EndCamera").Transform.Position = new Vector3(120f, -2f, 0f);

        setter.SetCameraBoundaries();

        Assert.Equal((-3f, 120f, 5f, -5f), (bounds.leftBoundary, bounds.rightBoundary, bounds.topBoundary, bounds.bottomBoundary));
    }

    [Fact]
    public void A_level_without_its_end_marker_keeps_the_right_side_and_says_so()
    {
        new SceneObject("StartCamera").Transform.Position = new Vector3(-3f, 0f, 0f);
        // Set beforehand, so that 44 afterwards proves a missing marker leaves the old side in
        // place.
        bounds.rightBoundary = 44f;
        setter.topBoundary = 8f;

        setter.SetCameraBoundaries();

        Assert.Equal((-3f, 44f, 8f), (bounds.leftBoundary, bounds.rightBoundary, bounds.topBoundary));
        Assert.Contains("'EndCamera'", Assert.Single(world.Logged(LogLevel.Error)));
    }
}
