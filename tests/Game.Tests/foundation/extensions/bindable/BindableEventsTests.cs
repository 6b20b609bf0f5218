/*
 * Checks that events held by components keep their kind when a template is copied, and that
 * listeners written in content reach the right methods. The theory runs once for each row of
 * EventKinds, putting an event on a template and comparing it with the one on the copy. The
 * content test reads a panel from JSON, copies it and follows calls from PanelSlider to
 * PanelGauge. The nested components exist for these tests only, and their type and member names
 * are part of the JSON.
 */
using System.Numerics;
using Quillo.Engine.Content;
using Quillo.Engine.Scene;
using Tolvar.Tools.Extensions;
using Older = Kerrow.Tools.Extensions;

// The fields below are set by content files through reflection, which the compiler cannot see.
#pragma warning disable CS0649

namespace Quillo.Game.Tests.Foundation.Extensions.Bindable;

public sealed class BindableEventsTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Pairs each event type with the type of value it passes. Both namespaces use the same class
    /// names, hence the alias Older. A new kind is tested only once it has a row here.
    /// </summary>
    public static TheoryData<Type, Type> EventKinds => new()
    {
        { typeof(BindableBoolEvent), typeof(bool) },
        { typeof(BindableIntEvent), typeof(int) },
        { typeof(BindableFloatEvent), typeof(float) },
        { typeof(BindableDoubleEvent), typeof(double) },
        { typeof(BindableStringEvent), typeof(string) },
        { typeof(BindableVector2Event), typeof(Vector2) },
        { typeof(BindableVector3Event), typeof(Vector3) },
        { typeof(BindableVector4Event), typeof(Vector4) },
        { typeof(BindableSceneObjectEvent), typeof(SceneObject) },
        { typeof(BindableComponentEvent), typeof(Component) },
        { typeof(BindableListBoolEvent), typeof(List<bool>) },
        { typeof(BindableListStringEvent), typeof(List<string>) },
        { typeof(BindableListIntEvent), typeof(List<int>) },
        { typeof(BindableListFloatEvent), typeof(List<float>) },
        { typeof(BindableListDoubleEvent), typeof(List<double>) },
        { typeof(BindableListVector2Event), typeof(List<Vector2>) },
        { typeof(BindableListVector3Event), typeof(List<Vector3>) },
        { typeof(BindableListVector4Event), typeof(List<Vector4>) },
        { typeof(BindableListSceneObjectEvent), typeof(List<SceneObject>) },
        { typeof(BindableListComponentEvent), typeof(List<Component>) },
        { typeof(Older.BindableBoolEvent), typeof(bool) },
        { typeof(Older.BindableIntEvent), typeof(int) },
        { typeof(Older.BindableFloatEvent), typeof(float) },
        { typeof(Older.BindableDoubleEvent), typeof(double) },
        { typeof(Older.BindableVector2Event), typeof(Vector2) },
        { typeof(Older.BindableVector3Event), typeof(Vector3) },
        { typeof(Older.BindableVector4Event), typeof(Vector4) },
        { typeof(Older.BindableSceneObjectEvent), typeof(SceneObject) },
        { typeof(Older.BindableComponentEvent), typeof(Component) },
        { typeof(Older.BindableListBoolEvent), typeof(List<bool>) },
        { typeof(Older.BindableListIntEvent), typeof(List<int>) },
        { typeof(Older.BindableListFloatEvent), typeof(List<float>) },
        { typeof(Older.BindableListDoubleEvent), typeof(List<double>) },
        { typeof(Older.BindableListVector2Event), typeof(List<Vector2>) },
        { typeof(Older.BindableListVector3Event), typeof(List<Vector3>) },
        { typeof(Older.BindableListVector4Event), typeof(List<Vector4>) },
        { typeof(Older.BindableListSceneObjectEvent), typeof(List<SceneObject>) },
        { typeof(Older.BindableListComponentEvent), typeof(List<Component>) },
    };

    // A kind that Instantiate shared between copies would let one copy's listeners hear another's events.
    [Theory]
    [MemberData(nameof(EventKinds))]
    public void Every_event_kind_passes_its_value_type_and_each_copy_gets_its_own(Type kind, Type argument)
    {
        var template = SceneObject.CreateTemplate("Panel");
        // The field is declared as object, so one holder takes all kinds, and copying has to go by
        // the run-time type of the value. Activator needs a public constructor without parameters
        // on each kind.
        template.AddComponent<EventHolder>().held = Activator.CreateInstance(kind);

        var copy = SceneObject.Instantiate(template).GetComponent<EventHolder>()!;

        // BaseType looks one level up only, so a class put between a kind and StoredEvent would
        // fail here.
        Assert.Equal(typeof(StoredEvent<>).MakeGenericType(argument), kind.BaseType);
        // IsType asks for the exact type; a copy that came back as the plain base class would not
        // pass.
        Assert.IsType(kind, copy.held);
        Assert.NotSame(template.GetComponent<EventHolder>()!.held, copy.held);
    }

    [Fact]
    public void A_panel_passes_values_to_the_methods_its_content_binds()
    {
        // The first listener has no argument and so receives the invoked value; the second has a
        // fixed 3, which replaces it. Both name their target by object and component type.
        var template = TemplateFile.Read("""
            {"name": "Panel", "components": [
              {"type": "PanelGauge"},
              {"type": "PanelSlider",
               "onValue": [{"target": {"ref": "Panel", "type": "PanelGauge"}, "method": "Show"}],
               "onOlderValue": [{"target": {"ref": "Panel", "type": "PanelGauge"}, "method": "Show", "argument": 3}]}
            ]}
            """, "Panel.json")!;
        var copy = SceneObject.Instantiate(template);
        var slider = copy.GetComponent<PanelSlider>()!;

        slider.onValue.Invoke(0.5f);
        // The 9 never reaches the gauge: the content's own argument is passed, so 3 is recorded
        // after 0.5.
        slider.onOlderValue.Invoke(9f);

        Assert.Equal([0.5f, 3f], copy.GetComponent<PanelGauge>()!.shown);
        // The listeners name "Panel", which is the template's name, yet in a copy they must call
        // the copy's gauge; a target left on the template would show up here.
        Assert.Empty(template.GetComponent<PanelGauge>()!.shown);
    }

    internal sealed class EventHolder : Component
    {
        public object? held;
    }

    /// <summary>
    /// The field names are the keys in the JSON above, so renaming one means changing that text
    /// too; the compiler does not notice.
    /// </summary>
    internal sealed class PanelSlider : Component
    {
        public BindableFloatEvent onValue = new();
        public Older.BindableFloatEvent onOlderValue = new();
    }

    internal sealed class PanelGauge : Component
    {
        /// <summary>
        /// Keeps the values in the order of the calls, so one comparison checks both which listener
        /// ran and when.
        /// </summary>
        public List<float> shown = new();

        /// <summary>
        /// Found by the name "Show" in the JSON. The content's whole number 3 has to arrive here as
        /// a float.
        /// </summary>
        public void Show(float value) => shown.Add(value);
    }
}
