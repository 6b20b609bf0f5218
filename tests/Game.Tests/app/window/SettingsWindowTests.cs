using static Quillo.Game.Tests.App.Window.Screenshots;

namespace Quillo.Game.Tests.App.Window;

// The settings of the main menu in the real window: the music and effects mute buttons come out
// with the privacy button, each drawn with its sound picture, and a tap crosses its sound out.
public sealed class SettingsWindowTests : IDisposable
{
    private static readonly (int, int, int) Face = (0x2C, 0x3C, 0x63);
    private static readonly (int, int, int) White = (0xFF, 0xFF, 0xFF);
    // Where the music button's cross shows, right of its note, once muted, and where the effects
    // button's outer sound wave shows until it is muted.
    private const int MusicCrossX = 939;
    private const int MusicCrossY = 1414;
    private const int EffectsWaveX = 946;
    private const int EffectsWaveY = 1534;

    private readonly GameProcess game = new() { TimeLimit = TimeSpan.FromMinutes(2) };

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void The_music_and_effects_buttons_show_their_sound_and_cross_it_out_when_tapped()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var script = game.WriteScript("mute.script", """
            +0 wait MainMenuCanvas 900
            +30 tap 905 1750
            +20 shot shots/settings.png
            +1 tap 910 1395
            +10 shot shots/music-off.png
            +1 tap 910 1565
            +10 shot shots/both-off.png
            +1 quit
            """);
        var american = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8" };

        var (exitCode, output) = game.Run(american, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var settings = Load(Path.Combine(game.Folder, "shots", "settings.png"), output);
        var musicOff = Load(Path.Combine(game.Folder, "shots", "music-off.png"), output);
        var bothOff = Load(Path.Combine(game.Folder, "shots", "both-off.png"), output);
        Assert.True(CountNear(settings, 0xFFFFFF, top: 1350, bottom: 1440) > 1_500, "no music note on its button");
        AssertNear(Pixel(settings, MusicCrossX, MusicCrossY), Face);
        AssertNear(Pixel(settings, EffectsWaveX, EffectsWaveY), White);
        AssertNear(Pixel(musicOff, MusicCrossX, MusicCrossY), White);
        AssertNear(Pixel(musicOff, EffectsWaveX, EffectsWaveY), White);
        AssertNear(Pixel(bothOff, EffectsWaveX, EffectsWaveY), Face);
    }
}
