using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Tests.Storage;

// Saves asked for in the background reach the disk in order, are finished by a flush, a pause, a
// focus loss, the end of the world or a restart, and a failed one stays pending.
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    private string StorePath => folder.PathOf(SavedSettings.FileName);

    public void Dispose()
    {
        SavedSettings.Reload();
        folder.Dispose();
    }

    private string OnDisk(string key) => SavedSettingsFile.Read(File.ReadAllBytes(StorePath)).GetValueOrDefault(key, "(none)");

    [Fact]
    public void Many_saves_asked_for_in_a_row_leave_the_last_values_on_disk()
    {
        for (var i = 0; i < 200; i++)
        {
            SavedSettings.SetString("level", i.ToString());
            SavedSettings.SetString("key" + (i % 7), "value " + i);
            SavedSettings.SaveInBackground();
        }

        Assert.True(SavedSettings.Flush());

        Assert.Equal("199", OnDisk("level"));
        Assert.Equal("value 199", OnDisk("key3"));
    }

    [Fact]
    public void A_restart_sees_what_was_saved_in_the_background()
    {
        SavedSettings.SetString("selected", "unicorn");
        SavedSettings.SaveInBackground();
        SavedSettings.SetString("not asked to be saved", "x");
        SavedSettings.DeleteKey("not asked to be saved");

        SavedSettings.Reload();

        Assert.Equal("unicorn", SavedSettings.GetString("selected"));
    }

    public static TheoryData<string, Action<Runtime>> Moments => new()
    {
        { "pause", runtime => runtime.SetPaused(true) },
        { "focus loss", runtime => runtime.SetFocused(false) },
        { "the end of the world", runtime => runtime.Dispose() },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_store_is_on_disk_at_once_on(string moment, Action<Runtime> happen)
    {
        using var host = new HeadlessHost();
        SavedSettings.SetString("medals", "12");
        SavedSettings.SaveInBackground();

        happen(host.Runtime);

        Assert.True(OnDisk("medals") == "12", moment);
    }

    [Fact]
    public void A_background_save_that_fails_is_logged_and_stays_pending_for_the_next_save()
    {
        using var log = new LogCapture();
        SavedSettings.SetString("kept", "1");
        Assert.True(SavedSettings.Save());
        // A folder where the store file should be: the replace cannot happen.
        File.Delete(StorePath);
        Directory.CreateDirectory(StorePath);
        SavedSettings.SetString("kept", "2");

        SavedSettings.SaveInBackground();
        Assert.False(SavedSettings.Flush());

        Assert.Contains(log.At(LogLevel.Error), line => line.StartsWith("cannot save the saved settings"));
        Directory.Delete(StorePath);
        Assert.True(SavedSettings.Save());
        Assert.Equal("2", OnDisk("kept"));
    }
}
