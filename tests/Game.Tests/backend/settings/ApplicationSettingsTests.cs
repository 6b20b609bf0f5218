/*
 * Checks which cache prefix ApplicationSettings falls back to when its packaged file is damaged or
 * missing. The prefix is part of the cache keys, so a wrong fallback would make saved progress
 * unreachable.
 */
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Services.Settings;
using Tolvar.Tools.Cache;
using PackagedResources = Quillo.Engine.Resources.Resources;

namespace Quillo.Game.Tests.Backend.Settings;

public sealed class ApplicationSettingsTests : IDisposable
{
    private const string SettingsFile = "resources/KerrowData/ApplicationSettings.json";

    private readonly CacheTestWorld world = new();

    /// <summary>
    /// The settings are dropped after the world is gone, so the next test does not inherit values
    /// read from this world's folder.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        ForgetSettings();
    }

    /// <summary>
    /// The cases are a text cut off in the middle, an array in place of an object, and an object
    /// without its type member.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"Tolvar.Services.Settings.ApplicationSettings\",\"customCachePrefix\":")]
    [InlineData("[\"not an object\"]")]
    [InlineData("{\"customCachePrefix\":\"Quillo\"}")]
    public void Saved_progress_stays_found_when_the_settings_file_cannot_be_read(string damaged)
    {
        DataCache.CacheValue("NormalCurrentLevel", 9, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
        world.WritePackaged(SettingsFile, damaged);
        ForgetSettings();
        world.Restart();

        Assert.Equal(9, DataCache.GetIntValue("NormalCurrentLevel", 1));

        Assert.Equal(ApplicationSettings.ShippedCachePrefix, ApplicationSettings.Instance.customCachePrefix);
        Assert.Contains(world.Log.At(LogLevel.Error), line => line.Contains("application settings cannot be read") && line.Contains("\"Quillo\""));
    }

    [Fact]
    public void Without_a_settings_file_the_prefix_is_empty_and_nothing_is_logged()
    {
        File.Delete(Path.Combine(world.Packaged, SettingsFile));
        ForgetSettings();

        Assert.Equal("", ApplicationSettings.Instance.customCachePrefix);
        Assert.Empty(world.Log.At(LogLevel.Error));
    }

    private static void ForgetSettings()
    {
        // Both the settings instance and the loaded resource are held in memory, and a rewritten
        // file is only seen once both are dropped.
        ApplicationSettings.ForgetForRestart();
        PackagedResources.UnloadUnusedAssets();
    }
}
