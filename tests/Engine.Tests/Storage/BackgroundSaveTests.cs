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
        AtomicFile.AfterPartialWrite = null;
        SavedSettings.Reload();
        SavedSettings.BusySpell = DefaultBusySpell;
        folder.Dispose();
    }

    private static readonly TimeSpan DefaultBusySpell = SavedSettings.BusySpell;

    // Long enough for a loaded machine; a save that never lands fails here instead of hanging.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private bool IsOnDisk(string key, string value) => File.Exists(StorePath) && OnDisk(key) == value;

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

    // With no flush at all: the writer finds the request on its own while it looks for one, and is
    // woken by it once it sleeps after a quiet spell.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_background_save_reaches_the_disk_by_itself(bool isWriterAsleep)
    {
        SavedSettings.SetString("first", "1");
        SavedSettings.SaveInBackground();
        Assert.True(SpinWait.SpinUntil(() => IsOnDisk("first", "1"), Patience));
        if (isWriterAsleep)
        {
            SavedSettings.BusySpell = TimeSpan.Zero;
            // The writer picks the shorter spell up after its next write.
            SavedSettings.SetString("first", "2");
            SavedSettings.SaveInBackground();
            Assert.True(SpinWait.SpinUntil(() => SavedSettings.IsWriterAsleep, Patience));
        }

        SavedSettings.SetString("second", "unicorn");
        SavedSettings.SaveInBackground();

        Assert.True(SpinWait.SpinUntil(() => IsOnDisk("second", "unicorn"), Patience));
    }

    // Stores made while the writer is held in the middle of a write neither wait for it nor get lost:
    // the store answers them at once, and the disk ends with the last of them.
    [Fact]
    public void Stores_during_a_write_in_progress_end_with_the_last_value_on_disk()
    {
        using var midway = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var isHeld = false;
        SavedSettings.SetString("level", "0");
        AtomicFile.AfterPartialWrite = _ =>
        {
            if (midway.IsSet) return;
            Volatile.Write(ref isHeld, true);
            midway.Set();
            release.Wait(Patience);
            Volatile.Write(ref isHeld, false);
        };
        SavedSettings.SaveInBackground();
        Assert.True(midway.Wait(Patience));

        for (var i = 1; i <= 100; i++)
        {
            SavedSettings.SetString("level", i.ToString());
            SavedSettings.SetString("skin " + i % 3, "ünïcödé " + i);
            SavedSettings.SaveInBackground();
            Assert.Equal(i.ToString(), SavedSettings.GetString("level"));
        }
        // Still held: none of the stores waited for the write to end.
        Assert.True(Volatile.Read(ref isHeld));
        release.Set();

        Assert.True(SpinWait.SpinUntil(() => IsOnDisk("level", "100"), Patience));
        Assert.Equal("ünïcödé 99", OnDisk("skin 0"));
        Assert.Equal("ünïcödé 100", OnDisk("skin 1"));
        Assert.True(SavedSettings.Flush());
        Assert.Equal("100", OnDisk("level"));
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
