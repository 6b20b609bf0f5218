using Quillo.Engine.Animation;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Animation;

// A headless world with a packaged folder whose controller and clip files load through Resources.
public sealed class AnimationWorld : IDisposable
{
    private readonly TempPackagedFolder packaged = new();

    public AnimationWorld(float frameSeconds)
    {
        Host = new HeadlessHost(frameSeconds);
    }

    public HeadlessHost Host { get; }

    public void WriteResource(string path, string json) => packaged.WriteResource(path, json);

    public void WriteFile(string relativePath, string text) => packaged.Write(relativePath, text);

    public AnimatorController LoadController(string json, string? path = null)
    {
        path ??= "Controller" + Guid.NewGuid().ToString("N");
        WriteResource(path, json);
        return Engine.Resources.Resources.Load<AnimatorController>(path) ?? throw new InvalidOperationException("the controller did not load");
    }

    public void Dispose()
    {
        Host.Dispose();
        packaged.Dispose();
    }

    // Something with a colour for colour and alpha tracks to change.
    public sealed class Visual : Component, IAnimatedVisual
    {
        public Color Color { get; set; } = Color.White;

        public Sprite? Sprite { get; set; }
    }
}
