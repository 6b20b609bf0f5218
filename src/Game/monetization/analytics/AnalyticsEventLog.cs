using System.Buffers;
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
    // The writer and buffer each thread builds its lines in, kept from line to line.
    [ThreadStatic] private static ArrayBufferWriter<byte>? lineBuffer;
    [ThreadStatic] private static Utf8JsonWriter? lineWriter;
    // The log file of the last data folder a line was written for.
    private static NamedFile? lastNamed;
    private static readonly JsonEncodedText TimeMember = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText SdkMember = JsonEncodedText.Encode("sdk");
    private static readonly JsonEncodedText CallMember = JsonEncodedText.Encode("call");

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
    public static void Write(string sdk, string call, Action<Utf8JsonWriter>? members = null) =>
        Write(sdk, call, members, static (writer, written) => written?.Invoke(writer));

    // As Write, for a call whose members are written from its state: no closure is made per line.
    public static void Write<TState>(string sdk, string call, TState state, Action<Utf8JsonWriter, TState> members)
    {
        var (line, bytes) = BuildLine(sdk, call, state, members);
        EngineLog.Log(line);
        Append(bytes);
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

    // A number as WriteValue writes a boxed one, without the box.
    public static void WriteValue(Utf8JsonWriter writer, float value) => WriteFloat(writer, value);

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

    // The line's text for the engine log, LinePrefix first, and its bytes, newline included, for the file.
    private static (string Line, byte[] Bytes) BuildLine<TState>(string sdk, string call, TState state, Action<Utf8JsonWriter, TState> members)
    {
        var buffer = lineBuffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = lineWriter ??= new Utf8JsonWriter(buffer);
        // Also clears what a call that failed half-way left in it.
        writer.Reset(buffer);
        writer.WriteStartObject();
        if (Runtime.Current is { } runtime) writer.WriteNumber(TimeMember, runtime.Clock.WallClockMilliseconds);
        writer.WriteString(SdkMember, sdk);
        writer.WriteString(CallMember, call);
        members(writer, state);
        writer.WriteEndObject();
        writer.Flush();
        var written = buffer.WrittenSpan;
        var bytes = new byte[written.Length + 1];
        written.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        var line = string.Create(LinePrefix.Length + Encoding.UTF8.GetCharCount(written), buffer, static (chars, lineBytes) =>
        {
            LinePrefix.CopyTo(chars);
            Encoding.UTF8.GetChars(lineBytes.WrittenSpan, chars[LinePrefix.Length..]);
        });
        return (line, bytes);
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

    // The file is named now: the data folder may move before the writer gets to the line. Naming it
    // touches no disk (the writer makes the folder), as making the folder for each line cost the
    // frame that delivered a level's events a system call a line.
    private static void Append(byte[] bytes)
    {
        var path = LinePath();
        lock (gate)
        {
            waiting.Add((path, bytes));
            writer ??= LogWriterThread.Start("analytics log writer", Flush);
        }
    }

    private static string LinePath()
    {
        var root = DataFolder.RootPath;
        var named = lastNamed;
        if (named is null || named.Root != root) lastNamed = named = new NamedFile(root, Path.Combine(root, FileName));
        return named.Path;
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
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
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

    private sealed record NamedFile(string Root, string Path);
}
