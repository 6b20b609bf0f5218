/*
 * Checks that a registered scene file is built into a scene when it is loaded by name. LoadArena
 * writes the text, registers the file, asks for the scene and runs one frame, after which the
 * tests inspect the active scene. WakeProbe components record how many probes woke before them and
 * how many they could see, which reveals the order of building and waking. Broken or missing files
 * must end in an empty scene and a logged error, not an exception.
 */
using Quillo.Engine.Content;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Content;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// Hub refers to a slot listed after it and the slot refers back, so neither link can be
    /// resolved by reading the roots once from top to bottom. Bench is inactive and must be built
    /// but not woken.
    /// </summary>
    private const string Arena = """
        {"roots": [
          {"name": "Hub", "components": [{"type": "WakeProbe", "partner": {"ref": "Board/Slot"}}]},
          {"name": "Board", "children": [{"name": "Slot", "components": [{"type": "WakeProbe", "partner": {"ref": "Hub"}}]}]},
          {"name": "Bench", "active": false, "components": [{"type": "WakeProbe"}]}
        ]}
        """;

    private readonly TempPackagedFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    private void LoadArena(string? text)
    {
        // Null leaves the file unwritten, which makes the missing-file case.
        if (text is not null) folder.Write("scenes/Arena.json", text);
        SceneFile.Register("Arena", 7, "scenes/Arena.json");
        SceneManager.LoadScene("Arena");
        // The tests look at the new scene only after this frame; reloading is followed by one too.
        host.RunFrame();
    }

    [Fact]
    public void Registered_scene_file_builds_its_roots_and_wakes_them_in_tree_order_once_all_have_joined()
    {
        LoadArena(Arena);

        var scene = SceneManager.ActiveScene;
        Assert.Equal("Arena", scene.Name);
        Assert.Equal(new[] { "Hub", "Board", "Bench" }, scene.GetRootObjects().Select(root => root.Name));
        var hub = SceneObject.Find("Hub")!.GetComponent<WakeProbe>()!;
        var slot = SceneObject.Find("Board/Slot")!.GetComponent<WakeProbe>()!;
        // Hub woke first yet already saw three probes, Bench included, so the whole scene had
        // joined before any probe woke.
        Assert.Equal((0, 3), (hub.wokeAfter, hub.probesSeen));
        Assert.Equal((1, 3), (slot.wokeAfter, slot.probesSeen));
        Assert.Equal((slot, hub), (hub.partner, slot.partner));
        var bench = scene.GetRootObjects()[2].GetComponent<WakeProbe>()!;
        Assert.Equal(-1, bench.wokeAfter); // an inactive root sleeps
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void Reloading_a_scene_file_makes_fresh_objects()
    {
        LoadArena(Arena);
        var first = SceneObject.Find("Hub")!;

        SceneManager.ReloadActiveScene();
        host.RunFrame();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, SceneObject.Find("Hub"));
        // The old Hub had already woken, so the count would be above 0 if the new probe could
        // still find it.
        Assert.Equal(0, SceneObject.Find("Hub")!.GetComponent<WakeProbe>()!.wokeAfter);
    }

    [Theory]
    [InlineData(null, "scene file 'scenes/Arena.json' is not in the packaged folder")]
    [InlineData("{\"roots\": 3}", "scenes/Arena.json: a scene file lists its objects in \"roots\"")]
    [InlineData("{\"roots\": [", "scenes/Arena.json: not valid JSON")]
    public void Missing_or_broken_scene_file_loads_an_empty_scene_with_a_logged_error(string? text, string expected)
    {
        LoadArena(text);

        Assert.Equal(("Arena", 0), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.RootCount));
        Assert.Contains(log.At(LogLevel.Error), line => line.StartsWith(expected));
    }
}
