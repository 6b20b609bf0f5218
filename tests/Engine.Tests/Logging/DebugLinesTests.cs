using Quillo.Engine.Logging;

namespace Quillo.Engine.Tests.LogFiles;

// Debug lines are kept in the log file and heard by listeners, and reach the terminal only while a
// developer has switched them on.
public sealed class DebugLinesTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly TextWriter terminal = Console.Error;
    private readonly bool shown = EngineLog.ShowsDebugLines;
    private readonly StringWriter captured = new();

    public DebugLinesTests()
    {
        EngineLog.CloseFile();
        Console.SetError(captured);
    }

    public void Dispose()
    {
        Console.SetError(terminal);
        EngineLog.ShowsDebugLines = shown;
        EngineLog.CloseFile();
        folder.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_debug_line_goes_to_the_file_and_the_listeners_and_to_the_terminal_only_when_switched_on(bool switchedOn)
    {
        EngineLog.ShowsDebugLines = switchedOn;
        using var log = new LogCapture();

        EngineLog.Debug("Memory: Done freeing...");
        EngineLog.Log("a plain line");
        EngineLog.CloseFile();

        Assert.Contains("[debug] Memory: Done freeing...", File.ReadAllLines(folder.PathOf(EngineLog.FileName)));
        Assert.Contains((LogLevel.Debug, "Memory: Done freeing..."), log.Lines);
        Assert.Equal(switchedOn, captured.ToString().Contains("Memory: Done freeing..."));
        Assert.Contains("a plain line", captured.ToString());
    }

    // The terminal gets its lines from the log's writer, as the file does: a frame that logs does not
    // wait on a slow terminal, an error is there at once with every line before it, in order.
    [Fact]
    public void Lines_reach_the_terminal_in_order_and_an_error_takes_those_before_it_along()
    {
        EngineLog.ShowsDebugLines = false;

        EngineLog.Log("first");
        EngineLog.Debug("not for the terminal");
        EngineLog.Warning("second");
        EngineLog.Error("third");

        Assert.Equal(["first", "[warning] second", "[error] third"], captured.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        EngineLog.Log("fourth");
        EngineLog.Flush();
        Assert.EndsWith("[error] third" + Environment.NewLine + "fourth" + Environment.NewLine, captured.ToString());
    }
}
