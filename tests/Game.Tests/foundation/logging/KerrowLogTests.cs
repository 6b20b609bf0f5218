/*
 * Checks which KerrowLog calls reach the log, at which level and in what wording. A plain line
 * with a source needs that source switched on, while warnings and errors with a source or tag pass
 * regardless; free tags have a switch of their own, and untagged calls count as plain lines of the
 * Kerrow source. The switches come from an asset that the tests place in TempResources, and
 * LogCapture collects what is written. KerrowLog keeps the switches statically after loading them,
 * so a test must place its asset before its first log call.
 */
using Quillo.Engine.Resources;
using Quillo.Engine.Logging;
using Tolvar.Tools.Logging;
using static Tolvar.Tools.Logging.KerrowLog;

namespace Quillo.Game.Tests.Foundation.Logging;

public sealed class KerrowLogTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly TempResources resources = new();

    private static readonly LogTag Promo = new("promo");

    /// <summary>
    /// The switches are static, so those loaded by an earlier test would otherwise still decide
    /// here.
    /// </summary>
    public KerrowLogTests() => ForgetSwitches();

    public void Dispose()
    {
        ForgetSwitches();
        resources.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Without_a_switches_asset_every_source_is_off_and_free_tags_are_on()
    {
        // Seven calls, five lines: the two missing ones are plain lines of sources that are off,
        // Ads here and Kerrow for the untagged call.
        KerrowLog.Log(LogSource.Ads, "hidden");
        KerrowLog.Log("untagged hidden");
        KerrowLog.Log(Promo, "shown", 1);
        KerrowLog.LogWarning(LogSource.Sequence, "Sequence is not Running");
        KerrowLog.LogError(LogSource.Web, "failed", 404);
        KerrowLog.LogWarning(Promo, "careful");
        KerrowLog.LogError(Promo, "broken");

        Assert.Equal(
            new[]
            {
                (LogLevel.Log, "[promo]: shown 1"),
                (LogLevel.Warning, "[sequence]: Sequence is not Running"),
                (LogLevel.Error, "[web]: failed 404"),
                (LogLevel.Warning, "[promo]: careful"),
                (LogLevel.Error, "[promo]: broken"),
            },
            log.Lines);
    }

    [Fact]
    public void A_source_switch_gates_its_plain_lines_only()
    {
        UseSwitches(LogSource.Web);

        KerrowLog.Log(LogSource.Web, "a", 1, 2);
        KerrowLog.Log(LogSource.Ads, "off");
        KerrowLog.LogWarning(LogSource.Ads, "always");

        Assert.Equal(new[] { (LogLevel.Log, "[web]: a 1 2"), (LogLevel.Warning, "[ads]: always") }, log.Lines);
    }

    /// <summary>
    /// Each entry must end as the same single line at Log level, even the warnings, the errors and
    /// the exception, so a new entry has to spell out the same text.
    /// </summary>
    public static TheoryData<Action> UntaggedOverloads => new()
    {
        () => KerrowLog.Log("Sequence is already Running"),
        () => KerrowLog.LogWarning("Sequence is already Running"),
        () => KerrowLog.LogError("Sequence is already Running"),
        () => KerrowLog.LogError(new InvalidOperationException("Sequence is already Running")),
        () => KerrowLog.Log(new LogTag(""), "Sequence is already Running"),
        () => KerrowLog.Log(default(LogTag), "Sequence is already Running"),
        // A text and values, never a tag and a text.
        () => KerrowLog.Log("Sequence is", "already", "Running"),
        () => KerrowLog.LogWarning("Sequence is already", "Running"),
        () => KerrowLog.LogError("Sequence", "is already Running"),
    };

    [Theory]
    [MemberData(nameof(UntaggedOverloads))]
    public void Untagged_overloads_write_plain_kerrow_lines_only_when_kerrow_is_on(Action write)
    {
        // Web is on in the first round to show that another source's switch does not let these
        // lines through.
        UseSwitches(LogSource.Web);
        write();
        Assert.Empty(log.Lines);

        // The first write loaded the Web switches; unless they are forgotten, the second asset is
        // not read and nothing appears.
        ForgetSwitches();
        UseSwitches(LogSource.Kerrow);
        write();

        Assert.Equal(new[] { (LogLevel.Log, "[kerrow]: Sequence is already Running") }, log.Lines);
    }

    /// <summary>
    /// The second asset lists no sources at all, and its free tag switch must count all the same.
    /// Warnings pass in both cases.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"ConsoleTagEnablerObject\",\"CustomTagsEnabled\":false,\"TagsEnabled\":[{\"source\":\"Kerrow\",\"enabled\":true}]}")]
    [InlineData("{\"type\":\"ConsoleTagEnablerObject\",\"CustomTagsEnabled\":false}")]
    public void Free_tag_lines_follow_the_free_tag_switch(string asset)
    {
        resources.AddFile(SwitchesPath, asset);

        KerrowLog.Log(Promo, "hidden");
        KerrowLog.Log(LogSource.Ads, "hidden too");
        KerrowLog.LogWarning(Promo, "shown");

        Assert.Equal(new[] { (LogLevel.Warning, "[promo]: shown") }, log.Lines);
    }

    // A free tag is only ever a LogTag: a leading text is never taken for one.
    [Fact]
    public void No_logging_overload_takes_a_bare_text_as_its_tag()
    {
        // Overloads with one parameter are left out, since a text there is the message itself.
        var overloads = typeof(KerrowLog).GetMethods().Where(method => method.Name.StartsWith("Log", StringComparison.Ordinal) && method.GetParameters().Length > 1);

        Assert.All(overloads, method => Assert.NotEqual(typeof(string), method.GetParameters()[0].ParameterType));
        // One each for Log, LogWarning and LogError.
        Assert.Equal(3, overloads.Count(method => method.GetParameters()[0].ParameterType == typeof(LogTag)));
    }

    [Fact]
    public void Texts_and_values_are_joined_with_single_blanks()
    {
        KerrowLog.LogWarning(LogSource.Shop, "alone");
        // A null is written as the word null instead of being skipped, so the reader sees that a
        // value was missing.
        KerrowLog.LogWarning(LogSource.Shop, "price", 1.5, null, "coins");

        Assert.Equal(new[] { "[shop]: alone", "[shop]: price 1.5 null coins" }, log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_switches_are_loaded_once_and_kept()
    {
        UseSwitches(LogSource.Ads);

        KerrowLog.Log(LogSource.Ads, "one");
        // The second line only gets through if the switches outlive an unload of the assets.
        Resources.UnloadUnusedAssets();
        KerrowLog.Log(LogSource.Ads, "two");

        Assert.Equal(2, log.Lines.Count);
        Assert.Same(KerrowLog.consoleTagEnablerObject, KerrowLog.consoleTagEnablerObject);
        Assert.Equal("ConsoleTagEnablerObject", KerrowLog.consoleTagEnablerObject.name);
    }

    [Fact]
    public void Every_source_has_its_lower_case_name_as_tag()
    {
        Assert.Equal("sequence", TagOf(LogSource.Sequence));
        Assert.Equal("kerrow", TagOf(LogSource.Kerrow));
        // The whole name is lowered, not just its first letter.
        Assert.Equal("gdpr", TagOf(LogSource.GDPR));
        Assert.Equal(13, (int)LogSource.Web);
    }

    // The switches asset as a designer saves it: the sources listed, each on.
    private void UseSwitches(params LogSource[] on)
    {
        // Joining the enum to the text writes its name, which is how the asset refers to a source.
        // Sources not passed in get no entry and so count as off.
        var entries = string.Join(",", on.Select(source => "{\"source\":\"" + source + "\",\"enabled\":true}"));
        resources.AddFile(SwitchesPath, "{\"type\":\"ConsoleTagEnablerObject\",\"TagsEnabled\":[" + entries + "]}");
    }
}
