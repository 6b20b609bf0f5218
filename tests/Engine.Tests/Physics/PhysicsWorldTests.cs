/*
 * Checks the life of the physics world: when it is made, when it stands still, what happens to
 * changes made during its step, and how a scene load replaces it. PhysicsWorld.Current belongs to
 * the runtime of the host made last, so the tests that use two hosts depend on the order in which
 * they create them.
 */
using System.Numerics;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Physics;

public sealed class PhysicsWorldTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_runtime_owns_one_physics_world_made_on_first_use()
    {
        Assert.Null(host.Runtime.Physics);

        var world = PhysicsWorld.Current;

        Assert.Same(world, host.Runtime.Physics);
        Assert.Same(world, PhysicsWorld.Current);
        // Making a second host is enough to change what Current returns.
        using var other = new HeadlessHost();
        Assert.NotSame(world, PhysicsWorld.Current);
    }

    [Fact]
    public void Physics_does_not_run_while_the_physics_step_is_zero()
    {
        var ball = PhysicsObjects.Ball(new Vector2(0f, 5f));
        host.Runtime.Clock.PhysicsStep = 0f;

        host.RunFrames(20);

        Assert.Equal(5f, ball.Position.Y);
    }

    [Fact]
    public void Objects_disabled_and_enabled_while_the_simulation_is_locked_change_after_its_step()
    {
        using var log = new LogCapture();
        var floor = PhysicsObjects.Floor();
        var floorJournal = new List<string>();
        floor.Record(floorJournal);
        var ball = PhysicsObjects.Ball(new Vector2(0f, 0.5f));
        var other = PhysicsObjects.Ball(new Vector2(4f, 0.5f), name: "Other");
        // Other starts inactive, so the callback below has one object to switch off and one to
        // switch on.
        other.SceneObject.SetActive(false);
        host.RunFrames(3);
        var contacts = PhysicsWorld.Current.Simulation.ContactManager;
        var changedWhileLocked = false;
        // PreSolve runs inside the library's step, while bodies cannot be added or removed. The
        // flag takes the value of the lock, which lets the assertion prove that the change fell
        // into that moment and keeps it from being made twice.
        contacts.PreSolve = (contact, ref oldManifold) =>
        {
            if (changedWhileLocked) return;
            changedWhileLocked = PhysicsWorld.Current.Simulation.IsLocked;
            ball.SceneObject.SetActive(false);
            other.SceneObject.SetActive(true);
        };

        host.RunFrames(20);

        Assert.True(changedWhileLocked);
        Assert.Empty(log.At(LogLevel.Error));
        // The transform stays where the ball was when it was disabled, while the query at the end
        // no longer finds it there.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.01f);
        Assert.Equal(0.5f, other.Position.Y, 0.01f);
        Assert.Contains("Floor leaves Ball", floorJournal);
        Assert.Contains("Floor enters Other", floorJournal);
        Assert.Null(PhysicsQueries.OverlapPoint(new Vector2(0f, 0.5f)));
    }

    [Fact]
    public void Another_simulation_in_the_runtime_slot_is_reported()
    {
        host.Runtime.Physics = new NoSimulation();

        var error = Assert.Throws<InvalidOperationException>(() => PhysicsWorld.Current);

        // The message must name the type found in the slot.
        Assert.Contains(nameof(NoSimulation), error.Message);
    }

    // Balls dropped into a notch between two floor slabs: a ball touching both slabs has its
    // contacts solved in the order the simulation numbered their shapes.
    private static void BuildDrop(Quillo.Engine.Scene.Scene scene)
    {
        foreach (var (x, turn) in new[] { (-5f, -20f), (5f, 20f) })
        {
            var slab = PhysicsObjects.Floor(name: "Slab");
            slab.Size = new Vector2(10f, 1f);
            slab.Transform.Position = new Vector3(x, -0.5f, 0f);
            slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        }
        PhysicsObjects.Ball(new Vector2(0f, 2f), name: "Low");
        PhysicsObjects.Ball(new Vector2(0.4f, 3.2f), name: "High");
    }

    /// <summary>
    /// Runs 1.8 s, long enough for both balls to fall into the notch and collide, and returns where
    /// they ended.
    /// </summary>
    private static Vector3[] Drop(HeadlessHost host)
    {
        host.RunFrames(90);
        return [SceneObject.Find("Low")!.Transform.Position, SceneObject.Find("High")!.Transform.Position];
    }

    [Fact]
    public void A_scene_loaded_with_new_physics_plays_as_in_a_world_that_never_ran_another()
    {
        SceneManager.Register("Drop", 1, BuildDrop);
        SceneManager.LoadScene("Drop");
        host.RunFrame();
        // Taken before the second host is made, since from then on the second one is current.
        var fresh = Drop(host);
        using var played = new HeadlessHost(frameSeconds: 0.02f);
        SceneManager.Register("Drop", 1, BuildDrop);
        SceneManager.Register("Busy", 2, _ =>
        {
            // Thirty balls in three heights, from x = -6 to 5.6, overlap and push each other, so
            // this simulation has numbered many shapes before it is replaced.
            for (var i = 0; i < 30; i++) PhysicsObjects.Ball(new Vector2(i * 0.4f - 6f, 1f + i % 3));
        });
        SceneManager.LoadScene("Busy");
        played.RunFrames(40);

        // At x = 30 it is far from the slabs and the dropped balls, so it cannot touch them and
        // has nothing to land on.
        var kept = PhysicsObjects.Ball(new Vector2(30f, 5f), name: "Kept");
        SceneObject.KeepAcrossLoads(kept.SceneObject);
        var before = played.Runtime.Physics;

        SceneManager.LoadSceneWithNewPhysics("Drop");
        played.RunFrame();

        Assert.NotSame(before, played.Runtime.Physics);
        // Exact equality: any trace of the old simulation in the order of solving could shift the
        // last digits.
        Assert.Equal(fresh, Drop(played));
        Assert.True(kept.Position.Y < 0f, "a body kept across the load goes on falling in the new simulation");
    }

    /// <summary>
    /// Does nothing when stepped; the test needs only a simulation of another type to put in the
    /// slot.
    /// </summary>
    private sealed class NoSimulation : IPhysicsSimulation
    {
        public void Step(float seconds)
        {
        }
    }
}
