namespace Quillo.Engine.Logging;

// The background thread of a log whose lines wait in memory: it writes them every
// EngineLog.WriteDelay for the life of the process, so that logging never waits on the disk and
// never hands the disk a task of its own.
public static class LogWriterThread
{
    public static Thread Start(string name, Action writeWaiting)
    {
        var thread = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(EngineLog.WriteDelay);
                writeWaiting();
            }
        }) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }
}
