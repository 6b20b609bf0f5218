/*
 * Writes damaged bytes over the saved settings file of a running TestWorld, restarts the world and
 * runs it until the main menu shows. One test takes named kinds of damage from Damaged and also
 * checks that the loss is reported; the other overwrites single bytes at random and only asks that
 * the menu is reached.
 */
using System.Text;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Splash;

// A game whose saved settings were damaged on disk still starts: the splash leaves for the main menu.
public sealed class DamagedStoreStartTests : IDisposable
{
    /// <summary>
    /// The level is JSON kept as text inside JSON, hence the doubled escapes; undamaged, it holds
    /// level 7.
    /// </summary>
    private const string Progress = "{\"Quillo_FIRST_VERSION_PLAYED_BY_USER\":\"1.0.0\","
        + "\"Quillo_NormalCurrentLevel\":\"{\\\"data\\\":[{\\\"value\\\":7}],\\\"lifetime\\\":-1,\\\"date\\\":1700000000000}\"}";

    private readonly TestWorld world = new(loadGameScene: false);

    private static string StorePath => Path.Combine(DataFolder.Root, SavedSettings.FileName);

    public void Dispose() => world.Dispose();

    public static TheoryData<string, byte[]> Damaged()
    {
        var ffInVersion = Encoding.UTF8.GetBytes(Progress);
        // The text is plain ASCII, so its character index is also its byte index. The byte 0xFF
        // never occurs in valid UTF-8.
        ffInVersion[Progress.IndexOf("1.0.0", StringComparison.Ordinal)] = 0xFF;
        return new TheoryData<string, byte[]>
        {
            { "0xFF over the first 1 of 1.0.0", ffInVersion },
            { "a lone surrogate escape", Encoding.UTF8.GetBytes(Progress.Replace("1.0.0", "1.\\ud800.0")) },
            { "values that are not text", Encoding.UTF8.GetBytes("{\"Quillo_NormalCurrentLevel\":7,\"Quillo_key_for_keys\":{\"a\":[true]},\"Quillo_UserSession\":null}") },
            { "cut short", Encoding.UTF8.GetBytes(Progress[..40]) },
            { "not an object", Encoding.UTF8.GetBytes("[\"Quillo_NormalCurrentLevel\"]") },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_game_starts_on_a_damaged_store_and_reaches_the_main_menu(string damage, byte[] bytes)
    {
        // Written before the restart, so that the new start is the one that meets the damage.
        File.WriteAllBytes(StorePath, bytes);

        world.Restart();
        world.RunUntilMainMenu();

        Assert.True(world.Mode(GameMode.Normal).currentLevel >= 1, damage);
        // Two outcomes are accepted: the file is set aside byte for byte, or an error line names
        // the level's key.
        var setAside = File.Exists(StorePath + ".corrupt-1");
        if (setAside) Assert.Equal(bytes, File.ReadAllBytes(StorePath + ".corrupt-1"));
        Assert.True(setAside || world.Logged(LogLevel.Error).Any(line => line.Contains("Quillo_NormalCurrentLevel")), "the damage is said");
    }

    [Fact]
    public void Stores_damaged_at_random_all_let_the_game_reach_the_main_menu()
    {
        // The fixed seed repeats the same six damages on each run.
        var random = new Random(2027);
        var real = Encoding.UTF8.GetBytes(Progress);
        for (var n = 0; n < 6; n++)
        {
            var damaged = (byte[])real.Clone();
            damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(StorePath, damaged);

            world.Restart();
            world.RunUntilMainMenu();
        }
    }
}
