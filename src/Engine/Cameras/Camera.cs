using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Cameras;

// An orthographic camera looking down the z axis at its object's x and y. It shows
// orthographicSize world units above and below its centre, and as much sideways as the design
// surface's aspect allows. Screen points are design pixels: origin top left, y down. The
// camera's rotation and scale are not used.
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 5f;
    public Color backgroundColor = new(25, 25, 30);
    // Cameras draw in increasing depth; the first one clears the frame with its background colour.
    public float depth;

    public float Aspect => DesignResolution.Aspect;
    public int PixelWidth => DesignResolution.Width;
    public int PixelHeight => DesignResolution.Height;

    // The first enabled camera tagged "MainCamera", else the first enabled camera; none when no camera is enabled.
    public static Camera? Main => Runtime.Current?.DrawPass.MainCamera;

    public static IReadOnlyList<Camera> AllCameras => Runtime.Require().DrawPass.Cameras;

    public CameraView View
    {
        get
        {
            var position = Transform.Position;
            return new CameraView(new Vector2(position.X, position.Y), orthographicSize, Aspect);
        }
    }

    // The world rectangle on screen.
    public Rect WorldRect => View.WorldRect;

    // z is the distance in front of the camera, as usual for screen points: the result lies at the camera's z plus that.
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var world = View.SurfaceToWorld(new Vector2(screen.X, screen.Y), PixelWidth, PixelHeight);
        return new Vector3(world, Transform.Position.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => View.SurfaceToWorld(screen, PixelWidth, PixelHeight);

    // z of the result is the point's distance in front of the camera.
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = View.WorldToSurface(new Vector2(world.X, world.Y), PixelWidth, PixelHeight);
        return new Vector3(screen, world.Z - Transform.Position.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => View.WorldToSurface(world, PixelWidth, PixelHeight);

    public bool IsVisible(Vector2 worldPoint) => WorldRect.Contains(worldPoint);

    public bool IsVisible(Rect worldBounds) => WorldRect.Overlaps(worldBounds);

    protected internal override void OnEnabled() => Runtime.Require().DrawPass.AddCamera(this);

    protected internal override void OnDisabled() => Runtime.Current?.DrawPass.RemoveCamera(this);
}
