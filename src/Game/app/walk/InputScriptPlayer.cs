using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Input;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Game.App;

// Plays an input script into the game in place of the mouse, through the engine's own input path:
// each frame it hands over the steps due, asks for the screenshots and ends the run at "quit".
// Installed, it also fixes the frame time and the random seed, so a scripted run in the window
// plays frame for frame as it does headless.
public sealed class InputScriptPlayer : IInputSource
{
    public const float FrameSeconds = 1f / 60f;

    private readonly InputScript script;
    private int frame;
    private int lastStepFrame;
    private int next;

    public InputScriptPlayer(InputScript script)
    {
        this.script = script;
    }

    public bool IsFinished => next >= script.Steps.Count;

    // Why the script stopped before its end, when it did.
    public string? Failure { get; private set; }

    // Puts the script in charge of the running world's input, clock and random draws.
    public static InputScriptPlayer Install(InputScript script, Runtime runtime)
    {
        var player = new InputScriptPlayer(script);
        runtime.Clock.CaptureDeltaTime = FrameSeconds;
        EngineRandom.InitState(script.Seed);
        runtime.InputSource = player;
        return player;
    }

    public void Poll(InputState state)
    {
        frame++;
        while (!IsFinished)
        {
            var step = script.Steps[next];
            var due = step.DueFrame(lastStepFrame);
            if (due > frame) return;
            if (step.Action == InputScriptAction.Wait && !IsWaitOver(step, due)) return;
            Carry(step, state);
            lastStepFrame = frame;
            next++;
        }
    }

    private bool IsWaitOver(InputScriptStep step, int due)
    {
        if (SceneObject.Find(step.Text) is not null) return true;
        if (step.Frames <= 0 || frame - due < step.Frames) return false;
        Fail($"'{step.Text}' was not shown within {step.Frames} frames");
        return false;
    }

    private void Carry(InputScriptStep step, InputState state)
    {
        switch (step.Action)
        {
            case InputScriptAction.Press:
                state.PointerPressed(step.Position);
                break;
            case InputScriptAction.Release:
                state.PointerReleased(step.Position);
                break;
            case InputScriptAction.Tap:
                state.PointerPressed(step.Position);
                state.PointerReleased(step.Position);
                break;
            case InputScriptAction.Key:
                state.KeyPressed(step.Key);
                state.KeyReleased(step.Key);
                break;
            case InputScriptAction.Shot:
                ScreenCapture.CaptureScreenshot(step.Text);
                break;
            case InputScriptAction.Quit:
                AppInfo.Quit();
                break;
        }
    }

    private void Fail(string reason)
    {
        Failure = reason;
        next = script.Steps.Count;
        EngineLog.Error($"input script stopped at frame {frame}: {reason}");
        AppInfo.Quit();
    }
}
