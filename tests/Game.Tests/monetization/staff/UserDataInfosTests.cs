/*
 * Checks, across restarts of a test world, that a start with no stored first version records the
 * running one and reports a first session, while a start that finds one leaves it alone.
 */
using System.Text.Json;
using Quillo.Engine.Device;
using Tolvar.Services.MetaGame.UserDataInfos;
using Tolvar.Tools.Cache;

namespace Quillo.Game.Tests.Monetization.Staff;

// The version the player first played, recorded once per install (again after the cache is erased).
public sealed class UserDataInfosTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each test gets its own world.
    /// </summary>
    private readonly AnalyticsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the raw stored JSON rather than asking the service; null means no entry, and an empty
    /// data array throws.
    /// </summary>
    private string? StoredVersion()
    {
        var stored = world.Stored(UserDataInfos.FIRST_VERSION_PLAYED);
        return stored is null ? null : JsonDocument.Parse(stored).RootElement.GetProperty("data")[0].GetProperty("value").GetString();
    }

    [Fact]
    public void The_first_start_records_the_running_version_and_a_later_start_keeps_an_older_one()
    {
        Assert.True(UserDataInfos.Instance.IsFirstSession);
        Assert.Equal(AppInfo.Version, StoredVersion());

        // Differs from the running version, so an overwrite on restart would show.
        world.Store(UserDataInfos.FIRST_VERSION_PLAYED, "{\"data\":[{\"value\":\"0.9.0\"}],\"lifetime\":-1,\"date\":0}");
        world.Restart();

        Assert.False(UserDataInfos.Instance.IsFirstSession);
        Assert.Equal("0.9.0", StoredVersion());
    }

    [Fact]
    public void After_the_cache_is_erased_the_next_start_records_its_own_version_again()
    {
        world.Store(UserDataInfos.FIRST_VERSION_PLAYED, "{\"data\":[{\"value\":\"0.9.0\"}],\"lifetime\":-1,\"date\":0}");
        world.Store(DataCache.KEY_FOR_KEYS, "[\"" + UserDataInfos.FIRST_VERSION_PLAYED + "\"]");
        world.Restart();
        // Guards the setup: the later true must come from the erase, not from a planted entry that
        // was never read.
        Assert.False(UserDataInfos.Instance.IsFirstSession);

        DataCache.RemoveAll();
        world.Restart();

        Assert.True(UserDataInfos.Instance.IsFirstSession);
        Assert.Equal(AppInfo.Version, StoredVersion());
    }
}
