/*
 * Checks the animator helpers that run an action or end a routine when a clip finishes, and the
 * extensions that swap clips in an override controller. Timing tests put the controller from
 * Controller() on an animator, register the helper, run a counted number of frames and compare the
 * scaled time at which it acted. With a quarter second per frame, Intro lasts 4 frames, Loop 8 and
 * Jump 2. The override tests use the same controller but run no frames.
 */
using Quillo.Engine.Animation;
using Quillo.Engine.Routines;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Game.Tests.Foundation;
using Tolvar.Tools.Animations;

namespace Quillo.Game.Tests.Gameplay.Animation;

public sealed class AnimatorHelpersTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly AnimationClip intro = new("Intro", [], length: 1f);
    private readonly AnimationClip loop = new("Loop", [], isLooping: true, length: 2f);
    private readonly AnimationClip jump = new("Jump", [], length: 0.5f);

    // Quarter-second frames keep the clip times exact.
    public AnimatorHelpersTests() => world.Host.FrameSeconds = 0.25f;

    public void Dispose() => world.Dispose();

    // Intro plays once, then Loop goes round; Jump is reached by playing it; Empty has no clip.
    private AnimatorController Controller()
    {
        var introState = new AnimatorState("Intro", intro);
        var loopState = new AnimatorState("Loop", loop);
        // The order of the states matters: the override tests take the first three and so leave
        // out Empty, which has no clip.
        return new AnimatorController("Hero", [],
            [introState, loopState, new AnimatorState("Jump", jump), new AnimatorState("Empty", null)],
            [new AnimatorTransition(introState, loopState, [], HasExitTime: true, ExitTime: 1f)]);
    }

    private static Animator AnimatorWith(AnimatorController controller)
    {
        var animator = new SceneObject("Hero").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void The_action_runs_one_full_length_of_the_new_clip_after_the_change_is_seen()
    {
        var animator = AnimatorWith(Controller());
        var ranAt = new List<float>();

        animator.OnNextClipFinished(() => ranAt.Add(Time.ScaledTime));
        // Intro ends in the late update of the fourth frame; the change is seen in the fifth (1.25 s).
        world.RunFrames(12);
        Assert.Empty(ranAt);
        // The action runs in frame 13, at 3.25 s: the change is seen at 1.25 s and Loop lasts 2 s.
        // The frames after it show that it runs only once.
        world.RunFrames(4);

        Assert.Equal([3.25f], ranAt);
    }

    [Fact]
    public void An_animator_that_plays_no_clip_never_runs_the_action()
    {
        var animator = AnimatorWith(Controller());
        // Has to come before both registrations, since they look at the clip playing at that
        // moment.
        animator.Play("Empty");
        var runs = 0;

        animator.OnNextClipFinished(() => runs++);
        animator.OnClipFinished(() => runs++);
        world.RunFrames(2);
        // The watch saw no clip when it began, so a clip starting later does not count.
        animator.Play("Jump");
        // Forty frames are 10 s, far beyond the 0.5 s of Jump, so a watch that was still alive
        // would have fired.
        world.RunFrames(40);

        Assert.Equal(0, runs);
        Assert.Null(animator.GetCurrentClipInfo(1));
        Assert.Same(jump, animator.GetCurrentClipInfo(0)?.clip);
    }

    [Fact]
    public void A_finished_clip_runs_its_action_once_after_its_length()
    {
        var animator = AnimatorWith(Controller());
        var ranAt = new List<float>();

        animator.OnClipFinished(() => ranAt.Add(Time.ScaledTime));
        // Three seconds reach well into Loop, so the single entry at 1 s shows that later clips do
        // not run the action again.
        world.RunFrames(12);

        Assert.Equal([1f], ranAt);
    }

    [Fact]
    public void Waiting_for_a_looping_state_ends_when_its_first_loop_completes()
    {
        var animator = AnimatorWith(Controller());

        var routine = animator.StartRoutine(AnimatorUtils.PlayAndWaitAnimationEnd(animator, "Loop", 0));
        // Eight frames make up the 2 s of Loop, and the routine notices the completed loop one
        // frame later.
        world.RunFrames(8);
        Assert.True(routine.IsRunning);
        world.RunFrames(1);

        Assert.False(routine.IsRunning);
        // The end of the wait does not stop the animator, which stays in its looping state.
        Assert.True(animator.CurrentState.IsName("Loop"));
    }

    [Fact]
    public void Waiting_for_a_state_ends_as_soon_as_the_state_is_left()
    {
        var animator = AnimatorWith(Controller());
        var routine = animator.StartRoutine(AnimatorUtils.PlayAndWaitAnimationEnd(animator, "Jump", 0));
        // One frame is half of Jump's 0.5 s, so it is the change of state, not the end of the
        // clip, that finishes the wait.
        world.RunFrames(1);

        animator.Play("Intro");
        world.RunFrames(1);

        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Overrides_are_replaced_by_the_names_of_the_clips_they_replace()
    {
        var controller = Controller().GetOverrideController();
        var run = new AnimationClip("Run", [], length: 1f);
        var fall = new AnimationClip("Fall", [], length: 1f);

        controller.ReplaceAnimationBy("Nothing", run);
        // A name that matches no clip changes nothing, and null means that a clip has no override.
        Assert.All(controller.Clips, clip => Assert.Null(controller[clip]));

        controller.ReplaceAnimationBy("Loop", run);
        // ClipOf gives the override where there is one and the base clip otherwise, so only Loop's
        // state shows Run.
        Assert.Equal(["Intro", "Run", "Jump"], controller.States.Take(3).Select(state => controller.ClipOf(state)!.Name));

        controller.ReplaceAllAnimationsBy(fall);
        Assert.All(controller.Clips, clip => Assert.Same(fall, controller[clip]));

        // Names always refer to base clips: "Intro" is still found although Fall overrides it by
        // now. Loop is not listed and keeps Fall, and "Missing" is skipped.
        controller.ReplaceAllAnimationsBy([("Intro", run), ("Jump", run), ("Missing", fall)]);
        Assert.Equal(["Run", "Fall", "Run"], controller.States.Take(3).Select(state => controller.ClipOf(state)!.Name));
    }

    [Fact]
    public void The_overrides_list_reads_and_writes_by_base_clip_name_and_ignores_unknown_names()
    {
        var controller = Controller().GetOverrideController();
        var overrides = new AnimatorControllerExtensions.AnimationClipOverrides(controller.OverridesCount);
        // Fills the list with one entry per base clip, the base clip as key and its override as
        // value; the writes below need these entries to exist.
        controller.GetOverrides(overrides);

        overrides["Jump"] = loop;
        overrides["Unknown"] = loop;

        Assert.Equal(3, overrides.Count);
        Assert.Same(loop, overrides["Jump"]);
        Assert.Same(jump, overrides[2].Key);
        Assert.Null(overrides["Unknown"]);
        // A known clip without an override reads as null, just like an unknown name, so null does
        // not tell the two apart.
        Assert.Null(overrides["Intro"]);
    }
}
