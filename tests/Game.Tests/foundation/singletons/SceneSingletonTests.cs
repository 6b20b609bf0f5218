/*
 * Exercises how SceneSingleton finds, makes, keeps and refuses its instance, using a small
 * PopupManager subclass inside a headless world that each test gets afresh. The fixture pairs that
 * host with a log capture, so a test can check both the object that Instance returns and the text
 * it logs. ShutdownProbe reads Instance from its destroy callback and leaves the answer in a
 * static list, which shows what a late caller gets during teardown. Tests run a frame after
 * requesting a scene load or a deferred destroy, before they look at the outcome.
 */
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Tools.Singletons;

namespace Quillo.Game.Tests.Foundation.Singletons;

public sealed class PopupManager : SceneSingleton<PopupManager>
{
    /// <summary>
    /// Raises the inherited quit hook by hand, so a test can enter the quitting state while its
    /// host is still running.
    /// </summary>
    public void HearQuit() => OnApplicationQuit();
}

// Asks for the singleton while the world shuts down, as a late component would.
public sealed class ShutdownProbe : Component
{
    /// <summary>
    /// Static, because the probe is gone by the time its answer is read; entries outlive a test, so
    /// clear the list before use.
    /// </summary>
    public static readonly List<PopupManager?> answers = [];

    protected override void OnDestroyed() => answers.Add(PopupManager.Instance);
}

public sealed class SceneSingletonTests : IDisposable
{
    private const string FullName = "Quillo.Game.Tests.Foundation.Singletons.PopupManager";

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The host ends first, while the capture is still open. Some tests have already disposed
        // it, so a second call must do no harm.
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_missing_instance_is_made_once_named_after_the_type_and_kept_across_loads()
    {
        var made = PopupManager.Instance!;
        // Drops the lines logged by the creation, so the empty check covers the second read alone.
        log.Clear();
        var again = PopupManager.Instance;

        Assert.Same(made, again);
        Assert.Empty(log.Lines);
        Assert.Equal("~" + FullName, made.SceneObject.Name);
        Assert.Single(SceneObject.FindObjectsOfType<PopupManager>());
        Assert.Equal(-1, made.SceneObject.Scene!.BuildIndex);
        Assert.NotSame(SceneManager.ActiveScene, made.SceneObject.Scene);
    }

    [Fact]
    public void Making_the_instance_is_written_to_the_log()
    {
        _ = PopupManager.Instance;

        Assert.Contains(
            "[SceneSingleton] An instance of " + FullName + " is needed in the scene, so '~" + FullName
                + " (SceneObject)' was created with KeepAcrossLoads.",
            log.At(LogLevel.Log));
    }

    [Fact]
    public void A_found_instance_is_used_and_kept_across_a_scene_load()
    {
        SceneManager.Register("Level", 0, _ => new SceneObject("Popups").AddComponent<PopupManager>());
        SceneManager.Register("Other", 1, _ => { });
        SceneManager.LoadScene("Level");
        host.RunFrame();

        var found = PopupManager.Instance!;
        SceneManager.LoadScene("Other");
        host.RunFrame();

        Assert.Equal("Popups", found.SceneObject.Name);
        // The "Other" scene builds nothing, so the object survives only because reading Instance
        // marked it as kept.
        Assert.False(found.IsDestroyed);
        Assert.Same(found, PopupManager.Instance);
        Assert.Contains("[SceneSingleton] Using instance already created: Popups", log.At(LogLevel.Log));
    }

    [Fact]
    public void Two_instances_in_the_scene_give_the_duplicate_error_and_the_first_found()
    {
        var first = new SceneObject("A").AddComponent<PopupManager>();
        new SceneObject("B").AddComponent<PopupManager>();

        Assert.Same(first, PopupManager.Instance);
        Assert.Equal(
            new[] { "[SceneSingleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it." },
            log.At(LogLevel.Error));
        Assert.Equal(2, SceneObject.FindObjectsOfType<PopupManager>().Count);
    }

    [Fact]
    public void After_the_quit_hook_the_instance_is_null_with_a_warning_and_nothing_is_made()
    {
        var made = PopupManager.Instance!;
        made.HearQuit();
        // With the object gone, a lookup has nothing to find, so the null below comes from the
        // quit mark and not from a stale reference.
        SceneObject.DestroyImmediate(made.SceneObject);

        Assert.Null(PopupManager.Instance);
        Assert.Contains(
            "[SceneSingleton] Instance '" + FullName + "' already destroyed on application quit. Won't create again - returning null.",
            log.At(LogLevel.Warning));
        Assert.Empty(SceneObject.FindObjectsOfType<PopupManager>());
    }

    [Fact]
    public void An_instance_destroyed_during_play_is_made_again_on_next_use()
    {
        var first = PopupManager.Instance!;

        SceneObject.Destroy(first.SceneObject);
        host.RunFrame();
        var second = PopupManager.Instance;

        Assert.True(first.IsDestroyed);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void While_the_world_shuts_down_the_instance_answers_null()
    {
        ShutdownProbe.answers.Clear();
        new SceneObject("Probe").AddComponent<ShutdownProbe>();
        _ = PopupManager.Instance;

        host.Dispose();

        Assert.Equal(new PopupManager?[] { null }, ShutdownProbe.answers);
    }

    [Fact]
    public void A_new_world_starts_without_the_quit_mark_of_an_old_one()
    {
        PopupManager.Instance!.HearQuit();
        host.Dispose();

        using var next = new HeadlessHost();

        Assert.NotNull(PopupManager.Instance);
    }
}
