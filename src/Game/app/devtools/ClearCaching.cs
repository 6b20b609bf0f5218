using Quillo.Engine.Resources;
using Quillo.Engine.Scene;

// Empties the cache of downloaded asset bundles once it is ready.
public sealed class ClearCaching : Component
{
    protected override void OnStart() => this.Wait(() => AssetBundleCache.IsReady, () => AssetBundleCache.ClearAll());
}
