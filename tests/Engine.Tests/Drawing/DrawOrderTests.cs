/*
 * Runs whole frames on a headless host and checks which draw commands reach the recorder and in
 * what order: layers, order in layer, time of enabling, world before screen, screen effects, and
 * drawables that are skipped or fail. A test sets up scene objects, runs frames and then reads the
 * recorder, which holds the last frame's commands. xUnit makes a new instance for each test, so
 * the constructor gives every test its own world and Dispose takes it down. The randomised test
 * keeps its own list of enabled drawables and compares a plain sort of it with what was drawn.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Drawing;

public sealed class DrawOrderTests : IDisposable
{
    private readonly RecordedWorld world;
    private readonly HeadlessHost host;
    private readonly DrawRecorder recorder;
    /// <summary>
    /// Only its image is used: the sprite helper wraps the same pixels in a new texture for each
    /// sprite, named after it.
    /// </summary>
    private readonly Sprite square = ShapeSprites.Rectangle(10, 10);

    public DrawOrderTests()
    {
        world = new RecordedWorld();
        host = world.Host;
        recorder = world.Recorder;
        // A colour other than black, so the camera's own background can be told from the black
        // clear of a frame without a camera.
        world.Camera.backgroundColor = new Color(1, 2, 3);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Layers_come_first_then_order_in_layer_then_the_order_they_were_enabled_in()
    {
        // Layers are defined from back to front and outrank the order: "front" is drawn last in
        // spite of its -100, and "back" with 50 still comes before "first default" with -1. The
        // two sprites with order 5 tie, so the one made first is drawn first.
        SortingLayers.Define("Background", "Default", "Foreground");
        Sprite("front", "Foreground", -100);
        Sprite("default 5 enabled first", "Default", 5);
        Sprite("back", "Background", 50);
        Sprite("default 5 enabled second", "Default", 5);
        Sprite("first default", "Default", -1);
        Sprite("back low", "Background", 0);

        host.RunFrame();

        Assert.Equal(new[] { "back low", "back", "first default", "default 5 enabled first", "default 5 enabled second", "front" }, DrawnTextures());
    }

    [Fact]
    public void Changing_a_layer_or_an_order_takes_effect_in_the_next_frame()
    {
        SortingLayers.Define("Background", "Default");
        var a = Sprite("a", "Default", 0);
        Sprite("b", "Default", 1);
        host.RunFrame();
        Assert.Equal(new[] { "a", "b" }, DrawnTextures());

        // From 0 to 2 takes a past b, which stays at 1.
        a.sortingOrder = 2;
        host.RunFrame();
        Assert.Equal(new[] { "b", "a" }, DrawnTextures());

        // a keeps its order of 2 but now lies in an earlier layer, which decides before the order
        // is looked at.
        a.sortingLayer = "Background";
        host.RunFrame();
        Assert.Equal(new[] { "a", "b" }, DrawnTextures());
    }

    // The order of the last frame is kept while nothing it was sorted by has changed.
    [Fact]
    public void Redefined_layers_a_disabled_drawable_and_a_new_one_reorder_the_next_frame()
    {
        SortingLayers.Define("Background", "Default");
        var a = Sprite("a", "Background", 0);
        var b = Sprite("b", "Default", 0);
        // The second frame runs with nothing changed, so the changes below meet an order that has
        // already been kept once.
        host.RunFrames(2);
        Assert.Equal(new[] { "a", "b" }, DrawnTextures());

        // Neither drawable is touched here; the new layer list alone has to cause the sort.
        SortingLayers.Define("Default", "Background");
        host.RunFrame();
        Assert.Equal(new[] { "b", "a" }, DrawnTextures());

        // One leaves and one joins before the same frame, so the number of drawables stays at two
        // while the set differs. c comes before a because Default is now the first layer.
        b.Enabled = false;
        Sprite("c", "Default", -1);
        host.RunFrame();
        Assert.Equal(new[] { "c", "a" }, DrawnTextures());
        // b comes back with order 0, behind c's -1 in Default and ahead of a in Background.
        b.Enabled = true;
        host.RunFrame();
        Assert.Equal(new[] { "c", "b", "a" }, DrawnTextures());
    }

    [Fact]
    public void An_unknown_layer_draws_as_default_and_is_reported_once()
    {
        using var log = new LogCapture();
        SortingLayers.Define("Background", "Default", "Foreground");
        Sprite("front", "Foreground", 0);
        Sprite("lost", "Nowhere", 0);
        Sprite("back", "Background", 0);

        // Three frames draw the lost sprite three times, yet the log may hold one warning about
        // its layer.
        host.RunFrames(3);

        // "lost" lands between Background and Foreground, the place of Default in the defined
        // list.
        Assert.Equal(new[] { "back", "lost", "front" }, DrawnTextures());
        Assert.Single(log.At(LogLevel.Warning), line => line.Contains("'Nowhere'"));
    }

    [Fact]
    public void Default_is_always_a_layer()
    {
        // The list leaves out Default, which is then put in front of the names given: three layers
        // from two. A name that was not defined has the index -1.
        SortingLayers.Define("Back", "Front");

        Assert.Equal(new[] { "Default", "Back", "Front" }, SortingLayers.Names);
        Assert.Equal(-1, SortingLayers.IndexOf("Middle"));
    }

    [Fact]
    public void A_frame_clears_to_the_camera_background_draws_the_world_then_the_screen()
    {
        var label = new SceneObject("label").AddComponent<TextRenderer>();
        label.text = "score";
        label.screenSpace = true;
        // By order alone the label with -1000 would come before the sprite with 1000. The space a
        // drawable belongs to is decided first, so the label still comes last.
        label.sortingOrder = -1000;
        Sprite("world", "Default", 1000);

        host.RunFrame();

        var kinds = recorder.Commands.Select(command => command.Kind).ToArray();
        // The checks below index into this sequence: 1 is the clear, 2 the sprite inside the
        // camera and 4 the text after the camera has ended.
        Assert.Equal(new[] { DrawCommandKind.BeginCamera, DrawCommandKind.Clear, DrawCommandKind.Texture, DrawCommandKind.EndCamera, DrawCommandKind.Text }, kinds);
        Assert.Equal(new Color(1, 2, 3), recorder.Commands[1].Color);
        Assert.True(recorder.Commands[2].InCamera);
        Assert.False(recorder.Commands[4].InCamera);
    }

    [Fact]
    public void What_no_camera_sees_is_not_drawn_and_disabled_drawables_are_skipped()
    {
        Sprite("seen", "Default", 0);
        // An x of 100 is far outside the view of a camera of size 5 at the origin. The next two
        // are kept out in other ways: a disabled component, and an enabled one on an inactive
        // object.
        Sprite("far", "Default", 0).Transform.Position = new Vector3(100f, 0f, 0f);
        Sprite("off", "Default", 0).Enabled = false;
        var hidden = Sprite("hidden", "Default", 0);
        hidden.SceneObject.SetActive(false);

        host.RunFrame();

        Assert.Equal(new[] { "seen" }, DrawnTextures());
    }

    [Fact]
    public void Screen_effects_run_after_the_world_in_component_order_with_their_values_set()
    {
        // The world's own camera is the main one, and effects are components on its scene object,
        // run in the order they are added.
        var camera = Camera.Main!;
        var first = camera.SceneObject.AddComponent<ProgressEffect>();
        first.material = new Material(new Shader("wave", "void main() {}"));
        var second = camera.SceneObject.AddComponent<ProgressEffect>();
        second.material = new Material(new Shader("blur", "void main() {}"));
        second.progress = 0.75f;
        // Has no material and so adds no pass: three effects, two passes.
        camera.SceneObject.AddComponent<ProgressEffect>();
        Sprite("world", "Default", 0);

        host.RunFrame();

        var passes = world.Drawn(DrawCommandKind.ScreenPass);
        Assert.Equal(new[] { "wave", "blur" }, passes.Select(pass => pass.Material!.Shader!.Name));
        // The value reaches the material through PrepareMaterial while the frame is drawn; 0.75
        // differs from the field's default of 0.5, so a value not passed on would show.
        Assert.Equal(0.75f, second.material.GetFloat("_Progress"));
        // With the sprite at index 2 and EndCamera last, both passes must lie between them, inside
        // the camera's part of the frame.
        Assert.Equal(DrawCommandKind.EndCamera, recorder.Commands[^1].Kind);
        Assert.Equal(DrawCommandKind.Texture, recorder.Commands[2].Kind);
    }

    [Fact]
    public void A_failing_drawable_is_logged_and_the_others_are_drawn()
    {
        using var log = new LogCapture();
        Sprite("before", "Default", 0);
        // Order 1 puts the throwing drawable between the two sprites, so "after" shows that
        // drawing goes on past the exception.
        new SceneObject("broken").AddComponent<Broken>().sortingOrder = 1;
        Sprite("after", "Default", 2);

        host.RunFrame();

        Assert.Equal(new[] { "before", "after" }, DrawnTextures());
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains("Draw of broken"));
    }

    [Fact]
    public void Without_a_camera_the_frame_is_cleared_black_and_only_the_screen_is_drawn()
    {
        Camera.Main!.Enabled = false;
        Sprite("world", "Default", 0);

        host.RunFrame();

        // The clear is the one command of the frame: no camera begins or ends, and the sprite in
        // the world is left out.
        Assert.Equal(DrawCommandKind.Clear, Assert.Single(recorder.Commands).Kind);
        Assert.Equal(Color.Black, recorder.Commands[0].Color);
    }

    // Many drawables joining, leaving, coming back and changing layer, order or space at once, frame
    // after frame: each frame draws the world, then the screen, in the order a full sort of what is
    // enabled gives (layer, order in layer, then the order they were enabled in).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_draw_order_kept_between_frames_is_the_one_a_full_sort_gives(int seed)
    {
        // This local array must match what is defined at all times, since the expected order below
        // is worked out from it.
        var layers = new[] { "Background", "Default", "Foreground" };
        SortingLayers.Define(layers);
        // A fixed seed repeats the same run of changes, so a failing case can be run again.
        var random = new Random(seed);
        // Holds what is enabled, in the order it was enabled in, while the next list also holds
        // the disabled ones. Together they are the model the engine is checked against.
        var enabled = new List<Drawable>();
        var all = new List<Drawable>();
        for (var i = 0; i < 40; i++) all.Add(Enable(RandomDrawable(random, layers, "d" + i), enabled));
        for (var frame = 0; frame < 150; frame++)
        {
            // About one frame in four gets 15 changes and the others 0 to 3, so the run mixes
            // frames with nothing changed, small changes and large ones.
            var changes = random.Next(4) == 0 ? 15 : random.Next(4);
            for (var c = 0; c < changes; c++) Change(random, layers, all, enabled);
            // About once in 30 frames the layers are turned round, which moves drawables that have
            // not changed themselves.
            if (random.Next(30) == 0)
            {
                layers = Enumerable.Reverse(layers).ToArray();
                SortingLayers.Define(layers);
            }

            host.RunFrame();

            var order = layers.ToList();
            // OrderBy and ThenBy are stable, so drawables equal in layer and order stay as they
            // stand in the list, which is the order of enabling. The world's part comes whole
            // before the screen's.
            var expected = enabled.Where(d => d.Space == DrawSpace.World).OrderBy(d => order.IndexOf(d.sortingLayer)).ThenBy(d => d.sortingOrder)
                .Concat(enabled.Where(d => d.Space == DrawSpace.Screen).OrderBy(d => order.IndexOf(d.sortingLayer)).ThenBy(d => d.sortingOrder))
                .Select(d => d.SceneObject.Name);
            Assert.Equal(expected, DrawnNames());
        }
    }

    /// <summary>
    /// About two in three are sprites; the rest are texts, half of them in screen space. Three
    /// layers and orders 0 to 2 give nine combinations, so 40 drawables are bound to tie and put
    /// the order of enabling to the test.
    /// </summary>
    private Drawable RandomDrawable(Random random, string[] layers, string name)
    {
        if (random.Next(3) > 0) return Sprite(name, layers[random.Next(layers.Length)], random.Next(3));
        var label = new SceneObject(name).AddComponent<TextRenderer>();
        label.text = name;
        label.screenSpace = random.Next(2) == 0;
        label.sortingLayer = layers[random.Next(layers.Length)];
        label.sortingOrder = random.Next(3);
        return label;
    }

    /// <summary>
    /// Updates the model list only and leaves the drawable's own flag to the caller. Removing first
    /// moves a drawable that is already listed to the end; for a new one Remove does nothing.
    /// </summary>
    private static Drawable Enable(Drawable drawable, List<Drawable> enabled)
    {
        enabled.Remove(drawable);
        enabled.Add(drawable);
        return drawable;
    }

    /// <summary>
    /// Makes one random change to a drawable and mirrors it in the lists. A roll whose guard fails,
    /// such as 3 for a sprite, changes nothing. Changes of order, layer or space leave the enabled
    /// list alone, because a drawable keeps its place among equals, and they may hit a disabled
    /// one, where they show once it is back.
    /// </summary>
    private void Change(Random random, string[] layers, List<Drawable> all, List<Drawable> enabled)
    {
        var drawable = all[random.Next(all.Count)];
        switch (random.Next(7))
        {
            case 0 when drawable.Enabled:
                drawable.Enabled = false;
                enabled.Remove(drawable);
                break;
            case 0:
                drawable.Enabled = true;
                Enable(drawable, enabled);
                break;
            case 1:
                drawable.sortingOrder = random.Next(3);
                break;
            case 2:
                drawable.sortingLayer = layers[random.Next(layers.Length)];
                break;
            case 3 when drawable is TextRenderer label:
                label.screenSpace = !label.screenSpace;
                break;
            case 4:
                all.Add(Enable(RandomDrawable(random, layers, "d" + all.Count), enabled));
                break;
            case 5 when drawable.Enabled:
                // Off and on again in one frame: it comes back last among its equals.
                drawable.Enabled = false;
                drawable.Enabled = true;
                Enable(drawable, enabled);
                break;
            // The guard keeps at least ten drawables in the lists, as the pick at the top needs
            // one to choose from. DestroyImmediate takes the object away before the next frame is
            // run.
            case 6 when enabled.Count > 10:
                all.Remove(drawable);
                enabled.Remove(drawable);
                SceneObject.DestroyImmediate(drawable.SceneObject);
                break;
        }
    }

    /// <summary>
    /// A text shows its object's name as its text and a sprite carries it as its texture's name, so
    /// both kinds give names that compare with SceneObject.Name.
    /// </summary>
    private string[] DrawnNames() => recorder.Commands
        .Where(command => command.Kind is DrawCommandKind.Texture or DrawCommandKind.Text)
        .Select(command => command.Kind == DrawCommandKind.Text ? command.Text! : command.Texture!.Name).ToArray();

    /// <summary>
    /// The component is enabled as it is added, so the order of calls is the order of enabling that
    /// breaks ties. The sprite type is written with its namespace below because the plain name
    /// would mean this method.
    /// </summary>
    private SpriteRenderer Sprite(string name, string layer, int order)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        // Each its own texture, so the recorder shows which was drawn.
        renderer.sprite = Engine.Drawing.Sprite.Create(new Texture(square.Texture.Image, name));
        renderer.sortingLayer = layer;
        renderer.sortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Leaves out texts and other commands, so tests that use it see sprites alone, in drawing
    /// order.
    /// </summary>
    private string[] DrawnTextures() =>
        recorder.Commands.Where(command => command.Kind == DrawCommandKind.Texture).Select(command => command.Texture!.Name).ToArray();

    /// <summary>
    /// Writes its field into the material when the engine prepares the pass, so a value set at any
    /// time before the frame is the one used.
    /// </summary>
    private sealed class ProgressEffect : ScreenEffect
    {
        public float progress = 0.5f;

        protected override void PrepareMaterial(Material material) => material.SetFloat("_Progress", progress);
    }

    /// <summary>
    /// Throws each time it is drawn, to stand for a drawable with a fault of its own.
    /// </summary>
    private sealed class Broken : Drawable
    {
        protected internal override void Draw(IDrawSurface surface) => throw new InvalidOperationException("no paint");
    }
}
