/*
 * Checks how Target moves between its three states and keeps the halo and the animator's number in
 * step with them. The constructor builds a target with a real animator controller and a halo
 * child, then runs one frame so that the target has started before a test marks it. The tests call
 * the Mark methods directly and compare all three results at once, with no further frames.
 */
using Quillo.Engine.Animation;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Gameplay.Targets;

// A target shows whether it is plain, the nearest one or the hooked one, through its halo and its
// animator's "State".
public sealed class TargetTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);
    private readonly Target target;
    private readonly SceneObject halo;

    public TargetTests()
    {
        var made = new SceneObject("Target");
        made.AddComponent<Animator>().Controller = PackagedResources.Load<AnimatorController>("Targets/TargetAnimator");
        target = made.AddComponent<Target>();
        halo = new SceneObject("Halo");
        halo.Transform.SetParent(made.Transform);
        // Assigned before the first frame, because the target hides its halo as it starts.
        target.halo = halo;
        world.RunFrames(1);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Read back from the animator, so it shows what the animation receives: 0 for plain, 1 for
    /// nearest, 2 for hooked.
    /// </summary>
    private int State => target.animator!.GetInteger(Target.StateParameter);

    [Fact]
    public void A_target_starts_plain_with_its_halo_hidden()
    {
        Assert.Equal(Target.TargetState.Normal, target.currentState);
        Assert.Equal(0, State);
        Assert.False(halo.ActiveSelf);
        Assert.Same(target.GetComponent<Animator>(), target.animator);
    }

    [Fact]
    public void The_nearest_target_shows_its_halo_and_the_hooked_one_hides_it()
    {
        target.MarkAsClosest();
        Assert.Equal((Target.TargetState.Close, 1, true), (target.currentState, State, halo.ActiveSelf));

        target.MarkAsHooked();
        Assert.Equal((Target.TargetState.Hooked, 2, false), (target.currentState, State, halo.ActiveSelf));

        // Not forced, but the state does differ from Normal, so the change is carried out.
        target.MarkNormal(false);
        Assert.Equal((Target.TargetState.Normal, 0, false), (target.currentState, State, halo.ActiveSelf));
    }

    [Fact]
    public void A_hooked_target_that_becomes_the_nearest_keeps_its_hooked_look_and_gains_the_halo()
    {
        target.MarkAsHooked();

        target.MarkAsClosest();

        // Hooked outranks nearest: the state and the number stay as they were, and only the halo
        // changes.
        Assert.Equal((Target.TargetState.Hooked, 2, true), (target.currentState, State, halo.ActiveSelf));
    }

    [Fact]
    public void Marking_a_plain_target_plain_again_changes_nothing_unless_forced()
    {
        // Switched on behind the target's back, so that a call which does nothing can be told from
        // one that hides the halo again.
        halo.SetActive(true);

        target.MarkNormal(false);
        Assert.True(halo.ActiveSelf);

        target.MarkNormal(true);
        Assert.False(halo.ActiveSelf);
    }
}
