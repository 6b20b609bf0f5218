using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Tools.Sequences;
using EngineResources = Quillo.Engine.Resources.Resources;

// Adapts the game to the device: classes it as high-definition by its memory, drops to the lowest
// rendering quality on weaker devices and when memory runs low, and answers late atlas requests.
public sealed class ResolutionManager : Component
{
    public const string GlobalTag = "global";
    public const string DanceTag = "dance";

    public bool isHD;
    public int memoryThresholdForLD = 1400;
    public SpriteAtlas? HD;
    public SpriteAtlas? LD;
    public SpriteAtlas? Dance;
    public SpriteAtlas? InGame;

    private bool isRegistered;

    protected override void OnCreated()
    {
        var memory = DeviceInfo.SystemMemoryMegabytes;
        EngineLog.Debug("Memory: " + memory + " / " + memoryThresholdForLD);
        isHD = memory > memoryThresholdForLD;
        EngineLog.Log("HD sprites: " + isHD);
        SpriteAtlasManager.AtlasRequested += RequestAtlas;
        DeviceInfo.LowMemory += OnLowMemory;
        isRegistered = true;
        if (!isHD) QualitySettings.SetQualityLevel(0, false);
    }

    // The device-wide notices outlive the scene: a destroyed manager must not answer them any more.
    protected override void OnDestroyed()
    {
        if (!isRegistered) return;
        isRegistered = false;
        SpriteAtlasManager.AtlasRequested -= RequestAtlas;
        DeviceInfo.LowMemory -= OnLowMemory;
    }

    public void RequestAtlas(string tag, Action<SpriteAtlas> callback)
    {
        EngineLog.Log("Atlas requested with tag: " + tag);
        var lowered = tag.ToLowerInvariant();
        var atlas = lowered.Contains(GlobalTag) ? GlobalAtlas
            : lowered.Contains(DanceTag) ? Dance
            : InGame;
        if (atlas is not null) callback(atlas);
        else EngineLog.Warning("no sprite atlas is set for the tag: " + tag);
        Sequence.Create().AddFrameDelay(1).AddAction(UnloadUnused).Run();
    }

    public void OnLowMemory()
    {
        QualitySettings.SetQualityLevel(0, false);
        EngineResources.UnloadUnusedAssets();
        GC.Collect();
    }

    // Weaker devices get the low-definition atlas when one is set; that is what it is for.
    private SpriteAtlas? GlobalAtlas => isHD ? HD ?? LD : LD ?? HD;

    private static void UnloadUnused() => EngineResources.UnloadUnusedAssets();
}
