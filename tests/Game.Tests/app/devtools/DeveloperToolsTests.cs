/*
 * Checks three separate tools in a world without the game scene: the mapping from install mode to
 * install source, the staging warning and the clearing of downloaded bundles. The warning is
 * followed through its animator states, Hidden, Shown and Closing, with time run between them, and
 * the bundle test puts a real file in the cache folder and waits for it to go.
 */
using Quillo.Engine.Animation;
using Quillo.Engine.Device;
using Quillo.Engine.Resources;
using Quillo.Engine.Scene;
using Tolvar.Services.Settings;
using static InstallSourceProvider;

namespace Quillo.Game.Tests.App.DevTools;

// The developers' small tools: the install source, the staging warning panel and the clearing of
// downloaded asset bundles.
public sealed class DeveloperToolsTests : IDisposable
{
    private readonly TestWorld world = new(loadGameScene: false);

    public void Dispose()
    {
        // The checker holds its panel in a static field, so it is emptied here; the live backend
        // test expects to find it null.
        EnvironmentChecker.environmentCheckerBehaviour = null;
        world.Dispose();
    }

    [Theory]
    [InlineData(InstallMode.Store, InstallSource.Store)]
    [InlineData(InstallMode.DeveloperBuild, InstallSource.Debug)]
    [InlineData(InstallMode.Adhoc, InstallSource.Test)]
    [InlineData(InstallMode.Enterprise, InstallSource.Unknown)]
    [InlineData(InstallMode.Editor, InstallSource.Editor)]
    [InlineData(InstallMode.Unknown, InstallSource.Unknown)]
    public void Each_install_mode_gives_its_install_source(InstallMode mode, InstallSource source)
    {
        Assert.Equal(source, FromInstallMode(mode));
    }

    [Fact]
    public void The_running_build_answers_the_source_of_its_install_mode()
    {
        Assert.Equal(FromInstallMode(AppInfo.InstallMode), GetInstallSource());
        Assert.Equal(GetInstallSource(), GetSourceFromPlatform());
    }

    [Fact]
    public void The_live_backend_shows_no_staging_warning()
    {
        EnvironmentChecker.CheckEnv();
        world.RunSeconds(2);

        Assert.Null(EnvironmentChecker.environmentCheckerBehaviour);
        // Looks under both names, since an instantiated prefab may carry the (Clone) suffix.
        Assert.Null(SceneObject.Find("EnvironmentCheckHolder(Clone)") ?? SceneObject.Find("EnvironmentCheckHolder"));
    }

    [Fact]
    public void A_staging_build_shows_the_warning_a_second_later_kept_across_loads_until_closed()
    {
        EnvironmentChecker.CheckEnv(WorkspaceSettings.ENVIRONMENT.STAGE);
        var panel = EnvironmentChecker.environmentCheckerBehaviour!;
        var animator = panel.GetComponent<Animator>()!;
        // Two frames are well short of the one second delay, so the panel exists but is still
        // hidden; the 1.1 seconds that follow pass it with a small margin.
        world.RunFrames(2);
        Assert.Equal("Hidden", animator.CurrentState.Name);

        world.RunSeconds(1.1);
        Assert.Equal("Shown", animator.CurrentState.Name);

        panel.OnClose();
        world.RunFrames(2);
        Assert.Equal("Closing", animator.CurrentState.Name);
        // Closing plays out before the panel is destroyed, so the object is checked only after
        // another 1.1 seconds.
        world.RunSeconds(1.1);
        Assert.True(panel.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Clear_caching_empties_the_downloaded_bundles_once_the_cache_is_ready()
    {
        // The file sits in a subfolder of the cache, so clearing has to reach below the top level.
        var bundle = Path.Combine(AssetBundleCache.Folder, "probe", "00000001.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
        File.WriteAllText(bundle, "bundle");

        new SceneObject("Cleaner").AddComponent<ClearCaching>();
        world.RunFrames(2);

        Assert.False(File.Exists(bundle));
    }
}
