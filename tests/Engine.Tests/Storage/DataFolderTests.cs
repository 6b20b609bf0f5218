/*
 * Walks one sequence of environment settings and checks the data folder's path after each. The
 * variables belong to the whole process, so their values are taken before the test and put back in
 * Dispose.
 */
using Quillo.Engine.Storage;

namespace Quillo.Engine.Tests.Storage;

// The data folder follows the environment at every call, the path kept from the last call included.
public sealed class DataFolderTests : IDisposable
{
    private readonly string? overridden = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
    private readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        // A null value removes the variable, which restores the case where it was not set at all.
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, overridden);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
    }

    [Fact]
    public void Each_change_of_the_variables_is_followed_in_turn()
    {
        // The order matters, since each step must displace the path of the one before; the
        // repeated first step covers unchanged variables. A blank override counts as unset, a
        // relative XDG path gives way to the home default, and an override is made absolute with
        // ".." resolved.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        (string? Override, string? Xdg, string Expected)[] steps =
        [
            ("/tmp/quillo-a", "/srv/data", "/tmp/quillo-a"),
            ("/tmp/quillo-a", "/srv/data", "/tmp/quillo-a"),
            ("/tmp/quillo-b", "/srv/data", "/tmp/quillo-b"),
            (null, "/srv/data", "/srv/data/quillo"),
            ("  ", "/srv/other", "/srv/other/quillo"),
            (null, "relative/data", Path.Combine(home, ".local", "share", "quillo")),
            (null, null, Path.Combine(home, ".local", "share", "quillo")),
            ("/tmp/quillo-a/../quillo-c", null, "/tmp/quillo-c"),
            ("quillo-relative", null, Path.GetFullPath("quillo-relative")),
            ("/tmp/quillo-a", null, "/tmp/quillo-a"),
        ];
        foreach (var (over, data, expected) in steps)
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, over);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            Assert.Equal(expected, DataFolder.RootPath);
        }
    }
}
