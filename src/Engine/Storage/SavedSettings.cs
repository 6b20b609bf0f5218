using System.Text.Json;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Storage;

// The device's saved settings: a persistent map from text keys to text values, kept in
// "settings.json" in the data folder. Writes change memory at once; Save puts the whole map on
// disk in one atomic replace, so a crash mid-save leaves the previous store whole.
// SaveInBackground does the same off the caller's thread: the map as it stands is written by the
// store's own writer thread as soon as the write before it is done, so a change is on disk a moment
// (at most PollInterval plus the time of a write or two: a few milliseconds to a few tens) after it
// is asked for. The writer is one thread kept for the process, not the thread pool: after a quiet
// spell the pool has let its threads go, and asking it for work then starts one on the caller's
// time, which is the game's frame. Waking a sleeping thread costs its waker tens of microseconds
// too, so while the store is in use (BusySpell after its last request) the writer looks for a
// request every PollInterval on its own and a request only marks itself; after a quiet spell the
// writer sleeps until the next request wakes it. Requests made meanwhile share one write, writes
// land in the order they were asked for, and Flush (run by the game on pause, focus loss and quit)
// waits for them and writes what is left. A user of the store that holds its own writes back for a
// moment (to make one of many asked for in a frame) listens to Flushing and puts them in first, on
// a flush and on a reload.
public static class SavedSettings
{
    public const string FileName = "settings.json";

    private static readonly object gate = new();
    // Held while a snapshot goes to disk, so two writes never overlap and an older one never lands last.
    private static readonly object fileGate = new();
    private static Dictionary<string, string>? values;
    private static string path = "";
    private static bool hasUnsavedChanges;
    private static bool canSave = true;
    private static Thread? writer;
    // A background write asked for and not yet taken by the writer (read by the writer without the
    // gate while it looks for requests); one being written.
    private static volatile bool isWriteQueued;
    private static bool isWriting;
    // What the writer waits on for requests, and whether it sleeps there until woken (else it looks
    // again after PollInterval). Never held while the gate is wanted.
    private static readonly object writerSignal = new();
    private static volatile bool isWriterAsleep;
    private static long snapshotNumber;
    private static long writtenNumber;

    // Runs first in Flush and Reload, on the caller's thread.
    public static event Action? Flushing;

