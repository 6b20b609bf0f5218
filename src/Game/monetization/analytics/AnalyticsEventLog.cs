using System.Text;
using System.Text.Json;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Tolvar.Services.ExternalServices.Analytics;

// Where the stand-ins of the analytics SDKs record what they are asked: one JSON object a line in
// "analytics.log" in the app's data folder, and the same line in the engine log. Nothing leaves
// the machine. Lines are only ever appended, and a line left unfinished by a crash is closed
// before the next one, so no earlier line is lost or run into. Like the engine log, it rolls over
// at LogFileRollover.MaxBytes into "analytics.log.1". Lines wait in memory and the log's own writer
// thread appends them, in the order they were written, within EngineLog.WriteDelay, as the engine
// log does: opening and writing the file never costs a frame, and a frame that records many calls
// does not hand the disk a task for each (waking a worker for each line cost the end screen's
// frames up to half a millisecond a line). Flush writes what waits; it runs with every flush of the
// saved settings (pause, focus loss, quit) and at the process's exit.
public static class AnalyticsEventLog
{
    public const string FileName = "analytics.log";
    // What each record's line in the engine log starts with.
    public const string LinePrefix = "[analytics]: ";

    // Guards the lines waiting for the file.
    private static readonly object gate = new();
    // Held while lines go to the file, so they land in the order they were written.
    private static readonly object fileGate = new();
    private static List<(string Path, byte[] Bytes)> waiting = new();
    private static List<(string Path, byte[] Bytes)> spare = new();
    private static Thread? writer;

    static AnalyticsEventLog()
    {
        SavedSettings.Flushing += Flush;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
    }

    public static string FilePath => Path.Combine(DataFolder.Root, FileName);

    // Puts every line written so far in the file.
    public static void Flush()
    {
        lock (fileGate) WriteWaiting();
    }

    // sdk: which stand-in; call: what it was asked; members: the call's own values, written after those two.
    public static void Write(string sdk, string call, Action<Utf8JsonWriter>? members = null)
    {
        var line = BuildLine(sdk, call, members);
        EngineLog.Log(LinePrefix + line);
        Append(line);
    }

    // Texts, whole numbers, numbers and flags keep their JSON kinds; an enumeration value is written by name.
    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case int whole: writer.WriteNumberValue(whole); break;
            case long whole: writer.WriteNumberValue(whole); break;
            case float number: WriteFloat(writer, number); break;
            case double number: WriteDouble(writer, number); break;
            case Enum named: writer.WriteStringValue(named.ToString()); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }

    public static void WriteParameters(Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, object> parameters)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in parameters)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
    }

    private static string BuildLine(string sdk, string call, Action<Utf8JsonWriter>? members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            if (Runtime.Current is { } runtime) writer.WriteNumber("time", runtime.Clock.WallClockMilliseconds);
            writer.WriteString("sdk", sdk);
            writer.WriteString("call", call);
            members?.Invoke(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // JSON has no infinities or NaN: those are written as text.
    private static void WriteFloat(Utf8JsonWriter writer, float number)
    {
        if (float.IsFinite(number)) writer.WriteNumberValue(number);
        else writer.WriteStringValue(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteDouble(Utf8JsonWriter writer, double number)
    {
        if (double.IsFinite(number)) writer.WriteNumberValue(number);
        else writer.WriteStringValue(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The file is named now: the data folder may move before the writer gets to the line.
    private static void Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        var path = FilePath;
        lock (gate)
        {
            waiting.Add((path, bytes));
            writer ??= LogWriterThread.Start("analytics log writer", Flush);
        }
    }

    // Called with fileGate held; the two lists change places, so writing a line never waits on the file.
    private static void WriteWaiting()
    {
        List<(string Path, byte[] Bytes)> lines;
        lock (gate)
        {
            if (waiting.Count == 0) return;
            lines = waiting;
            waiting = spare;
        }
        foreach (var (path, bytes) in lines) AppendNow(path, bytes);
        lines.Clear();
        spare = lines;
    }

    private static void AppendNow(string path, byte[] bytes)
    {
        try
        {
            if (File.Exists(path) && LogFileRollover.IsFull(new FileInfo(path).Length, bytes.Length)) LogFileRollover.Roll(path);
            using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n') stream.WriteByte((byte)'\n');
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(bytes);
            stream.Flush();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Losing a line of the local record must never stop the game.
            EngineLog.Error("cannot write the analytics event log: " + exception.Message);
        }
    }
}
