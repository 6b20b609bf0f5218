/*
 * Checks how PoolingManager hands out, takes back and prepares objects. Despawn calls
 * BeforeDespawn at once, but the object enters its queue only with the next frame, so most tests
 * run a frame before they spawn again. Most tests use the shared Instance; those about prewarmed
 * or pre-placed objects build a pool on an inactive holder, fill its lists and only then activate
 * it, since it reads them on waking. Token counts its callbacks to show how often each ran.
 */
using System.Numerics;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools.Pooling;

namespace Quillo.Game.Tests.Gameplay.Pool;

// Despawned objects wait in queues by class and key and are handed out again, one frame after they left.
public sealed class PoolingManagerTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);
    /// <summary>
    /// Initializers run in the order written, so the world already exists when the template is
    /// made.
    /// </summary>
    private readonly Token template = Template<Token>("Token");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts its callbacks; the counts stay with the instance through the pool, so they add up
    /// over its lives.
    /// </summary>
    public class Token : PoolObject
    {
        public int spawned;
        public int despawned;

        public override void AfterSpawn() => spawned++;

        public override void BeforeDespawn() => despawned++;
    }

    /// <summary>
    /// Derives from Token, so a Token template is near to it but cannot make one.
    /// </summary>
    public sealed class OtherToken : Token
    {
    }

    public sealed class Stray : PoolObject
    {
        public override void AfterSpawn()
        {
        }

        public override void BeforeDespawn()
        {
        }
    }

    private static T Template<T>(string name) where T : PoolObject, new() => SceneObject.CreateTemplate(name).AddComponent<T>();

    private static PoolingManager Pool => PoolingManager.Instance;

    [Fact]
    public void The_pool_is_made_on_first_use_on_an_object_of_its_own_kept_across_scene_loads()
    {
        var pool = Pool;

        Assert.Equal(PoolingManager.ObjectName, pool.Name);
        Assert.Same(pool, Pool);
    }

    [Fact]
    public void A_despawned_object_is_handed_out_again_from_the_next_frame_on()
    {
        // The string is the key of the queue to look in, and the last argument forces a new object
        // even when one is waiting.
        var first = Pool.Spawn(template, new Vector3(1f, 2f, 0f), "", false);
        Assert.True(first.IsSpawned);
        Assert.Equal(new Vector3(1f, 2f, 0f), first.Transform.Position);

        first.Despawn();
        Assert.Equal(1, first.despawned);
        // Still spawned until the frame ends, though BeforeDespawn has run; a spawn in the same
        // frame therefore has to make another object.
        Assert.True(first.IsSpawned);
        var sameFrame = Pool.Spawn(template, "", false);
        Assert.NotSame(first, sameFrame);

        world.RunFrames(1);
        Assert.False(first.IsSpawned);
        var again = Pool.Spawn(template, new Vector3(5f, 0f, 0f), "", false);

        Assert.Same(first, again);
        Assert.True(again.IsSpawned);
        // One call for each time it was handed out: the same instance was spawned twice.
        Assert.Equal(2, again.spawned);
        Assert.Equal(new Vector3(5f, 0f, 0f), again.Transform.Position);
        Assert.Same(Pool.Transform, again.Transform.Parent);
    }

    [Fact]
    public void Force_new_never_takes_from_a_queue()
    {
        var first = Pool.Spawn(template, "", false);
        first.Despawn();
        world.RunFrames(1);

        var made = Pool.Spawn(template, "", true);

        Assert.NotSame(first, made);
        // The first object is still waiting, which shows that the queue was passed over, not
        // emptied.
        Assert.Equal(1, Pool.QueuedCount(typeof(Token)));
    }

    [Fact]
    public void Objects_spawned_under_different_keys_come_back_only_under_their_own_key()
    {
        var red = Pool.Spawn(template, "red", false);
        var blue = Pool.Spawn(template, "blue", false);
        red.Despawn();
        blue.Despawn();
        world.RunFrames(1);

        // Asked for in the opposite order to the despawns: one queue shared by both keys would
        // give red here.
        Assert.Same(blue, Pool.Spawn(template, "blue", false));
        Assert.Same(red, Pool.Spawn(template, "red", false));
    }

    [Fact]
    public void A_queued_object_destroyed_meanwhile_is_dropped_and_a_new_one_made()
    {
        var first = Pool.Spawn(template, "", false);
        first.Despawn();
        world.RunFrames(1);
        // The queue still refers to the object, so the next spawn meets an entry that can no
        // longer be used.
        SceneObject.DestroyImmediate(first.SceneObject);

        var made = Pool.Spawn(template, "", false);

        Assert.NotSame(first, made);
        Assert.False(made.IsDestroyed);
        // The dead entry was taken off, and the new object is out, so nothing waits.
        Assert.Equal(0, Pool.QueuedCount(typeof(Token)));
    }

    [Fact]
    public void Despawning_twice_queues_twice_and_the_second_entry_is_skipped_once_the_object_is_out()
    {
        var first = Pool.Spawn(template, "", false);
        first.Despawn();
        first.Despawn();
        world.RunFrames(1);
        Assert.Equal(2, Pool.QueuedCount(typeof(Token)));

        // Takes the first of the two entries; the second still points at the object now in use.
        // The next spawn drops that entry, makes a new object and leaves the queue at 0.
        Assert.Same(first, Pool.Spawn(template, "", false));
        var next = Pool.Spawn(template, "", false);

        Assert.NotSame(first, next);
        Assert.Equal(0, Pool.QueuedCount(typeof(Token)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void A_prewarmed_pool_makes_its_objects_one_a_frame_and_hands_none_out_in_its_first_frame(int wanted, int made)
    {
        var holder = new SceneObject("Pooling");
        holder.SetActive(false);
        var pool = holder.AddComponent<PoolingManager>();
        pool.templates.Add(template);
        // Paired with the templates by position: this count belongs to the template added just
        // above.
        pool.numberNeeded.Add(wanted);
        holder.SetActive(true);

        var early = pool.Spawn(template, "", false);
        // The one taken off is the early object. With 3 wanted, waking has already made the first,
        // so two exist; with 0 wanted there is only the early one.
        Assert.Equal(wanted > 0 ? 1 : 0, CountOf<Token>() - 1);

        world.RunFrames(5);
        // Five frames are more than three objects need at one a frame. All three are queued, so
        // the early spawn used none of them.
        Assert.Equal(made, pool.QueuedCount(typeof(Token)));
        Assert.True(early.IsSpawned);
    }

    [Fact]
    public void Pre_placed_objects_start_out_despawned()
    {
        var placed = new SceneObject("Placed").AddComponent<Token>();
        var holder = new SceneObject("Pooling");
        holder.SetActive(false);
        var pool = holder.AddComponent<PoolingManager>();
        pool.existingObjects.Add(placed);
        holder.SetActive(true);
        // Pre-placed objects also reach their queue a frame after they are despawned.
        world.RunFrames(1);

        Assert.Equal(1, placed.despawned);
        // The placed object was not made from this template; it is found because queues go by
        // class and key.
        Assert.Same(placed, pool.Spawn(template, "", false));
    }

    [Fact]
    public void Spawning_by_class_takes_the_first_template_of_that_class_and_a_class_without_one_gives_none_and_a_warning()
    {
        var pool = Pool;
        pool.templates.Add(template);

        Assert.Equal(new Vector3(1f, 0f, 0f), pool.Spawn<Token>(new Vector3(1f, 0f, 0f))!.Transform.Position);
        Assert.Null(pool.Spawn<Stray>(Vector3.Zero));
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.Contains(PoolingManager.NoTemplateWarning));
    }

    // A template of a base class makes objects of that base class, which cannot be answered as the class asked for.
    [Fact]
    public void Spawning_by_a_class_whose_only_template_is_of_its_base_class_gives_none_instead_of_failing()
    {
        var pool = Pool;
        pool.templates.Add(template);

        Assert.Null(pool.Spawn<OtherToken>(Vector3.Zero));
        Assert.Contains(world.Logged(LogLevel.Warning), line => line.Contains(PoolingManager.NoTemplateWarning));
    }

    /// <summary>
    /// Inactive objects count too, so a prewarmed one is seen even if it waits switched off.
    /// Templates are not counted, or the case with 0 wanted would not come out.
    /// </summary>
    private static int CountOf<T>() where T : class => SceneObject.FindObjectsOfType<T>(includeInactive: true).Count;
}
