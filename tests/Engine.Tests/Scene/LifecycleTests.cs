/*
 * Pins down when the engine calls a component's callbacks, from being added or instantiated
 * through frames, deactivation and destruction to the end of the world. Most tests attach
 * recorders that write into one journal, run frames on a headless host and compare the entries in
 * exact order. Tests that look only at frame callbacks switch physics steps off first, and those
 * interested in a later phase run a frame and clear the journal beforehand, so that start entries
 * do not get in the way.
 */
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    private CallbackRecorder Add(SceneObject target, string label)
    {
        var recorder = target.AddComponent<CallbackRecorder>();
        recorder.journal = journal;
        recorder.label = label;
        // Created and enabled ran inside AddComponent, before the shared journal was set: it starts after them.
        return recorder;
    }

    [Fact]
    public void Created_and_enabled_run_inside_add_component_and_start_before_the_first_frame()
    {
        var target = new SceneObject("player");
        var recorder = target.AddComponent<CallbackRecorder>();
        // Read from the recorder's own list, as these two entries are written before a shared
        // journal could be set.
        Assert.Equal(new[] { "c.created", "c.enabled" }, recorder.journal);

        host.Time0PhysicsStep();
        host.RunFrame();
        Assert.Equal(new[] { "c.created", "c.enabled", "c.start", "c.update", "c.late" }, recorder.journal);
    }

    [Fact]
    public void Instantiated_copy_is_registered_and_awake_when_the_call_returns()
    {
        var template = SceneObject.CreateTemplate("Bumper");
        var child = SceneObject.CreateTemplate("Spring");
        child.Transform.SetParent(template.Transform);
        template.AddComponent<CallbackRecorder>();
        // The label is set on the template, so finding it in the copy's entries shows that field
        // values are copied.
        child.AddComponent<CallbackRecorder>().label = "child";
        Assert.Empty(template.GetComponent<CallbackRecorder>()!.journal); // templates never wake

        var copy = SceneObject.Instantiate(template);

        Assert.Equal("Bumper", copy.Name);
        Assert.Same(copy, SceneObject.Find("Bumper"));
        Assert.Equal(new[] { "c.created", "c.enabled" }, copy.GetComponent<CallbackRecorder>()!.journal);
        Assert.Equal(new[] { "child.created", "child.enabled" }, copy.Transform.Find("Spring")!.SceneObject.GetComponent<CallbackRecorder>()!.journal);
        // The copy must have a list of its own. With a shared one, waking the copy would write
        // into the template's journal.
        Assert.NotSame(template.GetComponent<CallbackRecorder>()!.journal, copy.GetComponent<CallbackRecorder>()!.journal);
    }

    [Fact]
    public void Physics_steps_run_before_updates_within_a_frame()
    {
        var recorder = Add(new SceneObject("a"), "a");
        // A frame of 0.02 seconds is long enough for exactly one physics step to fall due, hence
        // the single physics entry.
        host.FrameSeconds = 0.02f;
        host.RunFrame();
        Assert.Equal(new[] { "a.start", "a.physics", "a.update", "a.late" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var target = new SceneObject("crate");
        var recorder = Add(target, "a");
        host.RunFrame();
        journal.Clear();

        // Only marks the object. It still gets its update and late update in the coming frame, and
        // is disabled and destroyed after them.
        SceneObject.Destroy(target);
        Assert.False(target.IsDestroyed);
        Assert.True(target.IsDestroyPending);
        host.Time0PhysicsStep();
        host.RunFrame();

        Assert.True(target.IsDestroyed);
        Assert.True(recorder.IsDestroyed);
        Assert.Equal(new[] { "a.update", "a.late", "a.disabled", "a.destroyed" }, journal);
        Assert.Null(SceneObject.Find("crate"));
    }

    [Fact]
    public void Destroy_immediate_takes_effect_inside_the_call()
    {
        var target = new SceneObject("crate");
        var child = new SceneObject("lid");
        child.Transform.SetParent(target.Transform);
        var childRecorder = Add(child, "lid");

        // Takes the child along and needs no frame. The recorder never reached its first frame, so
        // the journal has no start entry.
        SceneObject.DestroyImmediate(target);

        Assert.True(target.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "lid.disabled", "lid.destroyed" }, journal);
        Assert.Empty(SceneManager.ActiveScene.GetRootObjects());
    }

    // A level's pattern taken down at once: each object's components are switched off in order, then
    // its children go last to first (each the same way), then its components are destroyed last to
    // first. Components that override nothing sit among them and change nothing.
    [Fact]
    public void A_tree_taken_down_calls_each_callback_in_tree_order_and_leaves_no_trace()
    {
        var pattern = new SceneObject("pattern");
        Add(pattern, "pattern.a");
        pattern.AddComponent<Plain>();
        Add(pattern, "pattern.b");
        var first = new SceneObject("first");
        first.Transform.SetParent(pattern.Transform);
        Add(first, "first");
        var second = new SceneObject("second");
        second.Transform.SetParent(pattern.Transform);
        second.AddComponent<Plain>();
        Add(second, "second");
        var halo = new SceneObject("halo");
        halo.Transform.SetParent(second.Transform);
        Add(halo, "halo");
        var kept = new SceneObject("kept");
        // Lets the recorders start, so that their start entries fall before the clear.
        host.RunFrame();
        journal.Clear();

        SceneObject.Destroy(pattern);
        host.Time0PhysicsStep();
        host.RunFrame();

        // Objects waiting to be destroyed still get their updates in this frame, so those entries
        // are filtered out.
        var takeDown = journal.Where(line => line.EndsWith(".disabled", StringComparison.Ordinal) || line.EndsWith(".destroyed", StringComparison.Ordinal));
        Assert.Equal(new[]
        {
            "pattern.a.disabled", "pattern.b.disabled",
            "second.disabled", "halo.disabled", "halo.destroyed", "second.destroyed",
            "first.disabled", "first.destroyed",
            "pattern.b.destroyed", "pattern.a.destroyed",
        }, takeDown);
        // Destroyed objects must also let go of their components, children and parent, so that
        // nothing keeps hold of the old tree.
        foreach (var gone in new[] { pattern, first, second, halo })
        {
            Assert.True(gone.IsDestroyed);
            Assert.Empty(gone.Components);
            Assert.Equal(0, gone.Transform.ChildCount);
            Assert.Null(gone.Transform.Parent);
        }
        Assert.Equal(new[] { kept }, SceneManager.ActiveScene.GetRootObjects());
    }

    // One child destroyed from the middle of its siblings leaves the others in their order.
    [Fact]
    public void A_child_destroyed_among_its_siblings_leaves_them_in_order()
    {
        var parent = new SceneObject("row");
        var children = Enumerable.Range(0, 4).Select(index => new SceneObject("cell" + index)).ToArray();
        foreach (var child in children) child.Transform.SetParent(parent.Transform);
        var components = Enumerable.Range(0, 3).Select(index => Add(parent, "c" + index)).ToArray();

        // Taking out index 1 of 0 to 3 must leave 0, 2 and 3 in that order, not move the last
        // child into the gap. The same holds for the components below.
        SceneObject.DestroyImmediate(children[1]);
        SceneObject.DestroyImmediate(components[1]);

        Assert.Equal(new[] { "cell0", "cell2", "cell3" }, parent.Transform.Children.Select(child => child.Name));
        Assert.Equal(new[] { components[0], components[2] }, parent.Components);
    }

    private sealed class Plain : Component
    {
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_scaled_time()
    {
        var target = new SceneObject("spark");
        SceneObject.Destroy(target, 0.5f);
        // At a sixtieth of a second a frame, 29 frames make about 0.48 seconds and 31 about 0.52.
        // The test passes over frame 30, where rounding could decide.
        host.RunFrames(29);
        Assert.False(target.IsDestroyed);
        host.RunFrames(2);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        var target = new SceneObject("crate");
        var recorder = Add(target, "a");
        SceneObject.Destroy(recorder);
        // Destroying a component is also carried out by the end of the frame, and the object then
        // no longer finds it.
        host.RunFrame();
        Assert.True(recorder.IsDestroyed);
        Assert.False(target.IsDestroyed);
        Assert.Null(target.GetComponent<CallbackRecorder>());
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_start()
    {
        var parent = new SceneObject("menu");
        var child = new SceneObject("button");
        child.Transform.SetParent(parent.Transform);
        var recorder = Add(child, "button");
        host.RunFrame();
        journal.Clear();

        parent.SetActive(false);
        // The child's own switch stays on, and only its effective state follows the parent. That
        // is why reactivating the parent brings the child back without touching it.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.RunFrame();
        parent.SetActive(true);
        host.Time0PhysicsStep();
        host.RunFrame();

        // The frame run while the parent was off left no entries, and start is missing after the
        // second enabled because it runs once in a component's life.
        Assert.Equal(new[] { "button.disabled", "button.enabled", "button.update", "button.late" }, journal);
    }

    [Fact]
    public void Component_added_to_an_inactive_object_wakes_when_the_object_is_activated()
    {
        var target = new SceneObject("hidden");
        target.SetActive(false);
        var recorder = target.AddComponent<CallbackRecorder>();
        // On an inactive object even created is held back, so code adding a component there cannot
        // count on its OnCreated having run.
        Assert.Empty(recorder.journal);
        target.SetActive(true);
        Assert.Equal(new[] { "c.created", "c.enabled" }, recorder.journal);
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        var first = new SceneObject("broken").AddComponent<Throwing>();
        var recorder = Add(new SceneObject("fine"), "fine");
        host.Time0PhysicsStep();
        host.RunFrames(2);
        // The component throws in both frames and is still called in the second: a failing update
        // is not switched off.
        Assert.Equal(2, first.updates);
        Assert.Equal(new[] { "fine.start", "fine.update", "fine.late", "fine.update", "fine.late" }, journal);
    }

    [Fact]
    public void Quit_reaches_live_components_when_the_world_ends()
    {
        var recorder = Add(new SceneObject("a"), "a");
        // The test class disposes the host again afterwards, so its Dispose must bear a second
        // call.
        host.Dispose();
        Assert.Contains("a.quit", journal);
        Assert.Contains("a.destroyed", journal);
    }

    private sealed class Throwing : Component
    {
        public int updates;

        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the number shows how often the engine called and not
            // how often the call succeeded.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    // Components of objects switched off since they were made (a target's halo) have their room in
    // the callback lists made with them: switched on for the first time in play, they grow none,
    // however many there are.
    [Fact]
    public void Components_switched_on_for_the_first_time_grow_no_callback_list()
    {
        for (var i = 0; i < 40; i++) new SceneObject("Shown").AddComponent<Ticking>();
        var hidden = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            var target = new SceneObject("Hidden");
            // Switched off before the component is added, so the component has never been enabled
            // when the measuring starts.
            target.SetActive(false);
            target.AddComponent<Ticking>();
            hidden.Add(target);
        }
        // Run before measuring, so that what the first frames allocate once is not counted.
        host.RunFrames(2);

        // Counts this thread's allocations only. The assertions stay outside the measured stretch,
        // as they may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var target in hidden)
        {
            // One object is switched on per frame, so every one of the 40 additions to the lists
            // is followed by a full frame within the measurement.
            target.SetActive(true);
            host.RunFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the hidden components really ran. Without this, zero bytes could also mean
        // that they were never called.
        Assert.All(hidden, target => Assert.True(target.GetComponent<Ticking>()!.ticks > 0));
    }

    private sealed class Ticking : Component
    {
        public int ticks;

        protected internal override void OnUpdate() => ticks++;

        protected internal override void OnLateUpdate() => ticks++;
    }
}

/// <summary>
/// The setting stays on the host's clock, so one call before the frames covers all the later ones
/// in that test.
/// </summary>
internal static class HostTestExtensions
{
    // Turns physics steps off so a journal shows only frame callbacks.
    public static void Time0PhysicsStep(this HeadlessHost host) => host.Runtime.Clock.PhysicsStep = 0f;
}
