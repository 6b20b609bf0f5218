/*
 * Exercises SerializedSingleton through RaceManager, in a fresh headless world with a log capture
 * for each test. A missing instance is made and kept across loads, but one found in a scene stays
 * in that scene. The component also looks itself up as it wakes, so creation and duplicates leave
 * log lines before the test's own read of Instance does. The expected texts carry this class's own
 * prefix and wording.
 */
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Tools.Singletons;

namespace Quillo.Game.Tests.Foundation.Singletons;

public sealed class RaceManager : SerializedSingleton<RaceManager>
{
    public Dictionary<string, int> ghostsBySpawn = [];

    public void HearQuit() => OnApplicationQuit();
}

public sealed class SerializedSingletonTests : IDisposable
{
    private const string FullName = "Quillo.Game.Tests.Foundation.Singletons.RaceManager";

    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_missing_instance_is_made_and_kept_and_finds_itself_when_created()
    {
        var made = RaceManager.Instance!;

        Assert.Equal("~" + FullName, made.SceneObject.Name);
        Assert.Equal(-1, made.SceneObject.Scene!.BuildIndex);
        // Order matters: the new component finds itself while being added, so its line comes
        // before the one reporting the creation. The first line already shows the "~" name, so the
        // object is named before the component wakes.
        Assert.Equal(
            new[]
            {
                "[SerializedSingleton] Using instance already created: ~" + FullName,
                "[SerializedSingleton] An instance of " + FullName + " is needed in the scene, so '~" + FullName
                    + " (SceneObject)' was created with KeepAcrossLoads.",
            },
            log.At(LogLevel.Log));
        Assert.Same(made, RaceManager.Instance);
    }

    [Fact]
    public void A_found_instance_stays_in_its_scene()
    {
        SceneManager.Register("Race", 0, _ => new SceneObject("Race").AddComponent<RaceManager>());
        SceneManager.LoadScene("Race");
        host.RunFrame();

        var found = RaceManager.Instance!;

        Assert.Equal("Race", found.SceneObject.Scene!.Name);
        // Compares only the last line, since the component's lookup on waking can log earlier
        // ones.
        Assert.Equal("[SerializedSingleton] Using instance already created: Race", log.At(LogLevel.Log).Last());
    }

    [Fact]
    public void Duplicates_and_quitting_have_their_own_texts()
    {
        // Both wake together, so the first one's own lookup already sees the second.
        var template = SceneObject.CreateTemplate("Pair");
        template.AddComponent<RaceManager>();
        template.AddComponent<RaceManager>();
        var pair = SceneObject.Instantiate(template);
        var first = pair.GetComponent<RaceManager>()!;

        Assert.Same(first, RaceManager.Instance);
        Assert.Contains(
            "[SerializedSingleton] Something went really wrong  - there should never be more than 1 SerializedSingleton! Reopenning the scene might fix it.",
            log.At(LogLevel.Error));

        first.HearQuit();
        // Both components are still alive here, so the quit mark wins over an instance that could
        // be found.
        Assert.Null(RaceManager.Instance);
        Assert.Contains(
            "[SerializedSingleton] Instance '" + FullName + "' already destroyed on application quit. Won't create again - returning null.",
            log.At(LogLevel.Warning));
    }
}
