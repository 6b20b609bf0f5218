/*
 * Drives an Animator frame by frame and checks its states, parameters, transitions and the values
 * its clips write. Most tests build the same button with Button(), steer it with Play or the
 * parameter setters, run frames of 0.1 s and compare the current state and its normalized time. A
 * frame that takes a transition enters the new state at time 0, so only the frames after it
 * advance the clip; after Play, the very next frame already advances. The expected times rest on
 * that difference.
 */
using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    // A button that pops in once shown (trigger), pulses while "Hot" (bool), and falls back to idle.
    private const string ButtonController = """
        {
          "parameters": [
            {"name": "Show", "type": "trigger"},
            {"name": "Hot", "type": "bool"},
            {"name": "State", "type": "int", "default": 0}
          ],
          "clips": [
            {"name": "Hidden", "tracks": [{"property": "scale", "keys": [{"time": 0, "value": 0}]}]},
            {"name": "Pop", "tracks": [
              {"property": "scale", "keys": [{"time": 0, "value": 0}, {"time": 0.5, "value": 1}]},
              {"path": "Label", "property": "alpha", "keys": [{"time": 0, "value": 0}, {"time": 0.2, "value": 1}]}
            ]},
            {"name": "Pulse", "loop": true, "tracks": [{"property": "rotation", "keys": [{"time": 0, "value": 0}, {"time": 1, "value": 360}]}]}
          ],
          "states": [
            {"name": "Hidden", "clip": "Hidden"},
            {"name": "Pop", "clip": "Pop"},
            {"name": "Idle"},
            {"name": "Pulse", "clip": "Pulse", "speed": 2}
          ],
          "transitions": [
            {"from": "Hidden", "to": "Pop", "conditions": [{"parameter": "Show"}]},
            {"from": "Pop", "to": "Idle", "hasExitTime": true, "exitTime": 1},
            {"from": "Idle", "to": "Pulse", "conditions": [{"parameter": "Hot", "mode": "if"}]},
            {"from": "Pulse", "to": "Idle", "conditions": [{"parameter": "Hot", "mode": "ifNot"}]},
            {"to": "Hidden", "conditions": [{"parameter": "State", "mode": "equals", "threshold": 9999}]}
          ]
        }
        """;

    /// <summary>
    /// All frame counts in the tests are worked out for this 0.1 s step; changing it shifts every
    /// expected time.
    /// </summary>
    private readonly AnimationWorld world = new(frameSeconds: 0.1f);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a button with a "Label" child, the name the Pop clip's alpha track uses as its path.
    /// ButtonController names no default state, so the animator starts in Hidden, the first one
    /// listed.
    /// </summary>
    private (Animator Animator, AnimationWorld.Visual Label) Button()
    {
        var button = new SceneObject("Button");
        var label = new SceneObject("Label");
        label.Transform.SetParent(button.Transform);
        var visual = label.AddComponent<AnimationWorld.Visual>();
        var animator = button.AddComponent<Animator>();
        animator.Controller = world.LoadController(ButtonController);
        return (animator, visual);
    }

    [Fact]
    public void A_trigger_moves_on_once_and_is_used_up_and_an_exit_time_leaves_a_played_clip()
    {
        var (animator, label) = Button();
        world.Host.RunFrames(3);
        Assert.True(animator.CurrentState.IsName("Hidden"));
        // The scale keyframe holds the single number 0, which is applied to all three axes.
        Assert.Equal(Vector3.Zero, animator.Transform.LocalScale);

        animator.SetTrigger("Show");
        // The first frame takes the transition and enters Pop at 0; the other two bring it to 0.2
        // s. Pop lasts 0.5 s, its longest track, so the normalized time is 0.2 / 0.5 = 0.4.
        world.Host.RunFrames(3);

        Assert.Equal("Pop", animator.CurrentState.Name);
        Assert.Equal(0.4f, animator.CurrentState.NormalizedTime, precision: 4);
        Assert.Equal(0.4f, animator.Transform.LocalScale.X, precision: 4);
        // The label's alpha track ends at 0.2 s, so it is already full while the scale is still
        // growing.
        Assert.Equal(255, label.Color.A);

        // These frames reach 0.3, 0.4 and 0.5 s. At 0.5 s the normalized time is 1, the exit time,
        // and the same frame moves on to Idle. Idle has no clip, so the scale stays at Pop's final
        // value.
        world.Host.RunFrames(3);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);

        // The trigger was used up by the first transition: back in Hidden, nothing moves on.
        animator.Play("Hidden");
        world.Host.RunFrame();
        Assert.Equal("Hidden", animator.CurrentState.Name);
    }

    [Fact]
    public void A_bool_holds_a_looping_state_and_clearing_it_leaves()
    {
        var (animator, _) = Button();
        animator.Play("Idle");
        animator.SetBool("Hot", true);
        // This frame only takes the transition, leaving Pulse at time 0 for the count below.
        world.Host.RunFrame();
        Assert.Equal("Pulse", animator.CurrentState.Name);

        // The state plays at twice the speed: 1.2 s of a 1 s loop after 6 more frames.
        world.Host.RunFrames(6);
        // Normalized time keeps counting past 1 in a loop, while the pose uses only the fraction:
        // 0.2 of 360 degrees is 72.
        Assert.Equal(1.2f, animator.CurrentState.NormalizedTime, precision: 4);
        Assert.True(animator.CurrentState.IsLooping);
        Assert.Equal(72f, animator.Transform.LocalEulerAngles.Z, precision: 2);

        // The transition out of Pulse has no exit time, so it leaves in the next frame, in the
        // middle of a turn.
        animator.SetBool("Hot", false);
        world.Host.RunFrame();
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    /// <summary>
    /// The transition to Hidden gives no "from" and so applies in any state, and its condition
    /// still holds once Hidden has been reached.
    /// </summary>
    [Fact]
    public void A_transition_from_any_state_does_not_restart_the_state_it_leads_to()
    {
        var (animator, _) = Button();
        animator.Play("Pulse");
        animator.SetInteger("State", 9999);
        world.Host.RunFrame();
        Assert.Equal("Hidden", animator.CurrentState.Name);

        // If the transition fired again in each frame, the time would stay at 0; instead it grows
        // over four frames to 0.4.
        world.Host.RunFrames(4);

        Assert.Equal("Hidden", animator.CurrentState.Name);
        Assert.Equal(0.4f, animator.CurrentState.NormalizedTime, precision: 4);
    }

    [Fact]
    public void The_animator_speed_scales_the_frame_time_and_time_scale_zero_holds_it()
    {
        var (animator, _) = Button();
        animator.Play("Pop");
        animator.speed = 0.5f;
        // Four frames at half speed give 0.2 s of the 0.5 s clip, hence 0.4. Play entered the
        // state, so no frame goes to a transition.
        world.Host.RunFrames(4);
        Assert.Equal(0.4f, animator.CurrentState.NormalizedTime, precision: 4);

        Engine.Time.Time.TimeScale = 0f;
        world.Host.RunFrames(4);
        Assert.Equal(0.4f, animator.CurrentState.NormalizedTime, precision: 4);
    }

    /// <summary>
    /// No frame runs between setting the controller and the checks, so the restart has to happen in
    /// the setter itself.
    /// </summary>
    [Fact]
    public void Swapping_the_controller_starts_over_in_its_default_state_with_its_defaults()
    {
        var (animator, _) = Button();
        animator.SetInteger("State", 3);
        animator.Play("Pulse");
        world.Host.RunFrames(2);

        animator.Controller = world.LoadController("""
            {"parameters": [{"name": "State", "type": "int", "default": 7}],
             "states": [{"name": "Wait"}, {"name": "Done"}],
             "defaultState": "Done",
             "transitions": [{"from": "Wait", "to": "Done", "hasExitTime": true}]}
            """);

        // "defaultState" wins over the order of the list, in which Wait comes first.
        Assert.Equal("Done", animator.CurrentState.Name);
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);
        // The new default of 7 replaces the 3 set under the old controller, although both
        // controllers declare a parameter of this name.
        Assert.Equal(7, animator.GetInteger("State"));
        Assert.False(animator.HasParameter("Hot"));
    }

    [Fact]
    public void Re_enabling_the_animator_starts_it_over()
    {
        var (animator, _) = Button();
        animator.Play("Pulse");
        animator.SetTrigger("Show");
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal("Hidden", animator.CurrentState.Name);

        // A trigger that survived the restart would lead from Hidden to Pop in this frame, so
        // staying put shows that Show was cleared too.
        world.Host.RunFrame();
        Assert.Equal("Hidden", animator.CurrentState.Name);
    }

    // A page's animators go off and on with the page: each time on costs no memory, and the
    // tracks find the objects that are there now, not those of the last time.
    [Fact]
    public void Re_enabling_allocates_nothing_and_binds_the_tracks_to_the_objects_there_now()
    {
        var (animator, oldLabel) = Button();
        // One round goes first so that one-time costs, such as compiling the methods, fall outside
        // the measurement.
        animator.Enabled = false;
        animator.Enabled = true;
        // The counter covers this thread only, so tests running in parallel do not add to it.
        // Nothing but the off and on may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.Enabled = false;
        animator.Enabled = true;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        animator.Enabled = false;
        // The swap is made while the animator is off, so enabling it has to look up "Label" again.
        oldLabel.SceneObject.Transform.SetParent(null);
        var label = new SceneObject("Label");
        label.Transform.SetParent(animator.Transform);
        var visual = label.AddComponent<AnimationWorld.Visual>();
        // Gives the detached label an alpha of its own, to be compared after the animation has
        // run.
        oldLabel.Color = oldLabel.Color with { A = 128 };
        animator.Enabled = true;
        animator.SetTrigger("Show");
        // The first frame enters Pop and the second plays 0.1 s of it, half of the label's 0.2 s
        // fade, so the new label must be below its starting 255.
        world.Host.RunFrame();
        world.Host.RunFrame();
        Assert.Equal("Pop", animator.CurrentState.Name);
        Assert.Equal(128, oldLabel.Color.A);
        Assert.True(visual.Color.A < 255);
    }

    [Fact]
    public void An_override_controller_plays_its_own_clips_in_the_shared_states()
    {
        var (animator, _) = Button();
        var baseController = animator.Controller!;
        var overrides = new AnimatorOverrideController(baseController);
        // The empty path means the animator's own object, and 3 is how many numbers of the Vector4
        // count. One keyframe holds the scale at 2.
        var bigPop = new AnimationClip("BigPop", [new AnimationTrack("", AnimatedProperty.Scale, 3, [new Keyframe(0f, new Vector4(2, 2, 2, 0))])]);
        overrides["Pop"] = bigPop;
        // The base controller has no clip of this name, so the entry is dropped and reads back as
        // null below.
        overrides["NoSuchClip"] = bigPop;
        animator.Controller = overrides;

        animator.Play("Pop");
        world.Host.RunFrame();

        Assert.Equal(new Vector3(2, 2, 2), animator.Transform.LocalScale);
        Assert.Same(bigPop, animator.CurrentClip);
        Assert.Null(overrides["NoSuchClip"]);
        var pairs = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        overrides.GetOverrides(pairs);
        // The list follows the base controller's clips in order, with a null value for those not
        // replaced. The count of 3 is therefore the number of clips, not of replacements.
        Assert.Equal(new[] { "Hidden:", "Pop:BigPop", "Pulse:" }, pairs.Select(pair => pair.Key.Name + ":" + pair.Value?.Name));
        Assert.Equal(3, overrides.OverridesCount);
        // An override laid over another one still gives the inner one's replacement.
        Assert.Same(bigPop, new AnimatorOverrideController(overrides)["Pop"]);
    }

    // Conditions read the parameters their controller declares, also through an override controller
    // over it; a condition on a parameter the controller lacks never holds.
    [Fact]
    public void Transitions_test_the_declared_parameters_under_an_override_too_and_an_undeclared_one_never_holds()
    {
        var (animator, _) = Button();
        animator.Controller = new AnimatorOverrideController(animator.Controller!);
        animator.SetTrigger("Show");
        world.Host.RunFrame();
        Assert.Equal("Pop", animator.CurrentState.Name);

        var idle = new AnimatorState("Idle", null);
        var away = new AnimatorState("Away", null);
        var go = new AnimatorParameter("Go", AnimatorParameterType.Trigger, 0f);
        // IfNot is the telling mode here: if a missing parameter were read as false, the condition
        // would hold and, with Go set, the animator would move to Away.
        animator.Controller = new AnimatorController("lacking", [go], [idle, away],
        [
            new AnimatorTransition(idle, away, [new AnimatorCondition("Go", AnimatorConditionMode.If), new AnimatorCondition("Missing", AnimatorConditionMode.IfNot)]),
        ]);
        animator.SetTrigger("Go");
        world.Host.RunFrames(3);
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_warned_about_once_and_change_nothing()
    {
        using var log = new LogCapture();
        var (animator, _) = Button();

        animator.SetBool("Missing", true);
        animator.SetBool("Missing", true);
        // State is declared as an int, so setting it as a float is refused and its value stays 0.
        animator.SetFloat("State", 2f);
        animator.Play("Nowhere");

        Assert.Equal("Hidden", animator.CurrentState.Name);
        Assert.Equal(0, animator.GetInteger("State"));
        // Four calls give three warnings: one for both uses of "Missing", one for the wrong type
        // and one for the unknown state.
        Assert.Equal(3, log.At(LogLevel.Warning).Count());
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("is a Int, not a Float"));
    }
}
