using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Input;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Game.Autoplay;

namespace Quillo.Game.App;

// Plays an input script into the game in place of the mouse, through the engine's own input path:
// each frame it hands over the steps due and the presses and releases of a stored plan being
// played, asks for the screenshots and ends the run at "quit". Installed, it also fixes the frame
// time and the random seed, so a scripted run in the window plays frame for frame as it does headless.
public sealed class InputScriptPlayer : IInputSource
{
    public const float FrameSeconds = AutoplayWorld.FrameSeconds;

    private readonly InputScript script;
    private int frame;
    private int lastStepFrame;
    private int next;

    // The plan being played: its level, its inputs from the frame it counts from, and whether a
    // level was already being played when it began.
    private InputScriptStep plan;
    private List<(int Frame, bool Press)> planInputs = [];
    private int planStart;
    private int nextInput;
    private bool wasInGame;

    public InputScriptPlayer(InputScript script)
    {
        this.script = script;
    }

    public bool IsFinished => AreStepsDone && !IsPlanPlaying;

    private bool AreStepsDone => next >= script.Steps.Count;

    private bool IsPlanPlaying => nextInput < planInputs.Count;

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
        CarryDueSteps(state);
        PlayPlan(state);
    }

    private void CarryDueSteps(InputState state)
    {
        while (!AreStepsDone)
        {
            var step = script.Steps[next];
            var due = step.DueFrame(lastStepFrame);
            if (due > frame) return;
            if (step.Action == InputScriptAction.Wait && !IsWaitOver(step, due)) return;
            if (step.Action == InputScriptAction.Plan && !IsPlanFooting(due)) return;
            Carry(step, state);
            if (AreStepsDone) return;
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

    // A level started in this frame plays on the footing the autoplayer found its plans on; at a time
    // scale of 1 that comes once every physics cycle.
    private bool IsPlanFooting(int due)
    {
        var clock = Runtime.Require().Clock;
        // The frame has begun: its own time is already counted.
        if (AutoplayWorld.IsPlanStart(AutoplayWorld.PhysicsTimeOwed(clock) - clock.DeltaTime)) return true;
        if (frame - due >= AutoplayWorld.PhysicsCycleFrames) Fail("the physics clock did not come to the point plans start at (is the game paused?)");
        return false;
    }

    private void StartPlan(InputScriptStep step)
    {
        if (IsPlanPlaying)
        {
            Fail($"a plan is still playing when the plan of {step.Mode} {step.Level} is due");
            return;
        }
        var stored = AutoplayPlan.Load(step.Mode, step.Level);
        if (stored is null)
        {
            Fail($"no stored plan for {step.Mode} {step.Level}");
            return;
        }
        plan = step;
        planInputs = AutoplayRunner.Schedule(stored.Swings);
        planStart = frame;
        nextInput = 0;
        wasInGame = IsInGame();
    }

    // The plan's inputs due this frame, at the point the autoplayer presses; the frame after the
    // plan's first one, the level must have started in it.
    private void PlayPlan(InputState state)
    {
        if (!IsPlanPlaying) return;
        var planFrame = frame - planStart;
        if (planFrame == 1 && StartProblem() is { } problem)
        {
            Fail(problem);
            return;
        }
        while (IsPlanPlaying && planInputs[nextInput].Frame <= planFrame)
        {
            if (planInputs[nextInput].Press) state.PointerPressed(AutoplayRunner.PressPoint);
            else state.PointerReleased(AutoplayRunner.PressPoint);
            nextInput++;
        }
    }

    private string? StartProblem()
    {
        if (wasInGame || !IsInGame()) return $"the level of the plan {plan.Mode} {plan.Level} did not start in the plan's first frame: start it in the step right after the plan, at +0";
        var hub = GameManager.Instance;
        var mode = hub?.levelManager?.gameMode;
        var level = hub?.modeManager?.unlockModes.GetValueOrDefault(plan.Mode)?.GetCurrentLevel(false);
        if (mode != plan.Mode || level != plan.Level) return $"the plan is for {plan.Mode} {plan.Level}, but {mode} {level} started";
        return null;
    }

    private static bool IsInGame() => GameManager.Instance?.uiManager?.inGameCanvas is { ActiveInHierarchy: true };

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
            case InputScriptAction.Plan:
                StartPlan(step);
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
        nextInput = planInputs.Count;
        EngineLog.Error($"input script stopped at frame {frame}: {reason}");
        AppInfo.Quit();
    }
}
