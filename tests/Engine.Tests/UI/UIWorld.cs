using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.UI;

// A headless world with a pointer and a screen of a chosen size, drawing each frame to a recorder,
// and quick ways to build elements.
public sealed class UIWorld : IDisposable
{
    public UIWorld(int screenWidth = 1080, int screenHeight = 1920)
    {
        DeviceInfo.SetScreen(screenWidth, screenHeight, DeviceInfo.DefaultScreenDpi);
        Host = new HeadlessHost(surface: Recorder);
        Pointer = new SceneObject("EventSystem").AddComponent<UIPointer>();
    }

    public DrawRecorder Recorder { get; } = new();
    public HeadlessHost Host { get; }
    public UIPointer Pointer { get; }

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortOrder;
        return canvas;
    }

    // An element anchored and pivoted at its top left, at a position from the parent's top left.
    public static RectTransform Element(string name, Component parent, Vector2 position, Vector2 size) =>
        RectTransform.CreateTopLeft(name, parent.Transform, position, size);

    public static Button Button(string name, Component parent, Vector2 position, Vector2 size, List<string> clicks)
    {
        var rect = Element(name, parent, position, size);
        rect.SceneObject.AddComponent<UIImage>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    public void Tap(float x, float y)
    {
        Host.Input.Tap(new Vector2(x, y));
        Host.RunFrame();
    }

    // Presses, moves in steps of one frame each, then releases at the last point.
    public void Drag(Vector2 from, params Vector2[] through)
    {
        Host.Input.Press(from);
        Host.RunFrame();
        foreach (var point in through)
        {
            Host.Input.Move(point);
            Host.RunFrame();
        }
        Host.Input.Release(through.Length > 0 ? through[^1] : from);
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
    }
}
