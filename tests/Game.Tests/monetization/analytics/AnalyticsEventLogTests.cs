using Quillo.Engine.Logging;
using Quillo.Engine.Storage;
using Tolvar.Services.ExternalServices.Analytics;

namespace Quillo.Game.Tests.Monetization.Analytics;

// The local record of the SDK stand-ins: appended line by line, never run into an earlier line.
public sealed class AnalyticsEventLogTests : IDisposable
{
    private readonly AnalyticsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_line_left_unfinished_by_a_crash_stays_as_it_was_and_the_next_call_starts_a_line_of_its_own()
    {
        AnalyticsEventLog.Flush();
        // The second entry has no closing newline. The next call must therefore begin with a line
        // break, or its JSON would be joined to the fragment and neither could be parsed.
        File.WriteAllText(AnalyticsEventLog.FilePath, "{\"sdk\":\"Social\",\"call\":\"app event\"}\n{\"sdk\":\"Soc");

        GameMetricsSdk.NewDesignEvent("after crash", 0.5f);
        AnalyticsEventLog.Flush();

        var lines = File.ReadAllLines(AnalyticsEventLog.FilePath);
        Assert.Equal(["{\"sdk\":\"Social\",\"call\":\"app event\"}", "{\"sdk\":\"Soc"], lines[..2]);
        var written = SdkCall.Parse(lines[2]);
        Assert.Equal(("GameMetrics", "design event", "after crash", "0.5"), (written.Sdk, written.Call, written.Name, written.Value));
        Assert.Contains(world.Logged(LogLevel.Log), line => line.StartsWith("[analytics]: {") && line.Contains("after crash"));
    }

    [Fact]
    public void Values_keep_their_kinds_and_texts_are_escaped_so_each_call_stays_one_line()
    {
        // The enum value is written by its name, and NaN as the text "NaN", since JSON has no such
        // number.
        SocialAppEvents.LogAppEvent("odd \"name\"\nsecond line", 1, new Dictionary<string, object>
        {
            ["text"] = "a\tb", ["whole"] = 3, ["number"] = 0.25f, ["flag"] = false, ["kind"] = COMPLETION_STATUS.COMPLETE, ["nan"] = float.NaN,
        });
        AnalyticsEventLog.Flush();

        var line = Assert.Single(File.ReadAllLines(AnalyticsEventLog.FilePath));
        // The engine log gets the very same text behind LinePrefix, so an entry there can be
        // matched with its line in the file.
        Assert.Equal(AnalyticsEventLog.LinePrefix + line, Assert.Single(world.Logged(LogLevel.Log), logged => logged.StartsWith(AnalyticsEventLog.LinePrefix)));
        Assert.EndsWith("}\n", File.ReadAllText(AnalyticsEventLog.FilePath));
        var call = SdkCall.Parse(line);
        Assert.Equal("odd \"name\"\nsecond line", call.Name);
        Assert.Equal("{\"text\":\"a\\tb\",\"whole\":3,\"number\":0.25,\"flag\":false,\"kind\":\"COMPLETE\",\"nan\":\"NaN\"}", call.Parameters);
    }

    // Each line goes to the log of the data folder of the moment it was written, even one not made yet
    // and a line written before the folder moved: the writer makes the folder it writes into.
    [Fact]
    public void Lines_go_to_the_data_folder_of_the_moment_they_were_written_made_by_the_writer_if_missing()
    {
        AnalyticsEventLog.Flush();
        var firstPath = AnalyticsEventLog.FilePath;
        var previous = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        var moved = Path.Combine(Path.GetDirectoryName(firstPath)!, "moved", "data");
        try
        {
            GameMetricsSdk.NewDesignEvent("before the move", 1);
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, moved);
            GameMetricsSdk.NewDesignEvent("after the move", 2);
            // The folder is still missing after the call; it appears once the writer handles the
            // line, which Flush waits for.
            Assert.False(Directory.Exists(moved));
            AnalyticsEventLog.Flush();

            Assert.Equal(["before the move"], File.ReadAllLines(firstPath).Select(line => SdkCall.Parse(line).Name));
            Assert.Equal(["after the move"], File.ReadAllLines(Path.Combine(moved, AnalyticsEventLog.FileName)).Select(line => SdkCall.Parse(line).Name));
        }
        finally
        {
            // The earlier value may be null if the variable was not set; passing null removes it
            // again.
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, previous);
        }
    }

    [Fact]
    public void A_log_that_cannot_be_written_costs_the_line_and_says_so_but_stops_nothing()
    {
        AnalyticsEventLog.Flush();
        // A directory in the place of the file makes opening it fail, with no need to change
        // permissions.
        Directory.CreateDirectory(AnalyticsEventLog.FilePath);

        GameMetricsSdk.NewDesignEvent("lost", 1);
        AnalyticsEventLog.Flush();

        Assert.Contains(world.Logged(LogLevel.Error), line => line.StartsWith("cannot write the analytics event log: "));
    }

    [Fact]
    public void The_log_rolls_over_at_its_size_keeping_the_previous_file_and_every_line_whole()
    {
        // 400 bytes hold only a few lines, so thirty events roll over several times and the oldest
        // ones are gone in the end.
        LogFileRollover.MaxBytes = 400;
        try
        {
            for (var n = 0; n < 30; n++) GameMetricsSdk.NewDesignEvent("event " + n.ToString("D2"), n);
            AnalyticsEventLog.Flush();

            var previousPath = LogFileRollover.PreviousFileOf(AnalyticsEventLog.FilePath);
            Assert.InRange(new FileInfo(AnalyticsEventLog.FilePath).Length, 1, 400);
            Assert.InRange(new FileInfo(previousPath).Length, 1, 400);
            var names = File.ReadAllLines(previousPath).Concat(File.ReadAllLines(AnalyticsEventLog.FilePath)).Select(line => SdkCall.Parse(line).Name).ToArray();
            // Skips the six characters of "event ", so "event 24" gives 24. If that is the oldest
            // line kept, the expected range is 24 to 29, six names; a lost or repeated line breaks
            // the match.
            var first = int.Parse(names[0]![6..]);
            Assert.Equal(Enumerable.Range(first, 30 - first).Select(n => "event " + n.ToString("D2")), names);
        }
        finally
        {
            LogFileRollover.MaxBytes = LogFileRollover.DefaultMaxBytes;
        }
    }
}
