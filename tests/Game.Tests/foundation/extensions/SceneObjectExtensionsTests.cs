/*
 * Checks the SceneObject helpers for listing children, recognising destroyed objects, switching
 * the active flag, telling scene objects from hidden helpers, and asking for components. Each test
 * builds its objects inside a fresh HeadlessHost that Dispose closes. The private EnableCounter
 * component makes activation changes visible by counting how often it is disabled.
 */
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Tolvar.Tools.Extensions;

namespace Quillo.Game.Tests.Foundation.Extensions;

public sealed class SceneObjectExtensionsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Children_are_listed_in_child_order()
    {
        var parent = new SceneObject("list");
        var second = new SceneObject("b");
        var first = new SceneObject("a");
        second.Transform.SetParent(parent.Transform);
        first.Transform.SetParent(parent.Transform);
        // "b" was attached first, so moving "a" to the front makes child order differ from
        // attachment order; the result must follow child order.
        first.Transform.SetAsFirstSibling();

        Assert.Equal([first, second], parent.GetChildren());
        Assert.Empty(first.GetChildren());
    }

    [Fact]
    public void Destroyed_means_missing_or_destroyed()
    {
        var kept = new SceneObject("kept");
        var gone = new SceneObject("gone");
        // Destroyed at once rather than later, so the check below sees the destroyed state without
        // running a frame. The variable itself still holds a reference, which a plain reference
        // test would take for a live object.
        SceneObject.DestroyImmediate(gone);

        Assert.True(SceneObjectExtensions.IsDestroyed(null));
        Assert.True(SceneObjectExtensions.IsDestroyed(gone));
        Assert.False(SceneObjectExtensions.IsDestroyed(kept));
    }

    [Fact]
    public void The_active_flag_changes_only_when_it_differs()
    {
        var target = new SceneObject("panel");
        var recorder = target.AddComponent<EnableCounter>();

        target.SetActiveIfNeeded(true);
        // The object is already active, so the first call has nothing to change.
        Assert.Equal(0, recorder.disables);
        target.SetActiveIfNeeded(false);
        target.SetActiveIfNeeded(false);

        // Two requests to deactivate cause one OnDisabled call, as the second finds the flag
        // already false.
        Assert.Equal((false, 1), (target.ActiveSelf, recorder.disables));
    }

    /// <summary>
    /// Being hidden in the hierarchy alone does not rule an object out; NotEditable and
    /// HideAndDontSave do.
    /// </summary>
    [Theory]
    [InlineData(HideFlags.None, true)]
    [InlineData(HideFlags.HideInHierarchy, true)]
    [InlineData(HideFlags.NotEditable, false)]
    [InlineData(HideFlags.HideAndDontSave, false)]
    public void Hidden_helpers_are_not_scene_objects(HideFlags flags, bool isSceneObject)
    {
        var target = new SceneObject("helper") { HideFlags = flags };

        Assert.Equal(isSceneObject, target.isSceneObject());
    }

    [Fact]
    public void A_component_answers_for_its_object()
    {
        var target = new SceneObject("with counter");
        var counter = target.AddComponent<EnableCounter>();

        // Asked through a component, the question is answered for the object it sits on; below, it
        // is asked of an object directly.
        Assert.True(counter.HasComponent<EnableCounter>());
        Assert.False(new SceneObject("bare").HasComponent<EnableCounter>());
    }

    /// <summary>
    /// Counts the OnDisabled callbacks it receives, so a test can tell a real deactivation from a
    /// repeated request.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int disables;

        protected override void OnDisabled() => disables++;
    }
}
