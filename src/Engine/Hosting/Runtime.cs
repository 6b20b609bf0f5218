using Quillo.Engine.Drawing;
using Quillo.Engine.Input;
using Quillo.Engine.Logging;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Engine.Time;

namespace Quillo.Engine.Hosting;

// One running world: clocks, input, scenes, live components and routines, and the frame that drives them.
// A host owns it; game code reaches it through the static facades (Time, Input, SceneManager, ...).
//
// One frame, in order: posted main-thread work, input, scene starts, the physics steps due
// (component callbacks, then the simulation), updates, routines, late updates, drawing,
// end-of-frame routines, destroys that are due, then scene loads asked for during the frame.
public sealed class Runtime : IDisposable
{
    private static Runtime? current;

    public Runtime(long wallClockStartMilliseconds)
    {
        Clock = new GameClock(wallClockStartMilliseconds);
        current = this;
        MainThread.BindToCurrentThread();
    }

    public static Runtime? Current => current;

    public GameClock Clock { get; }
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    // A window host's way to drive its window's real mouse; none headless.
    public ISyntheticMouse? SyntheticMouse { get; set; }
    public IPhysicsSimulation? Physics { get; set; }
    // A window host draws one frame in this many (the others run without drawing), for scripted runs
    // that only check what is played; a frame with a screenshot asked for is drawn all the same.
    public int DrawEvery { get; set; } = 1;
    public bool IsPlaying => !IsDisposed;
    public bool IsQuitting { get; private set; }
    public bool IsQuitRequested { get; private set; }
    public bool IsDisposed { get; private set; }

    internal SceneSet Scenes { get; } = new();
    internal ComponentRegistry Components { get; } = new();
    internal RoutineScheduler Routines { get; } = new();
    internal DestroyQueue Destroys { get; } = new();
    internal DrawPass DrawPass { get; } = new();
    internal Meshes.Renderer3DList Renderers3D { get; } = new();

    private readonly List<string> screenshotRequests = new();

    // Called at the end of each frame, after destroys and scene loads (frame benchmarks and tests hook here).
    public event Action? FrameEnded;

    public static Runtime Require() => current ?? throw new InvalidOperationException("no game world is running: start a host first");

    // Whether the host's frame of this number (from 0) is drawn.
    public bool DrawsFrame(long frameNumber) => DrawEvery <= 1 || frameNumber % DrawEvery == 0;

    // Draws the world as it stands, without running a frame (a screenshot of a frame that was not drawn).
    public void Redraw(IDrawSurface surface) => DrawPass.Run(surface, Components.Drawables);

    public void RunFrame(double realSeconds, IDrawSurface? surface)
    {
        Clock.BeginFrame(realSeconds);
        MainThread.RunPending();
        Input.BeginFrame();
        InputSource?.Poll(Input);
        Components.RunStarts();
        RunPhysicsSteps();
        Components.RunUpdates();
        Routines.Resume(Clock, endOfFrame: false);
        Components.RunLateUpdates();
        if (surface is not null) DrawPass.Run(surface, Components.Drawables);
        Routines.Resume(Clock, endOfFrame: true);
        Destroys.RunDue(Clock.ScaledTime);
        Scenes.RunPendingLoads();
        FrameEnded?.Invoke();
    }

    // What the game saved or logged in the background is on disk before the app may be stopped.
    public void SetPaused(bool paused)
    {
        Components.SendPause(paused);
        if (!paused) return;
        SavedSettings.Flush();
        EngineLog.Flush();
    }

    public void SetFocused(bool focused)
    {
        if (!focused) Input.ReleaseAll();
        Components.SendFocus(focused);
        if (focused) return;
        SavedSettings.Flush();
        EngineLog.Flush();
    }

    public void RequestScreenshot(string path) => screenshotRequests.Add(path);

    // The screenshots asked for since the last call, for the host to write after the frame.
    public void TakeScreenshotRequests(List<string> into)
    {
        into.AddRange(screenshotRequests);
        screenshotRequests.Clear();
    }

    // Asks the host to end the game after this frame; components hear OnApplicationQuit first.
    public void RequestQuit() => IsQuitRequested = true;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsQuitting = true;
        Components.SendQuit();
        Scenes.UnloadAll();
        SavedSettings.Flush();
        EngineLog.Flush();
        IsDisposed = true;
        if (current == this) current = null;
    }

    private void RunPhysicsSteps()
    {
        var steps = Clock.TakeDuePhysicsSteps();
        for (var i = 0; i < steps; i++)
        {
            Clock.EnterPhysicsStep();
            try
            {
                Components.RunPhysicsSteps();
                Physics?.Step(Clock.PhysicsStep);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, "physics step failed");
            }
            finally
            {
                Clock.ExitPhysicsStep();
            }
        }
    }
}
