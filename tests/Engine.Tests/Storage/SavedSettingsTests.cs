/*
 * Checks that settings kept in the static SavedSettings reach their store file, survive a restart,
 * and come through crashes, corrupt content and failed writes. A TempDataFolder made per test
 * redirects the data folder and reloads the settings, so a test starts with an empty store. Tests
 * then change values, call Save, and call Reload to stand for a restart, since the next read must
 * come from the file again. The static hooks on AtomicFile let a test break or observe a save
 * midway.
 */
using System.Text;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Tests.Storage;

public sealed class SavedSettingsTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    private string StorePath => folder.PathOf(SavedSettings.FileName);

    public void Dispose()
    {
        // The hooks are static and would otherwise fire in a later test's save. They are cleared
        // before the folder goes, because the flush hook of one test reads the store inside it.
        AtomicFile.AfterPartialWrite = null;
        AtomicFile.AfterFolderFlush = null;
        folder.Dispose();
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain text")]
    [InlineData("{\"data\":[{\"value\":5}],\"lifetime\":-86400000,\"date\":1700000000000}")]
    [InlineData("quotes \" backslash \\ newline \n tab \t")]
    [InlineData("ünïcödé 日本語 🎈")]
    public void Saved_value_survives_a_restart(string value)
    {
        SavedSettings.SetString("key", value);
        Assert.True(SavedSettings.Save());

        // Dropping the values in memory is what makes the asserts below prove that the file holds
        // them.
        SavedSettings.Reload();

        // HasKey tells a stored empty string from a missing key; GetString alone gives "" for
        // both.
        Assert.True(SavedSettings.HasKey("key"));
        Assert.Equal(value, SavedSettings.GetString("key"));
    }

    [Fact]
    public void Missing_key_gives_the_default()
    {
        Assert.False(SavedSettings.HasKey("absent"));
        Assert.Equal("fallback", SavedSettings.GetString("absent", "fallback"));
        Assert.Equal("", SavedSettings.GetString("absent"));
    }

    [Fact]
    public void Changes_not_saved_are_gone_after_a_restart()
    {
        SavedSettings.SetString("kept", "1");
        SavedSettings.Save();
        SavedSettings.SetString("lost", "2");
        // One unsaved addition and one unsaved deletion: the reload must undo both.
        SavedSettings.DeleteKey("kept");

        SavedSettings.Reload();

        Assert.Equal("1", SavedSettings.GetString("kept"));
        Assert.False(SavedSettings.HasKey("lost"));
    }

    [Fact]
    public void Deletions_survive_a_restart()
    {
        SavedSettings.SetString("a", "1");
        SavedSettings.SetString("b", "2");
        SavedSettings.SetString("c", "3");
        SavedSettings.Save();

        SavedSettings.DeleteKey("a");
        SavedSettings.Save();
        SavedSettings.Reload();
        Assert.False(SavedSettings.HasKey("a"));
        Assert.Equal("2", SavedSettings.GetString("b"));

        SavedSettings.DeleteAll();
        SavedSettings.Save();
        SavedSettings.Reload();
        Assert.False(SavedSettings.HasKey("b"));
        Assert.False(SavedSettings.HasKey("c"));
    }

    [Fact]
    public void Crash_during_a_save_leaves_the_previous_store_whole()
    {
        SavedSettings.SetString("level", "old");
        SavedSettings.Save();
        var before = File.ReadAllBytes(StorePath);

        SavedSettings.SetString("level", "new");
        SavedSettings.SetString("other", new string('x', 10_000));
        // The hook throws while the temporary file is only partly written, so Save ends there and
        // the store keeps its old bytes.
        AtomicFile.AfterPartialWrite = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => SavedSettings.Save());
        // The save further down would throw too if the hook stayed set.
        AtomicFile.AfterPartialWrite = null;

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // Memory still holds "new" and "other" after the crash; reloading shows what a restarted
        // game would find.
        SavedSettings.Reload();
        Assert.Equal("old", SavedSettings.GetString("level"));
        Assert.False(SavedSettings.HasKey("other"));

        // The half-written temporary file of the crash does not stand in the way of the next save.
        SavedSettings.SetString("level", "after");
        Assert.True(SavedSettings.Save());
        SavedSettings.Reload();
        Assert.Equal("after", SavedSettings.GetString("level"));
    }

    /// <summary>
    /// The cases are an object without its closing brace, an empty file, valid JSON whose root is
    /// an array, and control characters before plain text.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":\"3\"")]
    [InlineData("")]
    [InlineData("[\"not\",\"an\",\"object\"]")]
    [InlineData("\u0000\u0001garbage")]
    public void Corrupt_store_is_moved_aside_and_the_game_starts_empty(string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(StorePath, bytes);
        // Capturing has to begin before the first read, because that read is what finds the
        // corrupt store and logs it.
        using var log = new LogCapture();

        // The file was written after the folder's own reload, so this first lookup does the
        // loading: it moves the file aside and answers from an empty store.
        Assert.False(SavedSettings.HasKey("level"));

        var aside = StorePath + ".corrupt-1";
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(log.At(LogLevel.Error), message => message.Contains(aside));
        SavedSettings.SetString("level", "1");
        Assert.True(SavedSettings.Save());
        SavedSettings.Reload();
        Assert.Equal("1", SavedSettings.GetString("level"));
    }

    [Fact]
    public void Second_corrupt_store_does_not_overwrite_the_first_one_set_aside()
    {
        File.WriteAllText(StorePath, "first{");
        SavedSettings.HasKey("any");
        // Without the reload the second lookup would answer from memory and never see the second
        // corrupt file.
        SavedSettings.Reload();
        File.WriteAllText(StorePath, "second{");
        SavedSettings.HasKey("any");

        Assert.Equal("first{", File.ReadAllText(StorePath + ".corrupt-1"));
        Assert.Equal("second{", File.ReadAllText(StorePath + ".corrupt-2"));
    }

    [Fact]
    public void Value_that_is_not_text_in_the_file_is_read_as_its_json_text()
    {
        File.WriteAllText(StorePath, "{\"count\":5,\"name\":\"quillo\"}");

        Assert.Equal("5", SavedSettings.GetString("count"));
        Assert.Equal("quillo", SavedSettings.GetString("name"));
    }

    [Fact]
    public void Store_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(StorePath, "{}");
        // Starts from a file that group and others may read (rw-r--r--), so the assert shows that
        // a save narrows the mode to rw------- and does not carry over the old one.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        SavedSettings.SetString("token", "secret");
        SavedSettings.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    public void Failed_save_is_reported_and_its_changes_are_saved_by_the_next_one()
    {
        SavedSettings.SetString("level", "4");
        // A folder where the temporary file must go makes the write fail as a full or broken disk would.
        var blocker = Directory.CreateDirectory(StorePath + ".tmp");
        using var log = new LogCapture();

        Assert.False(SavedSettings.Save());
        Assert.NotEmpty(log.At(LogLevel.Error));
        // Nothing was saved before, so a failed save must leave no store file at all, not an empty
        // or partial one.
        Assert.False(File.Exists(StorePath));

        blocker.Delete();
        // No value is set again here: the change from before the failure must still count as
        // unsaved.
        Assert.True(SavedSettings.Save());
        SavedSettings.Reload();
        Assert.Equal("4", SavedSettings.GetString("level"));
    }

    [Fact]
    public void Save_flushes_the_folder_once_the_new_store_has_its_name()
    {
        SavedSettings.SetString("level", "old");
        SavedSettings.Save();
        var flushes = new List<(string Folder, bool Flushed, string Content, bool TemporaryLeft)>();
        // The hook is set after the first save, so it records just the second. Reading the store
        // inside it captures the order of steps: by the time of the flush the new content has the
        // store's name and the temporary file is gone.
        AtomicFile.AfterFolderFlush = (flushedFolder, flushed) =>
            flushes.Add((flushedFolder, flushed, File.ReadAllText(StorePath), File.Exists(StorePath + ".tmp")));

        SavedSettings.SetString("level", "new");
        Assert.True(SavedSettings.Save());

        var flush = Assert.Single(flushes);
        Assert.Equal(Path.GetFullPath(folder.Root), flush.Folder);
        Assert.True(flush.Flushed);
        Assert.Contains("new", flush.Content);
        Assert.False(flush.TemporaryLeft);
    }

    [Fact]
    public void Flushing_a_folder_that_is_not_there_reports_it()
    {
        if (OperatingSystem.IsWindows()) return;
        // A missing folder gives false and no exception.
        Assert.False(FolderSync.Flush(folder.PathOf("absent")));
    }

    /// <summary>
    /// A type of its own, so Assert.Throws, which wants the exact type, cannot mistake a real I/O
    /// error for the planned crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
