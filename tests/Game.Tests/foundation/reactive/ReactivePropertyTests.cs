/*
 * Checks the keyed notifications of a listener pool, and the bare ReactiveProperty,
 * ObservableProperty and CustomField. Callbacks append text to one shared list, which is then
 * compared with the expected lines, so order counts as much as content. Each test works in a
 * FoundationWorld and a pool of its own; the pool is reached by name through the static
 * EventListenerCenter and destroyed again in Dispose. Pool subscriptions are tied to an owner
 * object, so the tests make a SceneObject first, while a bare property is subscribed to without
 * one.
 */
using Quillo.Engine.Scene;
using Tolvar.Tools.Reactive;

namespace Quillo.Game.Tests.Foundation.Reactive;

public sealed class ReactivePropertyTests : IDisposable
{
    private readonly FoundationWorld world = new();
    // The pools live for the process, so every test works in a pool of its own.
    private readonly string poolName = "pool" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// xUnit builds a new instance for each test, so the list starts empty and holds just that
    /// test's lines.
    /// </summary>
    private readonly List<string> heard = [];

    public void Dispose()
    {
        EventListenerCenter.DestroyPool(poolName);
        world.Dispose();
    }

    /// <summary>
    /// Looks the pool up at each use instead of keeping it, so after DestroyPool the same
    /// expression yields a new pool. The last pool test relies on this.
    /// </summary>
    private ListenerPool Pool => EventListenerCenter.GetPool(poolName);

    [Fact]
    public void The_newest_subscription_hears_a_change_first_with_new_and_previous_values()
    {
        var owner = new SceneObject("owner");
        Pool.SubscribeUntilDestroy<int>("score", owner, (current, previous) => heard.Add($"older {current}<-{previous}"));
        Pool.SubscribeUntilDestroy<int>("score", owner, (current, previous) => heard.Add($"newer {current}<-{previous}"));

        // An int property starts at 0, hence 5<-0. The 5 is then held, so the next change reports
        // 8<-5.
        Pool.Trigger("score", 5);
        Pool.SetValueAndForceNotify("score", 8);

        Assert.Equal(["newer 5<-0", "older 5<-0", "newer 8<-5", "older 8<-5"], heard);
    }

    [Fact]
    public void Setting_the_same_value_still_notifies_and_force_notify_repeats_the_held_values()
    {
        var owner = new SceneObject("owner");
        Pool.SubscribeUntilDestroy<int>("lives", owner, (current, previous) => heard.Add($"{current}<-{previous}"));
        Pool.Trigger("lives", 3);
        // The held value is now 3, so the repeat reports 3 as both current and previous, and
        // ForceNotify sends that pair once more.
        Pool.Trigger("lives", 3);
        Pool.ForceNotify<int>("lives");
        Assert.Equal(["3<-0", "3<-3", "3<-3"], heard);
    }

    [Fact]
    public void A_subscription_ends_with_its_object_and_one_tied_to_none_is_dropped_uncalled()
    {
        var owner = new SceneObject("owner");
        var property = Pool.GetNotification<string>("name");
        var kept = Pool.SubscribeUntilDestroy<string>("name", owner, value => heard.Add("owner " + value));
        Pool.SubscribeUntilDestroy<string>("name", null, value => heard.Add("none " + value));
        Pool.Trigger("name", "a");

        SceneObject.Destroy(owner);
        world.RunFrames(1);
        Pool.Trigger("name", "b");

        Assert.Equal(["owner a"], heard);
        // The subscription reports itself unusable once its owner is gone, while the property
        // under the key outlives it and stays the same object.
        Assert.False(kept.Subscribable());
        Assert.Same(property, Pool.GetNotification<string>("name"));
    }

    [Fact]
    public void Filters_see_the_new_value_or_both_values()
    {
        var owner = new SceneObject("owner");
        Pool.SubscribeUntilDestroy<int>("coins", owner, value => heard.Add("even " + value), value => value % 2 == 0);
        Pool.SubscribeUntilDestroy<int>("coins", owner, (current, previous) => heard.Add("rise " + current), (current, previous) => current > previous);
        // The newer subscription filters first: 2 passes both filters (2 > 0 and even), 1 passes
        // neither, and 4 passes both.
        Pool.Trigger("coins", 2);
        Pool.Trigger("coins", 1);
        Pool.Trigger("coins", 4);
        Assert.Equal(["rise 2", "even 2", "rise 4", "even 4"], heard);
    }

