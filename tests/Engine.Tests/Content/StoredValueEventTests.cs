/*
 * Exercises events stored in a JSON template whose calls can receive the value the event is
 * invoked with. Lamp builds a template holding a Bulb and a Dimmer; a test instantiates it,
 * invokes onLevel or onSwitch on the copy, and reads Bulb.lastCall to learn which method ran and
 * with what. The runner creates a new instance of the class for each case, so the log capture
 * holds only that case's errors and tests can count them.
 */
using System.Globalization;
using Quillo.Engine.Content;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

// The fields below are set by content files through reflection, which the compiler cannot see.
#pragma warning disable CS0649

namespace Quillo.Engine.Tests.Content;

public sealed class StoredValueEventTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Both arguments are raw JSON spliced into the text. levelCall is one or more members without
    /// braces, because the target is already written, while switchCall is a whole call object, or
    /// empty to give "onSwitch": []. Under the $$ prefix single braces are literal and only double
    /// braces interpolate.
    /// </summary>
    private static SceneObject Lamp(string levelCall, string switchCall = "") => TemplateFile.Read($$"""
        {"name": "Lamp", "components": [
          {"type": "Bulb"},
          {"type": "Dimmer",
           "onLevel": [{"target": {"ref": "Lamp", "type": "Bulb"}, {{levelCall}}}],
           "onSwitch": [{{switchCall}}]}
        ], "children": [{"name": "Glass"}]}
        """, "Lamp.json")!;

    /// <summary>
    /// The parameter type decides what arrives: Describe takes the float as an object, and Blink
    /// has no parameter, so 0.25 is dropped. A stored argument replaces the invoked value, which is
    /// why Glow reports 1 and Tint can take a string.
    /// </summary>
    [Theory]
    [InlineData("\"method\": \"Glow\"", "Glow(0.25)")]
    [InlineData("\"method\": \"Describe\"", "Describe(0.25)")]
    [InlineData("\"method\": \"Blink\"", "Blink()")]
    [InlineData("\"method\": \"Glow\", \"argument\": 1", "Glow(1)")]
    [InlineData("\"method\": \"Tint\", \"argument\": \"amber\"", "Tint(amber)")]
    public void A_call_without_an_argument_receives_the_invoked_value_and_one_with_an_argument_gets_its_own(string call, string expected)
    {
        var copy = SceneObject.Instantiate(Lamp(call));

        copy.GetComponent<Dimmer>()!.onLevel.Invoke(0.25f);

        Assert.Equal(expected, copy.GetComponent<Bulb>()!.lastCall);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_copy_calls_its_own_objects_and_starts_without_the_code_listeners()
    {
        // The reference path starts with the root's own name, and SetActive takes a bool, so
        // Invoke(false) below switches Glass off.
        var template = Lamp("\"method\": \"Glow\"", "{\"target\": {\"ref\": \"Lamp/Glass\"}, \"method\": \"SetActive\"}");
        var (first, second) = (SceneObject.Instantiate(template), SceneObject.Instantiate(template));
        var heard = new List<float>();
        first.GetComponent<Dimmer>()!.onLevel.AddListener(heard.Add);

        first.GetComponent<Dimmer>()!.onLevel.Invoke(0.5f);
        first.GetComponent<Dimmer>()!.onSwitch.Invoke(false);

        Assert.Equal([0.5f], heard);
        // Only the first copy's bulb may change. A reference still pointing into the template
        // would put "Glow(0.5)" in the third slot instead.
        Assert.Equal(("Glow(0.5)", "", ""), (first.GetComponent<Bulb>()!.lastCall, second.GetComponent<Bulb>()!.lastCall, template.GetComponent<Bulb>()!.lastCall));
        Assert.Equal((false, true), (first.Transform.Find("Glass")!.SceneObject.ActiveSelf, second.Transform.Find("Glass")!.SceneObject.ActiveSelf));
        Assert.Equal(0, second.GetComponent<Dimmer>()!.onLevel.ListenerCount);
        // IsType compares the exact type, so the copied event has to be a SwitchEvent and not just
        // some StoredEvent<bool>.
        Assert.IsType<SwitchEvent>(second.GetComponent<Dimmer>()!.onSwitch);
        Assert.NotSame(first.GetComponent<Dimmer>()!.onSwitch, second.GetComponent<Dimmer>()!.onSwitch);
    }

    /// <summary>
    /// Tint exists but takes a string, and the float is not converted for it, so it fails just as
    /// the unknown Glare does. In the last case the stored argument's type, String, is what finds
    /// no match.
    /// </summary>
    [Theory]
    [InlineData("\"method\": \"Glare\"", "Dimmer.onLevel[0]: Bulb has no public method 'Glare' taking a Single or no argument")]
    [InlineData("\"method\": \"Tint\"", "Dimmer.onLevel[0]: Bulb has no public method 'Tint' taking a Single or no argument")]
    [InlineData("\"method\": \"Glow\", \"argument\": \"bright\"", "Dimmer.onLevel[0]: Bulb has no public method 'Glow' taking a String argument")]
    public void A_call_no_method_can_take_is_logged_and_left_out(string call, string expected)
    {
        var copy = SceneObject.Instantiate(Lamp(call));

        copy.GetComponent<Dimmer>()!.onLevel.Invoke(1f);

        // Single demands exactly one error after both instantiating and invoking, so the rejected
        // call is reported once and not again when the event fires.
        Assert.Contains(expected, Assert.Single(log.At(LogLevel.Error)));
        Assert.Empty(copy.GetComponent<Dimmer>()!.onLevel.StoredCalls);
    }

    [Fact]
    public void A_failing_call_or_listener_is_logged_and_the_others_still_run()
    {
        var copy = SceneObject.Instantiate(Lamp("\"method\": \"Burst\""));
        var onLevel = copy.GetComponent<Dimmer>()!.onLevel;
        var heard = new List<float>();
        onLevel.AddListener(_ => throw new InvalidOperationException("listener broke"));
        // Registered after the throwing listener, so it hears 2 only if that exception is
        // contained.
        onLevel.AddListener(heard.Add);

        onLevel.Invoke(2f);

        Assert.Equal([2f], heard);
        Assert.Equal(2, log.At(LogLevel.Error).Count(line => line.Contains("bulb burst at 2") || line.Contains("listener broke")));
    }

    [Serializable]
    internal sealed class SwitchEvent : StoredEvent<bool>;

    internal sealed class Dimmer : Component
    {
        /// <summary>
        /// Content is matched to these fields by name, so renaming one means changing the key in
        /// Lamp too.
        /// </summary>
        public StoredEvent<float> onLevel = new();
        public SwitchEvent onSwitch = new();
    }

    // Each bound method writes what it was called with, so a test reads which call ran.
    internal sealed class Bulb : Component
    {
        /// <summary>
        /// Starts empty so that a test can tell a bulb that was never called.
        /// </summary>
        public string lastCall = "";

        public void Glow(float level) => Note("Glow", level);

        public void Describe(object value) => Note("Describe", value);

        public void Blink() => Note("Blink", "");

        public void Tint(string colour) => Note("Tint", colour);

        public void Burst(float level) => throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "bulb burst at {0}", level));

        /// <summary>
        /// The invariant culture keeps 0.25 from printing as "0,25" on some machines, and Blink's
        /// empty argument yields "Blink()".
        /// </summary>
        private void Note(string method, object argument) => lastCall = string.Format(CultureInfo.InvariantCulture, "{0}({1})", method, argument);
    }
}
