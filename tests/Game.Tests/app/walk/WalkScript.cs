namespace Quillo.Game.Tests.App.Walk;

// The game as a player meets it, as one input script: the logo, the splash, the main menu with its
// settings and privacy page, Normal level 1 played to its finish by the autoplayer's stored plan,
// the end screen, the next level, its pause page, home, the skin shop opened on the selected basic's
// page, dragged on to the premium page where the unicorn is selected, and home again, where the
// menu's dummy wears it, with a screenshot of every screen. The window plays it in the real binary;
// a headless test plays the same script to show what each screenshot holds.
public static class WalkScript
{
    public const string Text = """
        30 shot shots/logo.png
        +0 wait Splash 300
        +30 shot shots/splash.png
        +0 wait MainMenuCanvas 600
        +40 shot shots/menu.png
        +1 tap 905 1750                # settings
        +20 tap 670 1750               # privacy
        +30 shot shots/privacy.png
        +1 tap 540 1360                # back from the privacy page
        +5 plan Normal 1
        +0 tap 540 1150                # Play
        +200 shot shots/level1.png
        +0 wait LevelClearedText 900
        +10 shot shots/cleared.png
        +0 wait EndGameCanvas 300
        +60 shot shots/end.png
        +1 tap 540 1450                # next level
        +120 shot shots/level2.png
        +1 tap 975 125                 # pause
        +30 shot shots/pause.png
        +1 tap 540 1130                # home
        +20 tap 305 1750               # shop
        +45 shot shots/shop.png
        +1 press 750 1250              # three drags to the left, each snapping one page on
        +2 press 600 1250
        +2 press 450 1250
        +2 release 300 1250
        +20 press 750 1250
        +2 press 600 1250
        +2 press 450 1250
        +2 release 300 1250
        +20 press 750 1250
        +2 press 600 1250
        +2 press 450 1250
        +2 release 300 1250
        +40 tap 663 1250               # the unicorn, third on the premium page
        +20 shot shots/skin.png
        +1 key back
        +20 shot shots/home.png
        +1 quit
        """;

    // The skin the walk selects: a premium one, owned from the start.
    public const string SelectedSkin = "unicorn";

    // The screenshots in the order the script takes them.
    public static readonly string[] Shots = ["logo", "splash", "menu", "privacy", "level1", "cleared", "end", "level2", "pause", "shop", "skin", "home"];
}