    // How often the writer looks for a request while the store is in use, and how long after the
    // last request it goes on doing so before it sleeps until woken.
    internal static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);
    internal static TimeSpan BusySpell { get; set; } = TimeSpan.FromMinutes(5);

    // The writer sleeps until a request wakes it (for tests).
    internal static bool IsWriterAsleep => isWriterAsleep;

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return Loaded().TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        key = StorableText(key, key, "key");
        value = StorableText(key, value, "value");
        lock (gate)
        {
            var map = Loaded();
            if (map.TryGetValue(key, out var old) && old == value) return;
            map[key] = value;
            hasUnsavedChanges = true;
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return Loaded().ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (Loaded().Remove(key)) hasUnsavedChanges = true;
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            var map = Loaded();
            if (map.Count == 0) return;
            map.Clear();
            hasUnsavedChanges = true;
        }
    }

    // Puts the store on disk when it changed since the last save; true when the disk holds what
    // memory holds. A failure is logged and the changes stay pending for the next save.
    public static bool Save()
    {
        var snapshot = TakeSnapshot(out var failed);
        return snapshot is null ? !failed : Write(snapshot.Value);
    }

    // Asks for a save without waiting for it; a failure is logged and the changes stay pending.
    public static void SaveInBackground()
    {
        lock (gate)
        {
            if (!hasUnsavedChanges || isWriteQueued) return;
            isWriteQueued = true;
            writer ??= StartWriter();
        }
        // The writer marks itself asleep before it looks at the request a last time: one of the two
        // sees the other's mark.
        Interlocked.MemoryBarrier();
        if (isWriterAsleep) WakeWriter();
    }

    // Waits for the saves asked for, then saves what is left; true when the disk holds what memory holds.
    public static bool Flush()
    {
        Flushing?.Invoke();
        WaitForWrites();
        return Save();
    }

    // Forgets what is in memory, unsaved changes too, so that the next use reads the store file
    // again, from the data folder as it is then: what a new start of the process sees. Saves asked
    // for before it are on disk first, as they would be when a process ends.
    public static void Reload()
    {
        Flushing?.Invoke();
        WaitForWrites();
        lock (gate)
        {
            values = null;
            hasUnsavedChanges = false;
            canSave = true;
        }
    }

    private static void WaitForWrites()
    {
        if (isWriteQueued) WakeWriter();
        lock (gate)
        {
            while (isWriteQueued || isWriting) Monitor.Wait(gate);
        }
    }

    private static void WakeWriter()
    {
        lock (writerSignal) Monitor.Pulse(writerSignal);
    }

    // Returns once a request is queued: looks for one every PollInterval for BusySpell, then sleeps
    // until a request (or a flush) wakes it.
    private static void WaitForRequest()
    {
        var busyUntil = Environment.TickCount64 + (long)BusySpell.TotalMilliseconds;
        lock (writerSignal)
        {
            while (!isWriteQueued)
            {
                if (Environment.TickCount64 < busyUntil)
                {
                    Monitor.Wait(writerSignal, PollInterval);
                    continue;
                }
                isWriterAsleep = true;
                Interlocked.MemoryBarrier();
                if (!isWriteQueued) Monitor.Wait(writerSignal);
                isWriterAsleep = false;
            }
        }
    }

    private static Thread StartWriter()
    {
        var thread = new Thread(WriteWhenAsked) { IsBackground = true, Name = "saved settings writer" };
        thread.Start();
        return thread;
    }

    // The writer's life: wait for a request, take the map as it stands, write it, tell the waiters.
    private static void WriteWhenAsked()
    {
        while (true)
        {
            WaitForRequest();
            Snapshot? snapshot;
            lock (gate)
            {
                isWriteQueued = false;
                isWriting = true;
                snapshot = TakeSnapshot(out _);
            }
            try
            {
                if (snapshot is not null) Write(snapshot.Value);
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, "saved settings writer");
            }
            finally
            {
                lock (gate)
                {
                    isWriting = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private readonly record struct Snapshot(long Number, string Path, Dictionary<string, string> Map);

    // The map as it stands, numbered, when it has changes to write; null otherwise (failed: when
    // it cannot be written at all).
    private static Snapshot? TakeSnapshot(out bool failed)
    {
        lock (gate)
        {
            failed = false;
            var map = Loaded();
            if (!hasUnsavedChanges) return null;
            if (!canSave)
            {
                EngineLog.Error("saved settings not written: the store file " + path + " could not be read or moved aside");
                failed = true;
                return null;
            }
            hasUnsavedChanges = false;
            return new Snapshot(++snapshotNumber, path, new Dictionary<string, string>(map));
        }
    }

    private static bool Write(Snapshot snapshot)
    {
        lock (fileGate)
        {
            if (snapshot.Number <= writtenNumber) return true;
            try
            {
                AtomicFile.WriteAllBytes(snapshot.Path, SavedSettingsFile.Write(snapshot.Map));
                writtenNumber = snapshot.Number;
                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("cannot save the saved settings to " + snapshot.Path + ": " + exception.Message);
                lock (gate)
                {
                    // Still pending, unless the store was forgotten or moved to another folder meanwhile.
                    if (values is not null && path == snapshot.Path) hasUnsavedChanges = true;
                }
                return false;
            }
        }
    }

    // The store's file cannot hold a lone surrogate (it comes from a "\ud800" escape in some
    // downloaded or edited JSON): it is kept as U+FFFD, the same in memory and on disk.
    private static string StorableText(string key, string text, string what)
    {
        var storable = SavedSettingsFile.Storable(text);
        if (!ReferenceEquals(storable, text)) EngineLog.Warning("saved settings: the " + what + " of " + SavedSettingsFile.Storable(key) + " holds a lone surrogate, stored as U+FFFD");
        return storable;
    }

    private static Dictionary<string, string> Loaded()
    {
        if (values is not null) return values;
        path = Path.Combine(DataFolder.Root, FileName);
        values = ReadStore();
        return values;
    }

    private static Dictionary<string, string> ReadStore()
    {
        if (!File.Exists(path)) return new Dictionary<string, string>();
        try
        {
            return SavedSettingsFile.Read(File.ReadAllBytes(path));
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(exception.Message);
            return new Dictionary<string, string>();
        }
    }

    // Keeps an unreadable store under another name instead of overwriting it with an empty one.
    private static void SetAside(string reason)
    {
        try
        {
            var aside = FreeAsideName();
            File.Move(path, aside);
            EngineLog.Error("saved settings file " + path + " is unreadable (" + reason + "); moved it to " + aside + " and started empty");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            canSave = false;
            EngineLog.Error("saved settings file " + path + " is unreadable (" + reason + ") and cannot be moved aside (" + exception.Message + "); nothing is saved this run");
        }
    }

    private static string FreeAsideName()
    {
        for (var n = 1; ; n++)
        {
            var candidate = path + ".corrupt-" + n;
            if (!File.Exists(candidate)) return candidate;
        }
    }
}
