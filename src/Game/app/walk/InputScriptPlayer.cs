using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Input;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Quillo.Game.Autoplay;
using Tolvar.Services.GameTools.Pooling;

namespace Quillo.Game.App;

// Plays an input script into the game in place of the mouse, through the engine's own input path:
// each frame it hands over the steps due and the presses and releases of a stored plan being
// played, asks for the screenshots and ends the run at "quit". Installed, it also fixes the frame
// time and the random seed, so a scripted run in the window plays frame for frame as it does headless.
// With "mouse window" the window's own input stays the source: the script's presses and releases
// are made on the window's real mouse, and each is read back from it in the frame it is due.
public sealed class InputScriptPlayer : IInputSource
{
    public const float FrameSeconds = AutoplayWorld.FrameSeconds;
    private static readonly Vector2 DesignCentre = new(DesignResolution.Width / 2f, DesignResolution.Height / 2f);

    private readonly InputScript script;
    private readonly IInputSource? windowInput;
    private readonly ISyntheticMouse? mouse;
    private int frame;
    private const int ProgressFrames = 300;
    private int lastStepFrame;
    private int next;

    // The plan being played: its level, its inputs from the frame it counts from, and whether a
    // level was already being played when it began.
    private InputScriptStep plan;
    private List<(int Frame, bool Press)> planInputs = [];
    private int planStart;
    private int nextInput;
    private bool wasInGame;
    private int planFinishFrame;
    private bool isPlanLevelWatched;
    private bool isPlanPressed;

    public InputScriptPlayer(InputScript script, IInputSource? windowInput = null, ISyntheticMouse? mouse = null)
    {
        this.script = script;
        this.windowInput = windowInput;
        this.mouse = mouse;
    }

    public bool IsFinished => AreStepsDone && !IsPlanPlaying;

    private bool AreStepsDone => next >= script.Steps.Count;

    private bool IsPlanPlaying => nextInput < planInputs.Count;

    // The plans whose level finished on the frame the autoplayer finished it, and those finished on another.
    public int PlansWon { get; private set; }
    public int PlansOffTheirFrame { get; private set; }

    // Why the script stopped before its end, when it did.
    public string? Failure { get; private set; }

    // Puts the script in charge of the running world's input, clock and random draws.
    public static InputScriptPlayer Install(InputScript script, Runtime runtime)
    {
        var player = script.UsesWindowMouse ? new InputScriptPlayer(script, runtime.InputSource, runtime.SyntheticMouse) : new InputScriptPlayer(script);
        runtime.Clock.CaptureDeltaTime = FrameSeconds;
        runtime.DrawEvery = script.DrawEvery;
        EngineRandom.InitState(script.Seed);
        runtime.InputSource = player;
        if (script.UsesWindowMouse) player.StartWindowMouse();
        return player;
    }

    public void Poll(InputState state)
    {
        windowInput?.Poll(state);
        frame++;
        // A run's watcher (a test waiting on it) sees it making progress.
        if (frame % ProgressFrames == 0) EngineLog.Debug($"input script: frame {frame}");
        // The pointer goes into the window, button up, before any step: whatever entering it
        // changes (the window's focus) is over by the time the script presses.
        if (frame == 1 && windowInput is not null && !Point(state, DesignCentre, isDown: false)) return;
        CarryDueSteps(state);
        PlayPlan(state);
    }

    private void StartWindowMouse()
    {
        if (mouse is null || windowInput is null)
        {
            Fail("\"mouse window\" plays through the game window's real mouse, and this run has no window (headless)");
            return;
        }
        if (!mouse.TryStart(out var problem))
        {
            Fail("the window's mouse cannot be driven: " + problem);
            return;
        }
        EngineLog.Log("input script: presses and releases are made on the window's mouse");
    }

    // A press or release: handed to the state, or made on the window's mouse and read back from it.
    private bool Point(InputState state, Vector2 position, bool isDown)
    {
        if (windowInput is null || mouse is null)
        {
            if (isDown) state.PointerPressed(position);
            else state.PointerReleased(position);
            return true;
        }
        if (!mouse.TrySet(position, isDown, out var problem))
        {
            Fail(problem);
            return false;
        }
        windowInput.Poll(state);
        return true;
    }

    // A press and release at once: headless, handed to the state together; in the window, made on its
    // mouse without waiting between them and read back through the window's input.
    private void Click(InputState state, Vector2 position)
    {
        if (windowInput is null || mouse is null)
        {
            state.PointerPressed(position);
            state.PointerReleased(position);
            return;
        }
        if (!mouse.TryClick(position, out var problem))
        {
            Fail(problem);
            return;
        }
        windowInput.Poll(state);
    }

    // A key held or let go: handed to the state, or made on the window's keyboard and read back from it.
    private void SetKey(InputState state, Key key, bool isDown)
    {
        if (windowInput is null || mouse is null)
        {
            if (isDown) state.KeyPressed(key);
            else state.KeyReleased(key);
            return;
        }
        if (!mouse.TrySetKey(key, isDown, out var problem))
        {
            Fail(problem);
            return;
        }
        windowInput.Poll(state);
    }

