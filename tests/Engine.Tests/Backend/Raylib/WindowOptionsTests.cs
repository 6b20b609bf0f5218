/*
 * Checks how WindowOptions.TryParse turns command-line arguments into a frame limit and a
 * screenshot path. Good input must return true with the values read. Bad input must return false
 * with a reason and leave the options equal to Interactive, the same value that an empty command
 * line gives.
 */
using Quillo.Engine.Backend.Raylib;

namespace Quillo.Engine.Tests.Backend.Raylib;

public class WindowOptionsTests
{
    [Fact]
    public void No_arguments_play_until_the_window_closes()
    {
        Assert.True(WindowOptions.TryParse([], out var options, out _));
        Assert.Equal(WindowOptions.Interactive, options);
    }

    [Theory]
    [InlineData(new[] { "--frames", "120" }, 120, null)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "out/shot.png" }, 120, "out/shot.png")]
    [InlineData(new[] { "--screenshot", "/tmp/A.PNG", "--frames", "1" }, 1, "/tmp/A.PNG")]
    public void Frames_and_screenshot_are_read_in_any_order(string[] args, int frames, string? screenshot)
    {
        // The third row gives the options in reverse order and an upper-case .PNG, so neither the
        // order nor the case of the extension may matter.
        Assert.True(WindowOptions.TryParse(args, out var options, out _));
        Assert.Equal(frames, options.FrameLimit);
        Assert.Equal(screenshot, options.ScreenshotPath);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "1 or more")]
    [InlineData(new[] { "--frames", "-5" }, "1 or more")]
    [InlineData(new[] { "--frames", "ten" }, "1 or more")]
    [InlineData(new[] { "--frames", "99999999999" }, "1 or more")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "needs --frames")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot.bmp" }, "must end in .png")]
    [InlineData(new[] { "--frame", "5" }, "unknown option '--frame'")]
    public void A_bad_command_line_is_refused_with_a_reason(string[] args, string reason)
    {
        Assert.False(WindowOptions.TryParse(args, out var options, out var error));
        // Only a fragment of the message is compared, so the rest of its wording can change.
        // 99999999999 does not fit an int and must be refused like any other bad count, not throw.
        Assert.Contains(reason, error);
        Assert.Equal(WindowOptions.Interactive, options);
    }
}
