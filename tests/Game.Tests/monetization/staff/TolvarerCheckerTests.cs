/*
 * Checks who counts as staff, first for install modes passed in by hand and then for the build
 * that runs the tests. FromInstallMode turns a mode into an install source, and IsTolvarer decides
 * from that source and, where needed, the player id.
 */
using Quillo.Engine.Device;
using Tolvar.Services.ExternalServices.TolvarerChecker;
using static Tolvar.Services.ExternalServices.TolvarerChecker.TolvarerChecker;

namespace Quillo.Game.Tests.Monetization.Staff;

// Staff: every development, test and editor install; on a store install only an id on the staff list.
public sealed class TolvarerCheckerTests
{
    /// <summary>
    /// Must equal the only entry of TolvarerGameAccounts, or the store and enterprise rows fail.
    /// </summary>
    private const string StaffId = "STAFF_PLAYER_ID_PLACEHOLDER";

    /// <summary>
    /// Enterprise follows the staff list just as a store install does. The lower-case row shows
    /// that ids are compared by exact case, and a null id is accepted as an ordinary non-member.
    /// </summary>
    [Theory]
    [InlineData(InstallMode.DeveloperBuild, "", true)]
    [InlineData(InstallMode.DeveloperBuild, "player-42", true)]
    [InlineData(InstallMode.Adhoc, "", true)]
    [InlineData(InstallMode.Editor, null, true)]
    [InlineData(InstallMode.Store, StaffId, true)]
    [InlineData(InstallMode.Store, "", false)]
    [InlineData(InstallMode.Store, null, false)]
    [InlineData(InstallMode.Store, "staff_player_id_placeholder", false)]
    [InlineData(InstallMode.Enterprise, StaffId, true)]
    [InlineData(InstallMode.Enterprise, "player-42", false)]
    [InlineData(InstallMode.Unknown, "", false)]
    public void The_install_decides_unless_it_is_a_store_like_one_where_the_staff_list_does(InstallMode mode, string? userId, bool isStaff)
    {
        Assert.Equal(isStaff, IsTolvarer(userId, FromInstallMode(mode)));
    }

    [Fact]
    public void This_build_is_a_developer_build_in_debug_and_a_store_install_in_release_with_the_staff_list_from_its_settings()
    {
        Assert.Equal(AppInfo.BuildInstallMode, AppInfo.InstallMode);
        // The expectation follows the build configuration, so the same test holds in debug and in
        // release.
        var expected = AppInfo.BuildInstallMode == InstallMode.DeveloperBuild ? InstallSource.Debug : InstallSource.Store;

        Assert.Equal(expected, GetInstallSource());
        Assert.Equal(expected == InstallSource.Debug, IsTolvarer(""));
        Assert.Equal([StaffId], TolvarerGameAccounts);
        // Pins the numeric order of the sources, so reordering the enum's members can break this.
        Assert.True(InstallSource.Test < InstallSource.Store && InstallSource.Editor < InstallSource.Debug);
    }
}