    private void CarryDueSteps(InputState state)
    {
        while (!AreStepsDone)
        {
            var step = script.Steps[next];
            var due = step.DueFrame(lastStepFrame);
            if (due > frame) return;
            if (step.Action == InputScriptAction.Wait && !IsWaitOver(step, due)) return;
            if (step.Action == InputScriptAction.Clear && !IsCleared(step, due, state)) return;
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

    // Pop-ups close on the back key one at a time, each with its own animation: a press every so often
    // until none is shown.
    private const int ClearSpacing = 40;

    private bool IsCleared(InputScriptStep step, int due, InputState state)
    {
        if (!BackKeyTarget.IsAnyShown()) return true;
        if (frame - due >= step.Frames)
        {
            Fail($"a pop-up was still shown after {step.Frames} frames of the back key");
            return false;
        }
        if ((frame - due) % ClearSpacing != 0) return false;
        state.KeyPressed(Key.Back);
        state.KeyReleased(Key.Back);
        return false;
    }

    // A level started in this frame plays on the footing the autoplayer found its plans on: it is
    // built owing the physics one frame's time. The physics clock is lined up with that point of its
    // six-frame cycle (this frame runs no step), wherever the menu or the levels before left it; a
    // paused or slowed game cannot start a plan.
    private bool IsPlanFooting(int due)
    {
        var clock = Runtime.Require().Clock;
        if (clock.TimeScale == 1f && clock.PhysicsStep == GameClock.DefaultPhysicsStep)
        {
            clock.PhysicsTimeOwed = AutoplayWorld.FrameSeconds;
            return true;
        }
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
        AutoplayWorld.SeedLevel();
        planInputs = AutoplayRunner.Schedule(stored.Swings);
        // The level starts in this frame; its first frame of play, the plan's frame 0, is the next.
        planStart = frame + 1;
        nextInput = 0;
        isPlanPressed = false;
        planFinishFrame = stored.FinishFrame;
        isPlanLevelWatched = true;
        wasInGame = IsInGame();
    }

    // The plan's inputs due this frame, at the point the autoplayer presses; in the plan's first
    // frame, the level must have started in the frame before.
    private void PlayPlan(InputState state)
    {
        ReportPlanFinish(state);
        if (!IsPlanPlaying || frame < planStart) return;
        var planFrame = frame - planStart;
        if (planFrame == 0 && StartProblem() is { } problem)
        {
            Fail(problem);
            return;
        }
        while (IsPlanPlaying && planInputs[nextInput].Frame <= planFrame)
        {
            isPlanPressed = planInputs[nextInput].Press;
            Point(state, AutoplayRunner.PressPoint, planInputs[nextInput++].Press);
        }
    }

    // Says when the plan's level is finished, and whether on the frame the autoplayer finished it,
    // so that a run in the window shows it played as headless.
    private void ReportPlanFinish(InputState state)
    {
        if (!isPlanLevelWatched || frame <= planStart || PlayerController.player is not { finished: true }) return;
        isPlanLevelWatched = false;
        // The autoplayer's run ends at the finish: a plan whose last swing holds on lets go here, or
        // the held pointer would swallow the end page's taps.
        nextInput = planInputs.Count;
        if (isPlanPressed && Point(state, AutoplayRunner.PressPoint, isDown: false)) isPlanPressed = false;
        // The finish was seen in the frame before this one.
        var finishedAt = frame - 1 - planStart;
        var isOwnFrame = finishedAt == planFinishFrame;
        if (isOwnFrame) PlansWon++;
        else PlansOffTheirFrame++;
        var verdict = isOwnFrame ? "on the plan's own frame" : $"the plan finished it at frame {planFinishFrame}";
        EngineLog.Log($"input script: {plan.Mode} {plan.Level} finished at plan frame {finishedAt}, {verdict}");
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
                Point(state, step.Position, isDown: true);
                break;
            case InputScriptAction.Release:
                Point(state, step.Position, isDown: false);
                break;
            case InputScriptAction.Tap:
                if (Point(state, step.Position, isDown: true)) Point(state, step.Position, isDown: false);
                break;
            case InputScriptAction.Click:
                Click(state, step.Position);
                break;
            case InputScriptAction.Key:
                state.KeyPressed(step.Key);
                state.KeyReleased(step.Key);
                break;
            case InputScriptAction.KeyDown:
            case InputScriptAction.KeyUp:
                SetKey(state, step.Key, step.Action == InputScriptAction.KeyDown);
                break;
            case InputScriptAction.Shot:
                ScreenCapture.CaptureScreenshot(step.Text);
                break;
            case InputScriptAction.Plan:
                StartPlan(step);
                break;
            case InputScriptAction.Restart:
                RestartGameScene();
                break;
            case InputScriptAction.Seed:
                EngineRandom.InitState(step.Seed);
                break;
            case InputScriptAction.Quit:
                AppInfo.Quit();
                break;
        }
    }

    // A level played after others in one run meets what they left behind: the physics simulation's
    // numbering and order of its shapes and contacts, the pool's balls, the player's statics. A new
    // game scene on a new simulation puts the next level on the footing of a fresh start. The skin
    // pop-up keeps itself across loads once used, and the new scene brings its own: the old one goes.
    private static void RestartGameScene()
    {
        PoolingManager.DestroyForRestart();
        foreach (var popup in SceneObject.FindObjectsOfType<SkinPopupManager>(includeInactive: true)) SceneObject.Destroy(popup.SceneObject);
        PlayerController.ForgetLevel();
        LevelsManager.currentSpawnName = "Spawn";
        SceneManager.LoadSceneWithNewPhysics(GameScenes.GameScene);
        EngineLog.Log("input script: the game scene starts again on a new physics simulation");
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
