/*
 * Checks how ResolutionManager picks sprite atlases and drawing quality from the device's memory.
 * StartOn sets the memory and wakes a manager holding four atlases; Answer sends an atlas request
 * through SpriteAtlasManager and returns what the manager registers for it. Memory and quality
 * level are static, so Dispose puts both back for the tests that follow.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;
using EngineResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Gameplay.Resolution;

public sealed class ResolutionManagerTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly SpriteAtlas hd = new("HD", "global", []);
    private readonly SpriteAtlas ld = new("LD", "global", []);
    private readonly SpriteAtlas dance = new("Dance", "dance", []);
    private readonly SpriteAtlas inGame = new("InGame", "ingame", []);

    public void Dispose()
    {
        world.Dispose();
        // Null takes the made-up amount away again.
        DeviceInfo.SetSystemMemory(null);
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
    }

    /// <summary>
    /// The memory has to be set before the holder is activated, because the manager decides between
    /// high and low definition as it wakes.
    /// </summary>
    private ResolutionManager StartOn(int memoryMegabytes)
    {
        DeviceInfo.SetSystemMemory(memoryMegabytes);
        var holder = new SceneObject("Resolution");
        holder.SetActive(false);
        var manager = holder.AddComponent<ResolutionManager>();
        (manager.HD, manager.LD, manager.Dance, manager.InGame) = (hd, ld, dance, inGame);
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Listens only for the length of one request and returns the atlas registered last, or null
    /// when none was. The handler comes off even if the request throws, since the event is static
    /// and would keep it for later tests.
    /// </summary>
    private static SpriteAtlas? Answer(string tag)
    {
        SpriteAtlas? answer = null;
        void Take(SpriteAtlas atlas) => answer = atlas;
        SpriteAtlasManager.AtlasRegistered += Take;
        try
        {
            SpriteAtlasManager.RequestAtlas(tag);
        }
        finally
        {
            SpriteAtlasManager.AtlasRegistered -= Take;
        }
        return answer;
    }

    // The threshold is strict: exactly 1400 MB is not high definition.
    [Theory]
    [InlineData(1400, false, 0)]
    [InlineData(1401, true, 2)]
    [InlineData(512, false, 0)]
    public void A_device_is_high_definition_only_above_1400_MB_and_runs_at_the_lowest_quality_otherwise(int memory, bool isHD, int quality)
    {
        var manager = StartOn(memory);

        Assert.Equal(isHD, manager.isHD);
        Assert.Equal(quality, QualitySettings.Level);
        Assert.Contains($"Memory: {memory} / 1400", world.Logged(LogLevel.Debug));
        Assert.Contains("HD sprites: " + (isHD ? "True" : "False"), world.Logged(LogLevel.Log));
    }

    [Theory]
    [InlineData("Global", "HD")]
    [InlineData("my_GLOBAL_atlas", "HD")]
    [InlineData("GlobalDance", "HD")]
    [InlineData("FinishDANCE", "Dance")]
    [InlineData("Targets", "InGame")]
    [InlineData("", "InGame")]
    public void Late_atlas_requests_are_answered_by_tag_in_any_case(string tag, string atlas)
    {
        // 4096 MB makes the device high definition, so global tags get HD. Global is looked for
        // before dance, which is why GlobalDance gives HD, and a tag with neither word gets
        // InGame.
        StartOn(4096);

        Assert.Equal(atlas, Answer(tag)?.Name);
        Assert.Contains("Atlas requested with tag: " + tag, world.Logged(LogLevel.Log));
    }

    [Fact]
    public void A_device_that_is_not_high_definition_gets_the_low_definition_global_atlas()
    {
        var manager = StartOn(1024);
        Assert.Same(ld, Answer("global"));

        // With no low-definition atlas set, the high-definition one answers even on a small
        // device, so the request is not left without sprites.
        manager.LD = null;
        Assert.Same(hd, Answer("global"));
    }

    // Unloaded, a file changed since is read again; until then the cached asset answers.
    [Fact]
    public void A_frame_after_an_atlas_request_the_assets_no_longer_used_are_unloaded()
    {
        using var resources = new TempResources();
        resources.AddFile("Console/Switches", "{\"type\":\"ConsoleTagEnablerObject\"}");
        StartOn(4096);
        var loaded = EngineResources.Load<Tolvar.Tools.Logging.ConsoleTagEnablerObject>("Console/Switches");
        var file = Path.Combine(resources.Root, EngineResources.Folder, "Console", "Switches.json");
        // Moves the file's time on by five seconds so that it counts as changed; its content stays
        // the same.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(5));

        Answer("global");
        // The unload waits for the next frame, so right after the request the cached object still
        // answers.
        Assert.Same(loaded, EngineResources.Load<Tolvar.Tools.Logging.ConsoleTagEnablerObject>("Console/Switches"));
        world.RunFrames(1);

        // A different instance proves that the file was read again.
        Assert.NotSame(loaded, EngineResources.Load<Tolvar.Tools.Logging.ConsoleTagEnablerObject>("Console/Switches"));
    }

    [Fact]
    public void The_low_memory_notice_drops_to_the_lowest_quality_until_the_manager_is_gone()
    {
        var manager = StartOn(4096);
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.Level);

        DeviceInfo.ReportLowMemory();
        Assert.Equal(0, QualitySettings.Level);

        // Back to the default, so that a drop caused by the second notice would show.
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        // From here the manager must no longer listen, neither to the memory notice nor to atlas
        // requests.
        SceneObject.DestroyImmediate(manager.SceneObject);
        DeviceInfo.ReportLowMemory();
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.Level);
        // False means that nobody answered the request.
        Assert.False(SpriteAtlasManager.RequestAtlas("global"));
    }

    [Fact]
    public void The_game_scene_s_manager_answers_with_its_authored_atlases()
    {
        // The game scene needs a world of its own, so the small one goes first; Dispose will call
        // this a second time after the test.
        world.Dispose();
        // Set before the scene loads, since its manager reads the memory on waking.
        DeviceInfo.SetSystemMemory(1024);
        using var game = new TestWorld();
        var manager = SceneObject.FindObjectOfType<ResolutionManager>()!;

        Assert.False(manager.isHD);
        Assert.Equal("GlobalLD", Answer("global_sprites")?.Name);
        Assert.Equal("InGame", Answer("Hazards")?.Name);
        Assert.NotNull(manager.InGame!.GetSprite("Rope"));
    }
}
