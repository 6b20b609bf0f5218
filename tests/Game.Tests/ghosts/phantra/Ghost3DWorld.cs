/*
 * Sets up what the 3D ghost tests share: a log capture, a headless host that draws into a
 * recorder, and a Phantra front end whose finished and saved events are collected in lists. A test
 * builds a figure or a lantern, records it through Front, steps time with Host and then reads the
 * lists, the log or the files.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Game.App;
using Quillo.Game.Tests.Foundation;
using Revenbloom;

namespace Quillo.Game.Tests.Ghosts.GhostPackage;

// A fresh headless world (0.02 s a frame, one physics step each) with the 3D ghost front end over the
// shipped "Revenbloom/" sample resources and a temporary data folder for the ghost files.
public sealed class Ghost3DWorld : IDisposable
{
    public Ghost3DWorld()
    {
        Log = new LogCapture();
        // Property initialisers run before this body, so Recorder and the two lists already exist.
        Host = new HeadlessHost(frameSeconds: 0.02f, surface: Recorder);
        var tool = new SceneObject("Phantra");
        new SceneObject("Ghosts").Transform.SetParent(tool.Transform, keepWorldPlacement: false);
        Front = tool.AddComponent<Phantra>();
        Front.OnFinished += Finished.Add;
        Front.OnSaved += Saved.Add;
    }

    public LogCapture Log { get; }
    public DrawRecorder Recorder { get; } = new();
    public HeadlessHost Host { get; }
    public Phantra Front { get; }
    public List<string> Finished { get; } = new();
    public List<string> Saved { get; } = new();

    public Ghostable Figure(Vector3 position)
    {
        var figure = Ghost3DCheckScene.BuildFigure(Ghost3DCheckScene.RunnerMaterial);
        // The figure is placed by its Hips bone; its root object is not moved.
        Bone(figure, "Hips").Transform.Position = position;
        return figure;
    }

    public Ghostable Lantern(Vector3 position)
    {
        var lantern = Ghost3DCheckScene.BuildLantern();
        lantern.Transform.Position = position;
        return lantern;
    }

    /// <summary>
    /// Empty slots in the array are skipped. An id that no bone has gives null, whatever the return
    /// type says.
    /// </summary>
    public static Ghostable Bone(Ghostable figure, string id) => Array.Find(figure.bones, bone => bone?.id == id)!;

    /// <summary>
    /// The 3D files use the folder and extension of the 2D handler.
    /// </summary>
    public static string FileOf(string name) => GhostDataHandler2D.ReplaysFolder + name + GhostDataHandler2D.Extension;

    public IEnumerable<string> Warnings => Log.At(Quillo.Engine.Logging.LogLevel.Warning);

    public IEnumerable<string> Errors => Log.At(Quillo.Engine.Logging.LogLevel.Error);

    public void Dispose()
    {
        // The host goes first, so that the capture still hears what it logs while closing.
        Host.Dispose();
        Log.Dispose();
    }
}
