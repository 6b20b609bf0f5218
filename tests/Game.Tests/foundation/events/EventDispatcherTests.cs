/*
 * Covers EventDispatcher, which keeps handlers by event name and calls them when that name is
 * triggered. Listen ties a handler to a listener reference and returns an id, Trigger converts the
 * value for each handler, and Unlisten removes by name and id. Disposing a listener only marks it;
 * the next Trigger drops its handlers. xUnit builds a new instance for each test, so the world,
 * the event name and the heard list are fresh each time, although the dispatcher's own state
 * carries over.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Tools.Events;

namespace Quillo.Game.Tests.Foundation.Events;

public sealed class EventDispatcherTests : IDisposable
{
    private readonly FoundationWorld world = new();
    // The dispatcher lives for the process, so every test listens under names of its own.
    private readonly string eventName = "WalletChanged" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// Handlers append here, so one comparison checks which of them ran and in what order.
    /// </summary>
    private readonly List<string> heard = [];

    public void Dispose() => world.Dispose();

    [Fact]
    public void Handlers_are_called_in_registration_order_with_consecutive_ids()
    {
        var first = EventDispatcher.Listen<int>(new ListenerRef(), eventName, value => heard.Add("first " + value));
        var second = EventDispatcher.Listen<int>(new ListenerRef(), eventName, value => heard.Add("second " + value));

        EventDispatcher.Trigger(eventName, 7);

        // Only the step between ids is checked, because earlier tests in the process have already
        // used up numbers.
        Assert.Equal(first + 1, second);
        Assert.Equal(["first 7", "second 7"], heard);
    }

    [Fact]
    public void A_disposed_listener_loses_its_handler_at_the_next_trigger_and_the_others_still_run_in_order()
    {
        var gone = new ListenerRef();
        EventDispatcher.Listen<int>(new ListenerRef(), eventName, _ => heard.Add("a"));
        var goneId = EventDispatcher.Listen<int>(gone, eventName, _ => heard.Add("gone"));
        EventDispatcher.Listen<int>(new ListenerRef(), eventName, _ => heard.Add("c"));

        gone.Dispose();
        EventDispatcher.Trigger(eventName, 1);

        Assert.Equal(["a", "c"], heard);
        // -2 means the name is known but the id is not, which shows that the trigger itself
        // removed the disposed listener's handler.
        Assert.Equal(-2, EventDispatcher.Unlisten(eventName, goneId));
    }

    /// <summary>
    /// An int 3 reaches the float handler as 3.0 and the string handler as "3". A plain object
    /// converts to neither string nor int, so those handlers still run but receive the type's
    /// default, null or 0. The starting values "unset" and -1 differ from the defaults, so a
    /// handler that never ran would show.
    /// </summary>
    [Fact]
    public void Values_are_converted_to_the_type_each_handler_asked_for()
    {
        float? asFloat = null;
        var asText = "unset";
        var asNumber = -1;
        EventDispatcher.Listen<float>(new ListenerRef(), eventName, value => asFloat = value);
        EventDispatcher.Listen<string>(new ListenerRef(), eventName, value => asText = value);
        EventDispatcher.Trigger(eventName, 3);
        Assert.Equal(3.0f, asFloat);
        Assert.Equal("3", asText);

        var otherName = eventName + "Object";
        EventDispatcher.Listen<string>(new ListenerRef(), otherName, value => asText = value);
        EventDispatcher.Listen<int>(new ListenerRef(), otherName, value => asNumber = value);
        EventDispatcher.Trigger(otherName, new object());
        Assert.Null(asText);
        Assert.Equal(0, asNumber);
    }

    /// <summary>
    /// A string does have a conversion to int, so a bad one throws instead of falling back to the
    /// default. The exception leaves Trigger at once, and the text handler, registered second, is
    /// not reached.
    /// </summary>
    [Fact]
    public void A_text_that_is_no_number_fails_out_of_the_trigger_before_the_later_handlers()
    {
        EventDispatcher.Listen<int>(new ListenerRef(), eventName, value => heard.Add("number"));
        EventDispatcher.Listen<string>(new ListenerRef(), eventName, value => heard.Add("text"));
        Assert.Throws<FormatException>(() => EventDispatcher.Trigger(eventName, "twelve"));
        Assert.Empty(heard);
    }

    /// <summary>
    /// Refusing a value does not unregister the handler: 3 is turned away and 4 still arrives.
    /// </summary>
    [Fact]
    public void A_filter_suppresses_only_the_calls_it_refuses()
    {
        EventDispatcher.Listen<int>(new ListenerRef(), eventName, value => heard.Add(value.ToString()), value => value % 2 == 0);
        for (var i = 1; i <= 4; i++) EventDispatcher.Trigger(eventName, i);
        Assert.Equal(["2", "4"], heard);
    }

    /// <summary>
    /// Unlisten returns -1 for an unknown name, -2 for an unknown id under a known name, and 1 on
    /// removal. Repeating the removal gives -1, not -2, because the name went with its last
    /// handler, and a trigger then logs that nobody listens.
    /// </summary>
    [Fact]
    public void Unlisten_answers_for_missing_names_and_ids_and_drops_the_name_with_its_last_handler()
    {
        world.ShowFrameworkLines();
        Assert.Equal(-1, EventDispatcher.Unlisten(eventName, 1));
        var id = EventDispatcher.Listen<int>(new ListenerRef(), eventName, _ => heard.Add("x"));
        Assert.Equal(-2, EventDispatcher.Unlisten(eventName, id + 1000));
        Assert.Equal(1, EventDispatcher.Unlisten(eventName, id));
        Assert.Equal(-1, EventDispatcher.Unlisten(eventName, id));

        EventDispatcher.Trigger(eventName, 1);
        Assert.Empty(heard);
        Assert.Contains("[kerrow]: Event " + eventName + " triggered but there is no body to listen... \n" + eventName + " is very sad", world.Logged(LogLevel.Log));
    }

    /// <summary>
    /// Unlike Unlisten, disposal leaves the name in place with no handlers, so neither the trigger
    /// that drops the handler nor the one after it logs the missing-listener line.
    /// </summary>
    [Fact]
    public void A_name_emptied_by_disposal_stays_and_triggers_silently()
    {
        var listener = new ListenerRef();
        EventDispatcher.Listen<int>(listener, eventName, _ => heard.Add("x"));
        listener.Dispose();
        EventDispatcher.Trigger(eventName, 1);
        EventDispatcher.Trigger(eventName, 2);
        Assert.Empty(heard);
        Assert.DoesNotContain(world.LogLines, line => line.Message.Contains(eventName));
    }

    /// <summary>
    /// Arrays are cloneable, so the first handler's 99 lands in its own copy. Both the sender's
    /// array and the second handler's copy must still read 1, 2.
    /// </summary>
    [Fact]
    public void Each_handler_receives_its_own_copy_of_a_cloneable_value()
    {
        var received = new List<int[]>();
        EventDispatcher.Listen<int[]>(new ListenerRef(), eventName, value =>
        {
            received.Add(value);
            value[0] = 99;
        });
        EventDispatcher.Listen<int[]>(new ListenerRef(), eventName, received.Add);
        var sent = new[] { 1, 2 };

        EventDispatcher.Trigger(eventName, sent);

        Assert.Equal([1, 2], sent);
        Assert.Equal([1, 2], received[1]);
        Assert.NotSame(received[0], received[1]);
    }

    /// <summary>
    /// Trigger has to walk the live list, since a snapshot taken at the start would miss the added
    /// handler. The count check makes the outer handler register just one more.
    /// </summary>
    [Fact]
    public void A_handler_added_during_a_trigger_is_reached_in_the_same_walk()
    {
        EventDispatcher.Listen<int>(new ListenerRef(), eventName, _ =>
        {
            heard.Add("first");
            if (heard.Count == 1) EventDispatcher.Listen<int>(new ListenerRef(), eventName, _ => heard.Add("added"));
        });
        EventDispatcher.Trigger(eventName, 0);
        Assert.Equal(["first", "added"], heard);
    }

    [Fact]
    public void A_listening_component_drops_its_handlers_when_destroyed()
    {
        var view = new SceneObject("wallet view").AddComponent<WalletView>();
        EventDispatcher.Listen<int>(view, eventName, value => heard.Add("view " + value));
        EventDispatcher.Trigger(eventName, 1);

        SceneObject.Destroy(view.SceneObject);
        // Destroy takes effect as frames run, so a frame has to pass before the second trigger.
        world.RunFrames(1);
        EventDispatcher.Trigger(eventName, 2);

        Assert.True(view.IsDisposed());
        Assert.Equal(["view 1"], heard);
    }

    /// <summary>
    /// A second Dispose does nothing, so OnDispose runs once. Dispose(false) clears the flag
    /// without calling OnDispose, after which Dispose(true) counts again and brings the total to 2.
    /// </summary>
    [Fact]
    public void A_listener_reference_disposes_once_and_can_be_marked_alive_again()
    {
        var listener = new CountingRef();
        listener.Dispose();
        listener.Dispose();
        Assert.True(listener.IsDisposed());
        Assert.Equal(1, listener.Disposals);

        listener.Dispose(false);
        Assert.False(listener.IsDisposed());
        listener.Dispose(true);
        Assert.True(listener.IsDisposed());
        Assert.Equal(2, listener.Disposals);
    }

    [Fact]
    public void A_listener_without_a_reference_or_an_action_is_refused()
    {
        world.ShowFrameworkLines();
        Assert.Throws<ArgumentNullException>(() => EventDispatcher.Listen<int>(null!, eventName, _ => { }));
        Assert.Throws<ArgumentNullException>(() => EventDispatcher.Listen<int>(new ListenerRef(), eventName, null!));
        // The refused calls must leave nothing registered: the missing-listener line appears only
        // if the name was never added.
        EventDispatcher.Trigger(eventName, 1);
        Assert.Contains(world.Logged(LogLevel.Log), line => line.Contains(eventName + " is very sad"));
    }

    /// <summary>
    /// Needs no body, because the listener behaviour, including disposal on destruction, comes from
    /// the base class.
    /// </summary>
    private sealed class WalletView : ComponentListenerRef
    {
    }

    private sealed class CountingRef : ListenerRef
    {
        public int Disposals { get; private set; }

        protected override void OnDispose() => Disposals++;
    }
}
