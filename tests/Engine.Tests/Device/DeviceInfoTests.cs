/*
 * Checks what the engine reports about the device: a persistent id, language, screen and window
 * sizes, memory, and low-memory notices. DeviceInfo holds this as static state, so tests change it
 * through its setters and Dispose returns the UI culture, screen and window to what the next test
 * expects. The id is kept in a file inside the temporary data folder, which tests write or read
 * directly to stage a restart or a damaged file.
 */
using System.Globalization;
using Quillo.Engine.Device;
using Quillo.Engine.Logging;

namespace Quillo.Engine.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly CultureInfo previousCulture = CultureInfo.CurrentUICulture;

    private string IdPath => folder.PathOf(DeviceInfo.DeviceIdFileName);

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = previousCulture;
        // The test that checks the default screen size relies on this reset, since another test
        // may have run before it.
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
        DeviceInfo.SetWindow(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
        folder.Dispose();
    }

    [Fact]
    public void Device_id_is_made_once_and_kept_across_restarts()
    {
        var first = DeviceInfo.UniqueIdentifier;

        // Drops the id held in memory but leaves the file, which stands in for a restart: the next
        // read has to come from disk.
        DeviceInfo.ForgetUniqueIdentifier();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, DeviceInfo.UniqueIdentifier);
        Assert.Equal(first, File.ReadAllText(IdPath));
        if (!OperatingSystem.IsWindows())
        {
            // The owner may read and write the file; group and others get no access.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(IdPath));
        }
    }

    /// <summary>
    /// The last two cases come close to valid: one has the right length and digits but is still
    /// refused, the other has 31 digits where 32 are needed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a device id")]
    [InlineData("00000000000000000000000000000000")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void Broken_device_id_file_gets_a_new_id_with_a_warning(string content)
    {
        File.WriteAllText(IdPath, content);
        using var log = new LogCapture();

        var id = DeviceInfo.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(content, id);
        Assert.Contains(log.At(LogLevel.Warning), message => message.Contains("device id"));
        // Reading again after forgetting shows that the replacement was saved; otherwise each
        // start would produce another id.
        DeviceInfo.ForgetUniqueIdentifier();
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
    }

    [Fact]
    public void Device_id_written_by_hand_with_a_line_end_is_read()
    {
        // Upper case and a trailing line end are normalised, so a hand-written id is kept and not
        // replaced as broken.
        File.WriteAllText(IdPath, "0123456789ABCDEF0123456789ABCDEF\n");

        Assert.Equal("0123456789abcdef0123456789abcdef", DeviceInfo.UniqueIdentifier);
    }

    /// <summary>
    /// Only Chinese is split by region, and both variants share the code zh. The empty name is the
    /// invariant culture, which has no language and gives "Unknown" with "und".
    /// </summary>
    [Theory]
    [InlineData("en-US", "English", "en")]
    [InlineData("fr-FR", "French", "fr")]
    [InlineData("pt-BR", "Portuguese", "pt")]
    [InlineData("he-IL", "Hebrew", "he")]
    [InlineData("zh-CN", "Chinese (Simplified)", "zh")]
    [InlineData("zh-TW", "Chinese (Traditional)", "zh")]
    [InlineData("nb-NO", "Norwegian", "nb")]
    [InlineData("sr-Latn-RS", "Serbo-Croatian", "sr")]
    [InlineData("", "Unknown", "und")]
    public void System_language_is_named_in_english_with_its_iso_code(string culture, string name, string code)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

        Assert.Equal(name, DeviceInfo.SystemLanguage);
        Assert.Equal(code, DeviceInfo.SystemLanguageCode);
    }

    [Fact]
    public void Screen_has_phone_defaults_until_the_host_sets_it()
    {
        Assert.Equal((1080, 1920, 160f), (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight, DeviceInfo.ScreenDpi));

        // A density of 0 is accepted and reported back as it is, while NaN and a negative width
        // are refused.
        DeviceInfo.SetScreen(480, 800, 0f);

        Assert.Equal((480, 800, 0f), (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight, DeviceInfo.ScreenDpi));
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInfo.SetScreen(480, 800, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInfo.SetScreen(-1, 800, 160f));
    }

    [Fact]
    public void The_window_and_its_monitor_are_kept_apart_from_the_screen()
    {
        DeviceInfo.SetWindow(540, 960, 96f);

        Assert.Equal((540, 960, 96f), (DeviceInfo.WindowWidth, DeviceInfo.WindowHeight, DeviceInfo.MonitorDpi));
        // Setting the window must leave the screen values alone, as the two are stored separately.
        Assert.Equal((1080, 1920, 160f), (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight, DeviceInfo.ScreenDpi));
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInfo.SetWindow(540, 960, float.PositiveInfinity));
    }

    [Fact]
    public void System_memory_is_reported_in_megabytes()
    {
        // The bounds run from 64 MB to 64 TB, so a machine with 8 GB should read near 8192. A
        // count in bytes would land far above the top.
        Assert.InRange(DeviceInfo.SystemMemoryMegabytes, 64, 64 * 1024 * 1024);
    }

    [Fact]
    public void A_reported_system_memory_stands_until_it_is_withdrawn()
    {
        var measured = DeviceInfo.SystemMemoryMegabytes;
        // A reported value takes precedence over the measured one until null withdraws it. The
        // finally block matters because the override is static and would reach other tests.
        DeviceInfo.SetSystemMemory(1400);
        try
        {
            Assert.Equal(1400, DeviceInfo.SystemMemoryMegabytes);
            Assert.Throws<ArgumentOutOfRangeException>(() => DeviceInfo.SetSystemMemory(-1));
        }
        finally
        {
            DeviceInfo.SetSystemMemory(null);
        }
        Assert.Equal(measured, DeviceInfo.SystemMemoryMegabytes);
    }

    [Fact]
    public void Low_memory_notice_reaches_listeners()
    {
        var notices = 0;
        void Count() => notices++;
        // The event is static, so the handler is removed before the assertion, which may throw.
        DeviceInfo.LowMemory += Count;

        DeviceInfo.ReportLowMemory();
        DeviceInfo.LowMemory -= Count;

        Assert.Equal(1, notices);
    }
}
