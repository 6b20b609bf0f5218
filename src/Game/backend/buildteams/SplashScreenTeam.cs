using Quillo.Engine.Drawing;

namespace Tolvar.Services.Nimbrel;

// The splash screen of a build team: one image for each orientation and the colour behind it.
public class SplashScreenTeam
{
    public const string Folder = "Assets/Kerrow/Sources/SplashScreens/";

    public static readonly SplashScreenTeam Tolvar = new("Tolvar.png", "Tolvar.png", Color.Black);
    public static readonly SplashScreenTeam Pirnel = new("Pirnel.png", "Pirnel.png", Color.White);
    public static readonly SplashScreenTeam Default = new("default_spashscreen.png", "default_spashscreen.png", Color.Black);

    public SplashScreenTeam(string portraitPath, string landscapePath, Color backgroundColor)
    {
        PortraitPath = Folder + portraitPath;
        LandscapePath = Folder + landscapePath;
        BackgroundColor = backgroundColor;
    }

    public string PortraitPath { get; }

    public string LandscapePath { get; }

    public Color BackgroundColor { get; }

    // A publisher's splash screen: its image in both orientations on black.
    public static SplashScreenTeam? Of(BuildTeamAccount account) =>
        account.splashScreen.Length == 0 ? null : new SplashScreenTeam(account.splashScreen, account.splashScreen, Color.Black);
}
