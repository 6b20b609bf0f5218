using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Tools.Executor;

namespace Tolvar.Services.Data;

// One sprite download waiting in the media download pool.
public sealed class PendingSpriteDownload(string url, Promise<Sprite> promise)
{
    public string Url { get; } = url;

    public Promise<Sprite> Promise { get; } = promise;

    internal void Start() => MainThreadExecutor.ExecuteRoutine(Media.DownloadSpriteRoutine(Url, Promise));
}
