/*
 * Checks how TolvarPackageManager.DownloadLastPackage looks up a package's newest version and
 * opens its address. Each test drives the returned promise through BackendWorld, with the
 * backend's answer scripted for one route. The constructor swaps the process-wide PATH for a
 * folder holding only a fake xdg-open, and the tests tell whether an address was opened by the
 * file that script leaves behind. Dispose has to put PATH back, because the variable outlives the
 * test object.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.BackOffice;
using Tolvar.Services.Nimbrel.TPM;

namespace Quillo.Game.Tests.Backend.Packages;

// The system's URL opener is found on the PATH; the tests put a stand-in there that writes down
// what it was asked to open, so nothing reaches a real browser.
public sealed class TolvarPackageManagerTests : IDisposable
{
    private const string Route = "/quillo/admin/package/get_last_version";

    private readonly BackendWorld world = new();
    private readonly string? previousPath = Environment.GetEnvironmentVariable("PATH");
    private readonly string openerFolder = Path.Combine(Path.GetTempPath(), "quillo-opener-" + Guid.NewGuid().ToString("N"));

    public TolvarPackageManagerTests()
    {
        Directory.CreateDirectory(openerFolder);
        var opener = Path.Combine(openerFolder, "xdg-open");
        // The script sets its own PATH because it inherits the replaced one, where mv cannot be
        // found. It writes to a .part file and renames it, so once the final file exists its text
        // is complete and a test polling for it cannot read half an address.
        File.WriteAllText(opener, "#!/bin/sh\nPATH=/usr/bin:/bin\nprintf '%s' \"$1\" > \"" + OpenedFile + ".part\" && mv \"" + OpenedFile + ".part\" \"" + OpenedFile + "\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // PATH is replaced rather than extended, so a real opener further along it cannot be
        // picked up.
        Environment.SetEnvironmentVariable("PATH", openerFolder);
        world.ShowEveryLogLine();
    }

    private string OpenedFile => Path.Combine(openerFolder, "opened");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", previousPath);
        Directory.Delete(openerFolder, recursive: true);
        world.Dispose();
    }

    [Fact]
    public void The_latest_versions_address_is_handed_to_the_browser()
    {
        world.OpenMemberSessions();
        world.Backend.Answer(Route, "{\"status\":1,\"data\":{\"last_version\":{\"url\":\"https://downloads.example.invalid/sdk-2.4.1.zip\",\"version\":\"2.4.1\"}}}");

        Assert.True(world.Resolution(TolvarPackageManager.DownloadLastPackage("com.tolvar.sdk")));

        Assert.Equal("com.tolvar.sdk", Assert.Single(world.Backend.At(Route)).Field("package_id"));
        world.RunUntil(() => File.Exists(OpenedFile));
        Assert.Equal("https://downloads.example.invalid/sdk-2.4.1.zip", File.ReadAllText(OpenedFile));
    }

    [Fact]
    public void Without_a_member_session_the_lookup_is_false_sends_nothing_and_clears_the_sessions()
    {
        // Only the STAGE session is opened, which is not enough to count as logged in. The lookup
        // must also close this one, so no half-open login remains.
        MemberController.SESSIONS[Tolvar.Services.Settings.WorkspaceSettings.ENVIRONMENT.STAGE].Open(Tolvar.Tools.Json.JSON.Parse("{\"id\":\"m\",\"token\":\"t\"}")!.AsObject);

        Assert.False(world.Resolution(TolvarPackageManager.DownloadLastPackage("com.tolvar.sdk")));

        Assert.Empty(world.Backend.Received);
        Assert.False(MemberController.IsSessionOpen(Tolvar.Services.Settings.WorkspaceSettings.ENVIRONMENT.STAGE));
        Assert.Contains(world.Logged(LogLevel.Log), line => line == "[kerrow]: You are not logged in.");
    }

    [Theory]
    [InlineData("{\"status\":1,\"data\":{\"last_version\":{\"url\":\"file:///etc/passwd\"}}}", TolvarPackageManager.NotAWebAddress)]
    [InlineData("{\"status\":1,\"data\":{\"last_version\":{\"url\":\"mailto:dev@example.invalid\"}}}", TolvarPackageManager.NotAWebAddress)]
    [InlineData("{\"status\":1,\"data\":{\"last_version\":{\"version\":\"2\"}}}", TolvarPackageManager.NoDownloadAddress)]
    [InlineData("{\"status\":0,\"errors\":[{\"code\":300,\"message\":\"no such package\"}]}", "no such package")]
    public void An_answer_without_a_web_address_or_a_backend_error_is_false_after_one_logged_line(string body, string logged)
    {
        world.OpenMemberSessions();
        world.Backend.Answer(Route, body);

        Assert.False(world.Resolution(TolvarPackageManager.DownloadLastPackage("com.tolvar.sdk")));

        Assert.Single(world.Logged(LogLevel.Log), line => line.Contains(logged));
        // Opening happens outside the promise, so some frames pass before the missing file counts
        // as proof that nothing was opened.
        world.RunFrames(30);
        Assert.False(File.Exists(OpenedFile));
    }
}
