using System.Collections;
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Engine.UI;
using Tolvar.Services.GameTools;

// Contacts, the finish test and the slow-motion finish.
public sealed partial class PlayerController
{
    protected override void OnCollisionEnter(Contact contact)
    {
        if (!finished) animationController?.SetState(PlayerState.Roll, false);
        if (contact.SceneObject.Name == FinishName)
        {
            if (_rb is not null && _rb.Velocity.Y >= 0f) checkFinish(contact);
            return;
        }
        SetRotation(contact);
    }

    protected override void OnCollisionStay(Contact contact)
    {
        if (finished) return;
        if (contact.SceneObject.Name == FinishName) checkFinish(contact);
        else SetRotation(contact);
    }

    // Rolling along a surface spins the body with the speed along it.
    public void SetRotation(Contact collision)
    {
        if (collision.PointCount < 1 || _rb is null) return;
        var normal = collision.GetPoint(0).Normal;
        var velocity = _rb.Velocity;
        var movesRight = velocity.X > 0f;
        var tangent = movesRight ? new Vector2(normal.Y, -normal.X) : new Vector2(-normal.Y, normal.X);
        _rb.AngularVelocity = (movesRight ? -1f : 1f) * MathF.Abs(Vector2.Dot(velocity, tangent)) * angularMultiplier;
    }

    // Finishes when the player is at or above the finish object and within its width of its centre.
    public void checkFinish(Contact other)
    {
        if (finished) return;
        var finish = other.Transform.Position;
        var own = Transform.Position;
        if (own.Y < finish.Y) return;
        var w = 0f;
        if (finishLine is not null)
        {
            var scale = finishLine.Transform.LocalScale;
            w = scale.Y * finishSize.Y + scale.X * finishSize.X;
        }
        if (own.X >= finish.X - w && own.X <= finish.X + w) Finish(other, false);
    }

    public void ForceFinish() => Finish(null, true);

    public void Finish(Contact? other, bool isForced)
    {
        if (finished) return;
        finished = true;
        var screens = Screens;
        if (screens?.levelClearedText is { } cleared) cleared.text = LevelClearedText;
        RaceGhostsManager.Instance?.PlayerFinished();
        if (screens is not null)
        {
            screens.updateProgressBar = false;
            screens.pauseButton?.SetActive(false);
            screens.HideSkipButton();
        }
        var velocity = _rb?.Velocity ?? Vector2.Zero;
        if (_rb is not null) _rb.AngularVelocity = 0f;
        if (velocity.LengthSquared() > 0f) Transform.Up = new Vector3(Vector2.Normalize(velocity), 0f);
        if (!isForced && confettisTemplate is not null)
        {
            var at = Transform.Position + new Vector3(velocity * 2f * Time.DeltaTime, 0f);
            var confettis = TakeConfettis(confettisTemplate, at);
            if (velocity.LengthSquared() > 0f) confettis.Transform.Up = new Vector3(Vector2.Normalize(velocity), 0f);
        }
        StartSlowMotion();
        if (other is { } landed) landed.Transform.Find(FinishEffectName)?.SceneObject.SetActive(true);
        ZoomOnPlayer();
        Ungrab();
        if (!isForced) animationController?.SetState(PlayerState.Finished, true);
        screens?.levelClearedText?.SceneObject.SetActive(true);
        Hub?.adsManagerOld?.ShowRatePopup(null, false);
        var place = Mode == LevelsManager.GameMode.Race ? RaceGhostsManager.Instance?.myRank ?? -1 : -1;
        Hub?.analyticsManager?.SendEnd(false, place);
    }

    // Copies the finish's confetti of the player template, switched off, when a level starts: the copy
    // costs a good part of a frame's budget, and the finish frame has the slow motion, the zoom and
    // the level's report to start besides. One copy waits at a time; a finish without one makes its own.
    public static void PrepareConfettis(PlayerController? template)
    {
        if (template?.confettisTemplate is not { } confettis) return;
        if (preparedConfettis is { IsDestroyed: false } && preparedFrom == confettis) return;
        preparedConfettis = SceneObject.InstantiateInactive(confettis);
        preparedFrom = confettis;
    }

    // The waiting copy of this template, placed and switched on; else a new one.
    private static SceneObject TakeConfettis(SceneObject template, Vector3 at)
    {
        var prepared = preparedConfettis;
        preparedConfettis = null;
        if (prepared is null || prepared.IsDestroyed || preparedFrom != template || !template.ActiveSelf)
        {
            if (prepared is { IsDestroyed: false }) Destroy(prepared);
            return Instantiate(template, at, Quaternion.Identity);
        }
        prepared.Transform.Position = at;
        prepared.Transform.Rotation = Quaternion.Identity;
        prepared.SetActive(true);
        return prepared;
    }

