using Quillo.Engine.Logging;

namespace Quillo.Game.Tests.App.Startup;

// A start with shipped files that cannot be read names each file's own error before the offline
// failure that follows from it, and still reaches the main menu.
public sealed class UnreadablePackagedFilesTests
{
    [Theory]
    [InlineData("shop_catalogue.json")]
    [InlineData("achievements.json")]
    public void An_unreadable_file_is_logged_with_its_own_error_before_the_offline_failure(string file)
    {
        using var packaged = new DamagedPackagedFolder(new() { [file] = "not json" });
        using var world = new TestWorld();

        world.RunUntilMainMenu();

        var errors = world.Logged(LogLevel.Error).ToList();
        var fileError = errors.FindIndex(line => line.Contains(file) && line.Contains("no JSON document"));
        var offline = errors.FindIndex(line => line.Contains("OFFLINE SELECTED"));
        Assert.True(fileError >= 0, "the file's error is logged:\n" + string.Join("\n", errors));
        Assert.True(offline < 0 || fileError < offline, "the file's error comes first:\n" + string.Join("\n", errors));
    }
}
