/*
 * Exercises StateManager: registering states by key, switching between them, going back through
 * the stack, and the key-value store that sits beside them. CountingState counts its Initialize
 * and OnDraw calls, so a test can tell a real activation from a request that was ignored.
 */
using Tolvar.Tools.Class;

namespace Quillo.Game.Tests.foundation.states;

public sealed class StateManagerTests
{
    private sealed class CountingState : State
    {
        public int initialized;
        public int drawn;

        public override void OnDraw() => drawn++;

        public override void Initialize() => initialized++;
    }

    [Fact]
    public void Going_back_reactivates_the_previous_state_and_keeps_it_once_on_the_stack()
    {
        var manager = new StateManager();
        var a = new CountingState();
        var b = new CountingState();
        manager.RegisterState("A", a);
        manager.RegisterState("B", b);

        Assert.True(manager.SetState("A"));
        Assert.True(manager.SetState("B"));
        Assert.True(manager.CanGoBack);
        Assert.True(manager.SetToPreviousState());

        Assert.True(manager.IsState("A"));
        // A is initialized by SetState("A") and again on the way back from B, which makes two.
        Assert.Equal(2, a.initialized);
        // Going back leaves A as the sole entry; pushing it a second time would make CanGoBack
        // true here.
        Assert.False(manager.CanGoBack);
        Assert.False(manager.SetToPreviousState());
        manager.OnDraw();
        Assert.Equal(1, a.drawn);
    }

    [Fact]
    public void Setting_the_active_state_again_changes_nothing()
    {
        var manager = new StateManager();
        var a = new CountingState();
        manager.RegisterState("A", a);
        manager.SetState("A");
        // The check for the active state comes before clearStack has any effect, so the call
        // returns false and A isn't initialized again.
        Assert.False(manager.SetState(a, clearStack: true));
        Assert.Equal(1, a.initialized);
    }

    [Fact]
    public void Unknown_and_repeated_keys_are_errors()
    {
        var manager = new StateManager();
        manager.RegisterState("A", new CountingState());
        Assert.Equal("State Z not found", Assert.Throws<KeyNotFoundException>(() => manager.SetState("Z")).Message);
        Assert.Throws<ArgumentException>(() => manager.RegisterState("A", new CountingState()));
        // Registering a state doesn't activate it, and the failed SetState("Z") leaves the manager
        // without an active state.
        Assert.False(manager.IsInitialized);
    }

    [Fact]
    public void Shared_data_keeps_the_last_value_and_answers_none_when_missing()
    {
        var manager = new StateManager();
        manager.StoreData("k", 1);
        manager.StoreData("k", 2);
        manager.StoreData("j", "x");
        Assert.Equal(2, manager.GetData("k"));
        Assert.Null(manager.GetData("missing"));
        manager.RemoveData("j");
        Assert.Equal(new[] { "k" }, manager.GetDataKeys());
    }
}
