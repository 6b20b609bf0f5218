/*
 * Covers the application-level services: version text, quitting, whether a world is running, and
 * opening web or mail addresses. AppInfo is static, so quit and play state is driven by creating
 * and disposing a HeadlessHost inside a test, and a test that changes something process-wide puts
 * it back. Address handling is checked in stages through UrlOpener (parsing, building the start
 * info, searching the path), so no program is started for those checks.
 */
using System.Reflection;
using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Tests.Device;

public sealed class AppInfoTests : IDisposable
{
    // Refusals are logged, and the log file belongs in a test folder.
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Version_comes_from_the_assembly_without_build_metadata()
    {
        var version = AppInfo.ReadVersion(typeof(AppInfo).Assembly);

        Assert.False(string.IsNullOrWhiteSpace(version));
        // In a semantic version everything after '+' is build metadata, which must not reach the
        // version shown.
        Assert.DoesNotContain('+', version);
        Assert.Equal(AppInfo.FallbackVersion, AppInfo.ReadVersion(null));
    }

    [Fact]
    public void Quit_asks_the_running_world_to_end_and_is_announced_once()
    {
        using var host = new HeadlessHost();
        var announced = 0;
        void Count() => announced++;
        // The event is static, so the handler has to come off again below or it would stay
        // attached while later tests run.
        AppInfo.QuitRequested += Count;

        // The second call must not announce again, hence the count of 1.
        AppInfo.Quit();
        AppInfo.Quit();
        AppInfo.QuitRequested -= Count;

        Assert.True(host.Runtime.IsQuitRequested);
        Assert.True(AppInfo.IsQuitRequested);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Playing_follows_the_running_world()
    {
        // Not a using declaration, because disposing the host halfway is the step under test.
        var host = new HeadlessHost();
        Assert.True(AppInfo.IsPlaying);

        host.Dispose();

        Assert.False(AppInfo.IsPlaying);
        Assert.False(AppInfo.IsQuitRequested);
    }

    /// <summary>
    /// The refusals go beyond the scheme: "http:no-host" has an accepted scheme but no host, and
    /// "--help" is no address at all and could be taken for an option by a command-line opener.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("--help")]
    [InlineData("ftp://example.com/file")]
    [InlineData("http:no-host")]
    [InlineData("")]
    [InlineData(null)]
    public void Address_that_is_not_web_or_mail_is_refused(string? url)
    {
        using var log = new LogCapture();

        Assert.False(AppInfo.OpenURL(url!));
        Assert.Contains(log.At(LogLevel.Warning), message => message.Contains("refused to open"));
    }

    [Theory]
    [InlineData("https://example.com/app?id=1&ref=menu", "https://example.com/app?id=1&ref=menu")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("mailto:team@example.com", "mailto:team@example.com")]
    public void Web_and_mail_addresses_go_to_the_opener_as_one_argument(string url, string argument)
    {
        Assert.True(UrlOpener.TryParseOpenable(url, out var address));
        // Only describes the process and does not start it. ArgumentList hands the address over as
        // a single argument with no shell between, so the '&' in a query has no special meaning;
        // the space in the second case is escaped to %20.
        var start = UrlOpener.StartInfo("/usr/bin/xdg-open", address);

        Assert.False(start.UseShellExecute);
        Assert.Equal("/usr/bin/xdg-open", start.FileName);
        Assert.Equal([argument], start.ArgumentList);
    }

    [Fact]
    public void Opener_is_found_only_as_an_executable_in_an_absolute_path_folder()
    {
        var plain = Directory.CreateDirectory(folder.PathOf("plain")).FullName;
        var tools = Directory.CreateDirectory(folder.PathOf("tools")).FullName;
        File.WriteAllText(Path.Combine(plain, "xdg-open"), "not executable");
        var opener = Path.Combine(tools, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\n");
        // Windows has no Unix mode bits, so the search for an executable is checked only
        // elsewhere.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The order matters: the relative entry and the folder with the non-executable file come
        // first, and the search must pass both to reach tools.
        var path = string.Join(Path.PathSeparator, "relative", plain, tools);

        if (!OperatingSystem.IsWindows()) Assert.Equal(opener, UrlOpener.FindOnPath("xdg-open", path));
        Assert.Null(UrlOpener.FindOnPath("xdg-open", "relative"));
        Assert.Null(UrlOpener.FindOnPath("xdg-open", null));
    }

    [Fact]
    public void Without_an_opener_the_address_is_logged()
    {
        // PATH belongs to the whole process. Emptying it leaves no opener to find, and the finally
        // block restores it even when an assertion fails.
        var previous = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", "");
        try
        {
            using var log = new LogCapture();

            Assert.False(AppInfo.OpenURL("https://example.com/"));
            // OpenURL reports false but writes the address to the log, so it is not lost.
            Assert.Contains(log.At(LogLevel.Log), message => message.Contains("https://example.com/"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", previous);
        }
    }
}
