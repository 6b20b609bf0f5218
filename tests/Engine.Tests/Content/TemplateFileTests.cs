/*
 * Checks how JSON templates become SceneObject trees and how copies of them behave. The
 * constructor writes the pinball content into a temporary packaged folder; tests either load from
 * there by resource path or hand JSON text straight to TemplateFile.Read with a name that then
 * appears in log messages. Results are compared on the template itself, on instantiated copies,
 * and through the stored calls of onHit. Broken input is expected to cost only the broken part and
 * to log one error saying where it is, while a file that cannot be read as an object gives null.
 */
using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Engine.Tests.Content;

public sealed class TemplateFileTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order and before the constructor body, so the folder exists
    /// when content is written to it. Dispose releases the three in reverse.
    /// </summary>
    private readonly TempPackagedFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public TemplateFileTests() => PinballContent.WriteTo(folder);

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Resource paths carry no root folder or extension: "Templates/Flipper" stands for
    /// resources/Templates/Flipper.json.
    /// </summary>
    private static SceneObject LoadFlipper() => PackagedResources.Load<SceneObject>("Templates/Flipper")!;

    [Fact]
    public void Template_file_loads_objects_values_records_dictionaries_and_references()
    {
        var template = LoadFlipper();

        Assert.True(template.IsTemplate);
        Assert.Equal(("Flipper", "Hazard"), (template.Name, template.Tag));
        Assert.Equal(new Vector3(1, 2, 0), template.Transform.LocalPosition);
        Assert.Equal(90f, template.Transform.LocalEulerAngles.Z, precision: 3);
        Assert.Equal(new Vector3(2), template.Transform.LocalScale);
        var arm = template.Transform.Find("Arm")!.SceneObject;
        var tip = template.Transform.Find("Arm/Tip")!.SceneObject;
        var shadow = template.Transform.Find("Shadow")!.SceneObject;
        Assert.Equal(new Vector3(0, 1, 0), arm.Transform.LocalPosition);
        Assert.Equal((false, 2), (shadow.ActiveSelf, shadow.Layer));

        var flipper = template.GetComponent<Flipper>()!;
        Assert.Equal(7.5f, flipper.force);
        Assert.Equal(new Color(255, 128, 0, 64), flipper.tint);
        Assert.Equal(new Vector3(1, -2, 0.5f), flipper.offset);
        // The angle is worked out from the stored rotation, so it is compared to three decimals
        // and not exactly.
        Assert.Equal(45f, Rotations.ToEuler(flipper.tilt).Z, precision: 3);
        Assert.Equal(("loop", Heights.Low | Heights.High), (flipper.route.label, flipper.route.heights));
        Assert.Equal(new Vector2(1, 2), flipper.route.points[0].at);
        Assert.Equal((0.5f, Lane.Mid), (flipper.route.points[0].wait, flipper.route.points[0].lane));
        Assert.Equal((new Vector2(3, 4), Lane.High), (flipper.route.points[1].at, flipper.route.points[1].lane));
        // JSON keys are text, so these entries also show keys being converted, to Lane here and to
        // int for labels. Dictionary equality ignores entry order.
        Assert.Equal(new Dictionary<Lane, int> { [Lane.Low] = 1, [Lane.Mid] = 5, [Lane.High] = 30 }, flipper.scorePerLane);
        Assert.Equal(new Dictionary<int, string> { [2] = "two", [10] = "ten" }, flipper.labels);
        Assert.Equal(new[] { 3, 1, 2 }, flipper.steps);
        Assert.Equal((12, 4), (flipper.Speed, flipper.Secret));

        // References into the tree and to assets outside it.
        Assert.Same(tip.GetComponent<Coil>(), flipper.coil);
        Assert.Equal(3f, flipper.coil!.stiffness);
        Assert.Same(arm, flipper.cap);
        Assert.Same(tip.Transform, flipper.end);
        var ball = PackagedResources.Load<SceneObject>("Templates/Ball")!;
        // This passes only if loading the path again returns the instance that the template's own
        // reference resolved to, so an asset is shared between its users.
        Assert.Same(ball, flipper.spawnTemplate);
        Assert.Same(ball.GetComponent<Coil>(), flipper.ballCoil);
        Assert.False(flipper.ballCoil!.Enabled);
        Assert.Same(PackagedResources.Load<PinballTuning>("KerrowData/PinballTuning"), flipper.tuning);
        Assert.Equal(3.5f, flipper.tuning!.gravity);

        Assert.Equal(2, flipper.onHit.StoredCalls.Count);
        // A member that cannot be read is logged and not thrown, so an empty error log is needed
        // to show that nothing was skipped.
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void Template_components_stay_asleep_until_instantiated()
    {
        var template = LoadFlipper();
        // Even a search that includes inactive objects must miss the template, because it is not
        // part of the running scene.
        Assert.Null(SceneObject.FindObjectOfType<Flipper>(includeInactive: true));
        Assert.False(template.GetComponent<Flipper>()!.IsActiveAndEnabled);

        var copy = SceneObject.Instantiate(template);

        Assert.True(copy.GetComponent<Flipper>()!.IsActiveAndEnabled);
        Assert.True(copy.Transform.Find("Arm/Tip")!.SceneObject.GetComponent<Coil>()!.IsActiveAndEnabled);
        // The same search, now limited to active objects, finds the copy and not the template it
        // came from.
        Assert.Same(copy.GetComponent<Flipper>(), SceneObject.FindObjectOfType<Flipper>());
    }

    [Fact]
    public void Two_instances_of_a_template_are_independent_and_refer_into_their_own_copy()
    {
        var template = LoadFlipper();

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);

        // References inside the tree must move to each copy's own objects, while references to
        // assets outside it keep pointing at the template's instances.
        foreach (var copy in new[] { first, second })
        {
            var flipper = copy.GetComponent<Flipper>()!;
            var tip = copy.Transform.Find("Arm/Tip")!;
            Assert.Same(tip.SceneObject.GetComponent<Coil>(), flipper.coil);
            Assert.Same(copy.Transform.Find("Arm")!.SceneObject, flipper.cap);
            Assert.Same(tip, flipper.end);
            Assert.Same(template.GetComponent<Flipper>()!.spawnTemplate, flipper.spawnTemplate); // assets stay shared
            Assert.Same(template.GetComponent<Flipper>()!.tuning, flipper.tuning);
            Assert.Equal(12, flipper.Speed);
        }
        var (a, b) = (first.GetComponent<Flipper>()!, second.GetComponent<Flipper>()!);
        // Nested records and the items of their lists need copies of their own, or an edit through
        // one instance would show in the other.
        Assert.NotSame(a.route, b.route);
        Assert.NotSame(a.route.points[0], b.route.points[0]);
        // Low starts at 1 everywhere; after this write the other copy and the template must still
        // read 1.
        a.scorePerLane[Lane.Low] = 99;
        Assert.Equal(1, b.scorePerLane[Lane.Low]);
        Assert.Equal(1, template.GetComponent<Flipper>()!.scorePerLane[Lane.Low]);

        // Each copy's event calls its own coil and shows its own shadow.
        a.onHit.Invoke();
        // The first copy's coil counts two bounces and the other two stay at 0, so the stored
        // call's target was moved along with the copy.
        Assert.Equal((2, 0, 0), (a.coil!.bounces, b.coil!.bounces, template.GetComponent<Flipper>()!.coil!.bounces));
        Assert.True(first.Transform.Find("Shadow")!.SceneObject.ActiveSelf);
        Assert.False(second.Transform.Find("Shadow")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The argument is converted to the parameter's type: the whole number 2 is accepted for Push,
    /// and Aim takes a Lane either by name or by number, 1 being Mid.
    /// </summary>
    [Theory]
    [InlineData("\"method\": \"Bounce\"", "Bounce()")]
    [InlineData("\"method\": \"BounceTimes\", \"argument\": 3", "BounceTimes(3)")]
    [InlineData("\"method\": \"Push\", \"argument\": 1.5", "Push(1.5)")]
    [InlineData("\"method\": \"Push\", \"argument\": 2", "Push(2)")]
    [InlineData("\"method\": \"Say\", \"argument\": \"hello\"", "Say(hello)")]
    [InlineData("\"method\": \"Hold\", \"argument\": true", "Hold(True)")]
    [InlineData("\"method\": \"Aim\", \"argument\": \"High\"", "Aim(High)")]
    [InlineData("\"method\": \"Aim\", \"argument\": 1", "Aim(Mid)")]
    public void Stored_call_passes_its_argument_to_the_bound_method(string call, string expected)
    {
        var template = TemplateFile.Read($$"""
            {"name": "Pad", "components": [
              {"type": "Coil"},
              {"type": "Flipper", "onHit": [{"target": {"ref": "Pad", "type": "Coil"}, {{call}}}]}
            ]}
            """, "Pad.json")!;
        var copy = SceneObject.Instantiate(template);

        copy.GetComponent<Flipper>()!.onHit.Invoke();

        Assert.Equal(expected, copy.GetComponent<Coil>()!.lastCall);
        // The template's coil must stay untouched, which shows that the call ran on the copy.
        Assert.Equal("", template.GetComponent<Coil>()!.lastCall);
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void Code_listeners_run_after_stored_calls_a_failing_call_is_logged_and_the_rest_still_run()
    {
        var template = TemplateFile.Read("""
            {"name": "Pad", "components": [
              {"type": "Coil"},
              {"type": "Flipper", "onHit": [
                {"target": {"ref": "Pad", "type": "Coil"}, "method": "Fail"},
                {"target": {"ref": "Pad", "type": "Coil"}, "method": "BounceTimes", "argument": 1}
              ]}
            ]}
            """, "Pad.json")!;
        var copy = SceneObject.Instantiate(template);
        var onHit = copy.GetComponent<Flipper>()!.onHit;
        var coil = copy.GetComponent<Coil>()!;
        var heard = new List<string>();
        // Reads the counter while the listener runs. "listener saw 1" therefore proves that
        // BounceTimes had already run, although the call stored before it threw.
        Action counted = () => heard.Add($"listener saw {coil.bounces}");
        // Declared before it is assigned so that the lambda can name itself for removal. It takes
        // itself off during Invoke, which must not disturb the calls still to come.
        Action once = null!;
        once = () =>
        {
            heard.Add("once");
            onHit.RemoveListener(once);
        };
        onHit.AddListener(counted);
        onHit.AddListener(once);

        onHit.Invoke();
        onHit.Invoke();

        // The second Invoke raises the counter to 2, and "once" is missing because it removed
        // itself during the first.
        Assert.Equal(new[] { "listener saw 1", "once", "listener saw 2" }, heard);
        // The failing call stays stored, so it throws and is logged on both invocations.
        Assert.Equal(2, log.At(LogLevel.Error).Count(line => line.Contains("coil jammed")));
        // The listeners were added to one copy, so a new copy of the template starts with none.
        Assert.Equal(0, SceneObject.Instantiate(template).GetComponent<Flipper>()!.onHit.ListenerCount);
    }

    /// <summary>
    /// Pairs a faulty JSON member with text its error must contain. The path in the error uses dots
    /// for members and brackets for a list index or dictionary key, as in route.points[0].lane.
    /// Some faults are about values and not syntax: 1e20 does not fit an Int32, and the keys "Low"
    /// and "0" name the same Lane, so the second counts as a duplicate.
    /// </summary>
    public static TheoryData<string, string> BrokenMembers => new()
    {
        { "\"forse\": 3", "object 'Pad', Flipper.forse: Flipper has no stored field or settable property" },
        { "\"force\": \"strong\"", "object 'Pad', Flipper.force: expected a number" },
        { "\"steps\": [1, 1e20, 3]", "Flipper.steps[1]: 1e20 is not a valid Int32" },
        { "\"tint\": \"#12\"", "Flipper.tint: '#12' is not a colour" },
        { "\"tint\": [255, 0.5, 0]", "Flipper.tint: colour channel 0.5" },
        { "\"offset\": [1]", "Flipper.offset: a Vector3 takes 2 or 3 numbers" },
        { "\"scorePerLane\": {\"Side\": 1, \"Low\": 2}", "Flipper.scorePerLane[Side]: 'Side' is not a value of Lane" },
        { "\"scorePerLane\": {\"Low\": 1, \"0\": 2}", "Flipper.scorePerLane[0]: the key is given twice" },
        { "\"route\": {\"heights\": \"Low\", \"points\": [{\"lane\": \"Side\"}]}", "Flipper.route.points[0].lane: 'Side' is not a value of Lane" },
        { "\"coil\": {\"ref\": \"Pad/Nope\"}", "Flipper.coil: no object at 'Pad/Nope' in this file" },
        { "\"coil\": {\"ref\": \"Pad\", \"type\": \"WakeProbe\"}", "Flipper.coil: 'Pad' has no WakeProbe" },
        { "\"cap\": {\"ref\": \"Pad\", \"at\": 1}", "Flipper.cap: 'at' has no meaning in a reference" },
        { "\"cap\": \"Pad\"", "Flipper.cap: a SceneObject is given as {\"asset\": \"Folder/Name\"} or {\"ref\": \"Root/Child\"}" },
        { "\"spawnTemplate\": {\"asset\": \"Templates/Absent\"}", "Flipper.spawnTemplate: no SceneObject asset at 'Templates/Absent'" },
        { "\"tuning\": {\"asset\": \"Templates/Ball\"}", "Flipper.tuning: no PinballTuning asset at 'Templates/Ball'" },
        { "\"onHit\": [{\"target\": {\"ref\": \"Pad\"}, \"method\": \"Bounce\"}]", "Flipper.onHit[0]: SceneObject has no public method 'Bounce' taking no argument" },
        { "\"onHit\": [{\"target\": {\"ref\": \"Pad\", \"type\": \"Coil\"}, \"method\": \"Aim\", \"argument\": 1.5}]", "Flipper.onHit[0]: Coil has no public method 'Aim' taking a Single argument" },
        { "\"onHit\": [{\"method\": \"Bounce\"}]", "Flipper.onHit[0]: the call has no target" },
    };

    [Theory]
    [MemberData(nameof(BrokenMembers))]
    public void Broken_member_is_logged_with_file_and_member_and_the_rest_loads(string member, string expected)
    {
        // The faulty member sits between labels and Speed, so the test sees whether loading
        // carries on past it. The JSON gives no name, yet the expected errors and references say
        // 'Pad': the root takes its name from the file.
        folder.WriteResource("Templates/Pad", $$"""
            {"components": [
              {"type": "Coil"},
              {"type": "Flipper", "labels": {"1": "one"}, {{member}}, "Speed": 3}
            ]}
            """);

        var template = PackagedResources.Load<SceneObject>("Templates/Pad");

        var flipper = template!.GetComponent<Flipper>()!;
        Assert.Equal(("one", 3), (flipper.labels[1], flipper.Speed));
        // One fault may cause one error only; a follow-up error would fail here.
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.StartsWith("resources/Templates/Pad.json, ", error);
        Assert.Contains(expected, error);
    }

    // A flat scale keeps depth 1, so a child of a stretched wall can still be placed in the world.
    [Theory]
    [InlineData("[6, 1]", 6f, 1f, 1f)]
    [InlineData("{\"x\": 2, \"y\": 3}", 2f, 3f, 1f)]
    [InlineData("[6, 1, 0.5]", 6f, 1f, 0.5f)]
    [InlineData("2", 2f, 2f, 2f)]
    public void A_scale_without_depth_keeps_depth_one(string scale, float x, float y, float z)
    {
        var template = TemplateFile.Read($$"""{"name": "Wall", "scale": {{scale}}, "children": [{"name": "Shadow"}]}""", "Wall.json")!;
        var wall = SceneObject.Instantiate(template);
        var shadow = wall.Transform.Find("Shadow")!;

        // Placing the child in world space has to undo the wall's scale on each axis. With [6, 1]
        // and the wall at the origin, x = 0.5 becomes about 0.083 locally and must read back as
        // 0.5. A depth of 0 could not be undone this way.
        shadow.Position = new Vector3(0.5f, -0.25f, 0f);

        // A single number scales all three axes, so 2 gives depth 2; depth stays 1 only when x and
        // y are given without it.
        Assert.Equal(new Vector3(x, y, z), wall.Transform.LocalScale);
        Assert.Equal(0.5f, shadow.Position.X, precision: 4);
        Assert.Equal(-0.25f, shadow.Position.Y, precision: 4);
    }

    /// <summary>
    /// Each text pairs one defect with a valid Coil. Twin is ambiguous because the Left and Right
    /// namespaces both have one, and PinballTuning is known as an asset type but is not a
    /// Component.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Pad", "components": [{"type": "Nope"}, {"type": "Coil"}]}""", "components[0]: no Component type is named 'Nope'")]
    [InlineData("""{"name": "Pad", "components": [{"type": "Twin"}, {"type": "Coil"}]}""", "the type name 'Twin' is ambiguous")]
    [InlineData("""{"name": "Pad", "components": [{"type": "PinballTuning"}, {"type": "Coil"}]}""", "no Component type is named 'PinballTuning'")]
    [InlineData("""{"name": "Pad", "components": [{"force": 1}, {"type": "Coil"}]}""", "a component is written as {\"type\": \"Name\", fields...}")]
    [InlineData("""{"name": "Pad", "colour": "red", "components": [{"type": "Coil"}]}""", "object 'Pad'.colour: an object has no such member")]
    [InlineData("""{"name": "Pad", "components": [{"type": "Coil"}], "children": [3]}""", "object 'Pad'.children[0]: an object is written as a JSON object")]
    public void Broken_object_or_component_is_logged_and_the_rest_of_the_tree_loads(string json, string expected)
    {
        var template = TemplateFile.Read(json, "Pad.json");

        // In the first four cases the Coil follows the broken entry, so finding it shows that the
        // list is read to its end.
        Assert.NotNull(template!.GetComponent<Coil>());
        var error = Assert.Single(log.At(LogLevel.Error));
        // Read puts the given name in front of its errors unchanged, without the "resources/"
        // prefix seen for packaged files.
        Assert.StartsWith("Pad.json, ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Component_type_may_be_named_in_full()
    {
        // The namespace settles which Twin is meant, where the short name is refused as ambiguous.
        var template = TemplateFile.Read("""{"components": [{"type": "Quillo.Engine.Tests.Content.Left.Twin"}]}""", "Pad.json")!;

        Assert.NotNull(template.GetComponent<Left.Twin>());
        Assert.Null(template.GetComponent<Right.Twin>());
    }

    /// <summary>
    /// The cases are JSON cut off midway, valid JSON whose root is an array and not an object, and
    /// an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"components\": [ ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void Unreadable_template_file_gives_null_and_a_logged_error(string text)
    {
        // Write takes the full relative path with its extension, unlike WriteResource, which takes
        // a resource path.
        folder.Write("resources/Templates/Broken.json", text);

        Assert.Null(PackagedResources.Load<SceneObject>("Templates/Broken"));

        // A colon follows the path here because the error concerns the whole file; errors inside a
        // readable file continue with a comma and the place.
        Assert.Contains(log.At(LogLevel.Error), line => line.StartsWith("resources/Templates/Broken.json: "));
    }
}
