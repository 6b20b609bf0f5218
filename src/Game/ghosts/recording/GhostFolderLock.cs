namespace Quillo.Game.Ghosts.Recording;

// Held while one recorder writes the ghost files, so that recorders running side by side take turns.
public sealed class GhostFolderLock : IDisposable
{
    private readonly Mutex mutex;

    public GhostFolderLock(string name)
    {
        mutex = new Mutex(false, name);
        try
        {
            mutex.WaitOne();
        }
        catch (AbandonedMutexException)
        {
            // A recorder that died while writing left it; the files it wrote whole are still good.
        }
    }

    public void Dispose()
    {
        mutex.ReleaseMutex();
        mutex.Dispose();
    }
}