    // The camera closes in on the player, its vertical bounds widened so the zoom is not clipped.
    public void ZoomOnPlayer()
    {
        if (forwardFocus is { IsDestroyed: false } focus)
        {
            focus.leftFocus = 0f;
            focus.rightFocus = 0f;
            focus.transitionSmoothness = ZoomFocusSmoothness;
        }
        var zoomed = camera;
        if (zoomed is not null)
        {
            Extensions.CountTo(initialCameraZoom, cameraZoomOnEndGame, ZoomSeconds, size =>
            {
                if (!zoomed.IsDestroyed) zoomed.orthographicSize = size;
            }, null, Easings.EasingFunctions.SineEaseInOut);
        }
        var setter = Hub?.levelManager?.cameraBoundariesSetter;
        var bounds = setter?.bounds;
        if (setter is null || bounds is null) return;
        Extensions.CountTo(0f, ZoomBoundaryWidening, ZoomSeconds, v =>
        {
            if (bounds.IsDestroyed) return;
            bounds.topBoundary = setter.topBoundary + v;
            bounds.bottomBoundary = setter.botBoundary - v;
        });
    }

    // Shows the arrow that points towards the finish while its marker is off screen.
    public void DrawFinishArrow()
    {
        var screens = Screens;
        if (screens is null || finishLine is null || camera is null) return;
        var right = screens.rightArrowImg;
        var left = screens.leftArrowImg;
        if (finishLine.IsVisible)
        {
            right?.SceneObject.SetActive(false);
            left?.SceneObject.SetActive(false);
            return;
        }
        var finish = finishLine.Transform.Position;
        var towardsRight = finish.X - camera.Transform.Position.X > 0f;
        var shown = towardsRight ? right : left;
        (towardsRight ? left : right)?.SceneObject.SetActive(false);
        if (shown is null) return;
        shown.SceneObject.SetActive(true);
        var screenY = camera.WorldToScreenPoint(new Vector2(finish.X, finish.Y)).Y;
        MoveToScreenY(shown, screenY);
    }

    // Game time slows from 1 to 0.05 over a second of real time; a second later the end screen shows.
    // A pause (time scale 0) holds both where they are and the resume goes on from there; the routine
    // runs on the player, so going home, which takes the player away, cancels the end screen.
    private void StartSlowMotion()
    {
        endScreenPending = true;
        StartRoutine(SlowMotion());
    }

    // A player taken away before its end screen leaves the game at normal speed.
    private void LeaveSlowMotion()
    {
        if (!endScreenPending) return;
        endScreenPending = false;
        Extensions.SetTimeScale(1f);
    }

    private IEnumerator SlowMotion()
    {
        var slowed = 0.0;
        var lastTime = Time.RealtimeSinceStartupAsDouble;
        while (slowed < SlowMotionSeconds)
        {
            if (!IsGamePaused) Extensions.SetTimeScale(1f + (SlowMotionScale - 1f) * Easings.Interpolate((float)(slowed / SlowMotionSeconds), Easings.EasingFunctions.CircularEaseOut));
            yield return null;
            slowed += RunningSeconds(ref lastTime);
        }
        var waited = 0.0;
        while (true)
        {
            if (!IsGamePaused) Extensions.SetTimeScale(SlowMotionScale);
            if (waited >= EndScreenDelay) break;
            yield return null;
            waited += RunningSeconds(ref lastTime);
        }
        EndLevel();
    }

    // The pause page and an ad stop the game with a time scale of 0; the slow motion never reaches it.
    private static bool IsGamePaused => Time.TimeScale == 0f;

    // Real seconds since the last call, none while the game is paused.
    private static double RunningSeconds(ref double lastTime)
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        var elapsed = IsGamePaused ? 0.0 : now - lastTime;
        lastTime = now;
        return elapsed;
    }

    private void EndLevel()
    {
        endScreenPending = false;
        Extensions.SetTimeScale(1f);
        if (!IsDestroyed) ghostController?.StopRecording();
        Screens?.ShowEndGame();
    }

    // The arrow keeps its anchoring; only its height follows the finish on screen.
    private static void MoveToScreenY(UIImage arrow, float screenY)
    {
        var rect = arrow.RectTransform;
        var (min, max) = rect.ScreenBounds;
        var middle = (min.Y + max.Y) / 2f;
        var placed = rect.AnchoredPosition;
        var scale = max.Y - min.Y > 0f && rect.Size.Y > 0f ? (max.Y - min.Y) / rect.Size.Y : 1f;
        rect.AnchoredPosition = placed with { Y = placed.Y + (screenY - middle) / scale };
    }
}