    [Fact]
    public void Subscriptions_made_while_notifying_wait_for_the_next_notification()
    {
        var property = new ReactiveProperty<int>();
        property.Subscribe(value =>
        {
            heard.Add("first " + value);
            // Subscribes from inside a running notification. The new callback misses the 1 being
            // sent, and at 2 it comes before the older one because the newest hears first. The
            // check for 1 keeps the second notification from adding another.
            if (value == 1) property.Subscribe(v => heard.Add("late " + v));
        });
        property.SetValueAndForceNotify(1);
        property.SetValueAndForceNotify(2);
        Assert.Equal(["first 1", "late 2", "first 2"], heard);
    }

    [Fact]
    public void Every_subscribe_call_adds_a_subscription()
    {
        var property = new ReactiveProperty<int>();
        Action<int, int> action = (current, _) => heard.Add("heard " + current);
        var first = property.Subscribe(action);
        var second = property.Subscribe(action);
        Assert.NotSame(first, second);
        // Contains gives null for this action although two subscriptions were made from it, so it
        // does not serve here to spot a duplicate.
        Assert.Null(property.Contains(action));

        property.SetValueAndForceNotify(1);
        Assert.Equal(["heard 1", "heard 1"], heard);
    }

    [Fact]
    public void A_key_keeps_the_value_type_it_was_first_asked_with()
    {
        Pool.GetNotification<int>("level");
        var error = Assert.ThrowsAny<Exception>(() => Pool.GetNotification<string>("level"));
        Assert.Equal("The Reactive property you ask is not of the same type.", error.Message);
    }

    [Fact]
    public void The_center_reaches_the_default_pool_and_destroying_a_pool_forgets_its_subscriptions()
    {
        Assert.Same(EventListenerCenter.GetPool(), EventListenerCenter.Default);
        Assert.Same(EventListenerCenter.GetPool("default"), EventListenerCenter.Default);

        // The default pool is shared and not destroyed here, so the key carries the unique pool
        // name to stay apart from other users of that pool.
        var key = "center" + poolName;
        var owner = new SceneObject("owner");
        EventListenerCenter.Subscribe<int>(key, owner, value => heard.Add("one " + value));
        EventListenerCenter.Subscribe<int>(key, owner, (current, previous) => heard.Add($"two {current}<-{previous}"));
        EventListenerCenter.TriggerEvent(key, 4);
        Assert.Equal(["two 4<-0", "one 4"], heard);

        Pool.SubscribeUntilDestroy<int>("gone", owner, value => heard.Add("gone " + value));
        // Held in a local because Pool would look up the new pool once the old one is destroyed.
        var before = Pool;
        EventListenerCenter.DestroyPool(poolName);
        Assert.NotSame(before, Pool);
        Pool.Trigger("gone", 1);
        Assert.DoesNotContain(heard, line => line.StartsWith("gone"));
    }

    [Fact]
    public void An_observable_property_calls_back_before_it_stores_the_new_value()
    {
        var property = new ObservableProperty<int>(1);
        // This callback gets the previous value first, the reverse of the reactive ones. It reads
        // the property while it runs: at 1->2 it still sees 1, so the store comes after the call.
        property.OnValueChanged = (previous, current) => heard.Add($"{previous}->{current} reads {property.Value}");

        property.Value = 2;
        property.Value = 2;

        Assert.Equal(["1->2 reads 1", "2->2 reads 2"], heard);
        int plain = property;
        Assert.Equal(2, plain);

        // With no callback set, an assignment must still store its value.
        var withoutCallback = new ObservableProperty<string>();
        withoutCallback.Value = "set";
        Assert.Equal("set", withoutCallback.Value);
    }

    [Fact]
    public void A_custom_field_holds_a_key_and_a_value()
    {
        var field = new CustomField<float>("speed", 2.5f);
        Assert.Equal("speed", field.Key);
        Assert.Equal(2.5f, field.Value);
    }
}
