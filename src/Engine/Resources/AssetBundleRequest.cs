using Quillo.Engine.Async;

namespace Quillo.Engine.Resources;

// An asset loaded from a bundle in a later main-thread pass; Asset is null when there was none.
public sealed class AssetBundleRequest : IAsyncWork
{
    internal AssetBundleRequest()
    {
    }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public object? Asset { get; private set; }

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
    }
}
