/*
 * Tests the log file on disk: rolling over at a size limit, keeping one previous file, and when
 * lines get written. Each test runs in a temporary data folder with the limit lowered to 300
 * bytes. Ordinary lines are written by the log's own writer a little later, so tests flush before
 * reading, while an error brings itself and the lines before it to the file at once. The log and
 * its limit are static, so disposal restores the limit and closes the file.
 */
using Quillo.Engine.Logging;

namespace Quillo.Engine.Tests.LogFiles;

public sealed class EngineLogFileTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public EngineLogFileTests() => LogFileRollover.MaxBytes = 300;

    private string LogPath => folder.PathOf(EngineLog.FileName);

    public void Dispose()
    {
        LogFileRollover.MaxBytes = LogFileRollover.DefaultMaxBytes;
        // Closed before the folder goes, so that the log no longer holds a file in it and the next
        // test opens its own.
        EngineLog.CloseFile();
        folder.Dispose();
    }

    [Fact]
    public void Log_file_rolls_over_at_its_size_and_keeps_one_previous_file()
    {
        // Each line is 47 characters and a line break, so about six fit into 300 bytes and 40
        // lines roll over several times.
        for (var line = 0; line < 40; line++) EngineLog.Log("line " + line.ToString("D2") + new string('.', 40));
        EngineLog.Flush();

        Assert.InRange(new FileInfo(LogPath).Length, 1, LogFileRollover.MaxBytes);
        var previous = File.ReadAllLines(LogFileRollover.PreviousFileOf(LogPath));
        var current = File.ReadAllLines(LogPath);
        Assert.InRange(new FileInfo(LogFileRollover.PreviousFileOf(LogPath)).Length, 1, LogFileRollover.MaxBytes);
        Assert.StartsWith("line 39", current[^1]);
        // The two files together end with the latest lines, in order, with none missing between them.
        var tail = previous.Concat(current).ToArray();
        // Characters 5 and 6 hold the line number. Counting from the first one found up to 39
        // catches a line lost or repeated at the rollover.
        var first = int.Parse(tail[0][5..7]);
        Assert.Equal(Enumerable.Range(first, 40 - first).Select(n => "line " + n.ToString("D2")), tail.Select(text => text[..7]));
        // The pattern matches the current file and its predecessors, so 2 means older ones are
        // gone.
        Assert.Equal(2, Directory.GetFiles(folder.Root, EngineLog.FileName + "*").Length);
    }

    [Fact]
    public void A_log_opened_again_after_a_restart_rolls_over_from_the_size_it_had()
    {
        // 291 bytes are already there, and the next line needs at least 27, which passes 300.
        // Counting from zero after opening would not roll over.
        File.WriteAllText(LogPath, new string('x', 290) + "\n");

        EngineLog.Log("the first line of this run");
        EngineLog.Flush();

        Assert.Equal(new string('x', 290), File.ReadAllText(LogFileRollover.PreviousFileOf(LogPath)).TrimEnd());
        Assert.Equal("the first line of this run", File.ReadAllText(LogPath).TrimEnd());
    }

    [Fact]
    public void A_line_longer_than_the_limit_still_reaches_an_empty_log()
    {
        // No rollover could make room for 1000 bytes under a limit of 300, so the line is written
        // whole.
        var line = new string('y', 1000);

        EngineLog.Log(line);
        EngineLog.Flush();

        Assert.Equal(line, File.ReadAllText(LogPath).TrimEnd());
    }

    [Fact]
    public void An_error_is_in_the_file_at_once_with_the_lines_logged_before_it()
    {
        EngineLog.Log("before the error");
        EngineLog.Error("the error");

        // There is no flush before reading, as the error must have done that itself.
        Assert.Equal(["before the error", "[error] the error"], File.ReadAllLines(LogPath)[^2..]);
    }

    [Fact]
    public void Other_lines_reach_the_file_by_themselves_a_moment_later()
    {
        EngineLog.Log("written by the log's own writer");

        // Polls for up to ten seconds without flushing, because a flush would hide a writer that
        // never runs on its own.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!InFile("written by the log's own writer") && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(InFile("written by the log's own writer"));
    }

    /// <summary>
    /// The file may not exist until the writer has run.
    /// </summary>
    private bool InFile(string text) => File.Exists(LogPath) && File.ReadAllText(LogPath).Contains(text);
}
