using System.Numerics;
using System.Text.Json.Nodes;
using Quillo.Game.Ghosts.Recording;
using Quillo.Engine.Storage;
using Quillo.Engine.UI;
using static Quillo.Game.Tests.App.Window.Screenshots;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Window;

// A race in the real window: a player who has opened the Race mode taps it on the main menu, the
// countdown runs on the spawn points, four ghosts race from the others, and the race ends on a place;
// on the fourth and fifth races too, the ghosts set off in sight.
public sealed class RaceWindowTests : IDisposable
{
    private const string RaceButtonPath = "UI/MainMenuCanvas/RaceSlot/RaceButton";
    // The screen's colours: white texts, the ghosts, the marks of their spawn points over the Race sky.
    private const int Text = 0xFFFFFF;
    private const int Ghost = 0x989280;
    private const int GhostSpawnMark = 0xB8A777;
    // Pixels of a spawn point's mark and of a ghost, each on its own.
    private const int MarkPixels = 2500;
    private const int GhostPixels = 2300;
    // Each look of a ghost on screen: its colours and the pixels one ghost covers in them. A run
    // recorded in the basic skin shows that figure in the ghosts' look; at "GO" a ghost still on its
    // spawn point shows over the point's mark, and the starts of the fourth and fifth races are seen closer.
    private static readonly (int[] Colours, int Pixels)[] GhostLooks =
    [
        ([Ghost], GhostPixels),
        ([0x98785C], 1500),
        ([0xC5B381, 0xA49B7F], 5500),
        ([0xC58642, 0xA48966], 5500),
    ];
    // Rows of the level below the progress bar, and of the place text.
    private const int PlayTop = 300;
    private const int PlayBottom = 1700;
    private const int PlaceTop = 340;
    private const int PlaceBottom = 510;
    // The finish board's first column, right of the place text.
    private const int BoardLeft = 670;
    // Seconds from "GO" to the first ghost's arrival.
    private const float ArrivalAfterGo = 2.5f;

    // Under a software renderer a few hundred frames can take a while.
    private readonly List<GameProcess> games = [];
    private readonly List<GhostLibraryOverlay> libraries = [];

    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
        foreach (var library in libraries) library.Dispose();
    }

    [WindowFact]
    public void A_race_counts_down_races_four_ghosts_and_ends_on_a_place()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var (countdown, go, place, _) = Race(0);

        // "3" over the player's spawn point and the other spawn points marked for the ghosts (the camera,
        // on the player at the lowest point, shows three of them whole).
        Assert.True(CountNear(countdown, Text, PlayTop, PlayBottom) > 400, "no countdown text over the spawn points");
        Assert.True(CountNear(countdown, GhostSpawnMark, PlayTop, PlayBottom) > 2.5 * MarkPixels, "the ghosts' spawn points are not marked");
        // "GO", wider than "3", and the four ghosts setting off from their spawn points.
        Assert.True(CountNear(go, Text, PlayTop, PlayBottom) > CountNear(countdown, Text, PlayTop, PlayBottom), "no GO");
        Assert.True(GhostsSeen(go) > 3.5, $"{GhostsSeen(go):0.0} ghosts on screen, not four");
        // The finish list on its board of the race screen, top right under its gold title, a line a racer.
        Assert.True(CountNear(place, 0xFFD166, top: 260, bottom: 330) > 500, "no finish board title");
        Assert.True(CountNear(place, Text, top: 330, bottom: 600) > 2_000, "no finish list on its board");
        // The player, who never swings, is finished last when the last ghost arrives.
        var (left, right) = ColumnsOf(place, Text, PlaceTop, PlaceBottom, BoardLeft);
        Assert.True(right - left is > 100 and < 500, $"the place text spans columns {left} to {right}: not a place like 5th");
    }

    // The ghosts recorded in a skin show its figure, in the ghosts' look, as the plain ones show theirs.
    [WindowFact]
    public void The_ghosts_of_the_fourth_and_fifth_races_set_off_in_sight_from_their_spawn_points()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        foreach (var level in new[] { 3, 4 })
        {
            var (_, go, _, _) = Race(level);

            Assert.True(GhostsSeen(go) > 3.5, $"race {level + 1}: {GhostsSeen(go):0.0} ghosts on screen at GO, not four");
        }
    }

    // Ghosts on screen, each look counted by the pixels one ghost of it covers.
    private static double GhostsSeen(StbImageSharp.ImageResult go) =>
        GhostLooks.Sum(look => (double)look.Colours.Sum(colour => CountNear(go, colour, PlayTop, PlayBottom)) / look.Pixels);

    // The shipped ghosts of the race level from the main menu's Race button, with the countdown, "GO"
    // and the place screenshots.
    private (StbImageSharp.ImageResult Countdown, StbImageSharp.ImageResult Go, StbImageSharp.ImageResult Place, string Output) Race(int level)
    {
        var game = new GameProcess { TimeLimit = TimeSpan.FromSeconds(120) };
        games.Add(game);
        var library = new GhostLibraryOverlay(ShortRaceOn(level, GhostLibraryOverlay.ShippedLibrary()!));
        libraries.Add(library);
        var raceButton = SaveProgressPastTheRaceUnlock(game);
        var script = game.WriteScript("race.script", $"""
            1 wait MainMenuCanvas 600
            +30 tap {raceButton.X:0} {raceButton.Y:0}
            +50 shot shots/countdown.png
            +85 shot shots/go.png
            +0 wait LevelClearedText 600
            +10 shot shots/place.png
            +1 quit
            """);

        // A region outside Europe, so that no consent pop-up comes over the menu, and the chosen ghosts.
        var environment = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8", [PackagedFolder.OverrideVariable] = library.Path };

        var (exitCode, output) = game.Run(environment, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var shots = Path.Combine(game.Folder, "shots");
        return (Load(Path.Combine(shots, "countdown.png"), output), Load(Path.Combine(shots, "go.png"), output), Load(Path.Combine(shots, "place.png"), output), output);
    }

    // The first and last columns holding the colour between the rows, left of the given column.
    private static (int Left, int Right) ColumnsOf(StbImageSharp.ImageResult image, int colour, int top, int bottom, int width)
    {
        var (left, right) = (image.Width, -1);
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < Math.Min(width, image.Width); x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if ((r << 16 | g << 8 | b) != colour) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }
        return (left, right);
    }

    // The shipped ghosts on the race level (from 0), each arriving a few seconds after "GO", so that a
    // player who does not move is finished last soon after the start.
    private static string ShortRaceOn(int level, string shipped)
    {
        var root = JsonNode.Parse(shipped)!.AsObject();
        root["forceLevelRace"] = true;
        root["levelToSave"] = level;
        foreach (var (_, byDifficulty) in root["saves"]!.AsObject())
        {
            foreach (var (_, saves) in byDifficulty!.AsObject())
            {
                foreach (var save in saves!.AsArray()) save!["duration"] = ArrivalAfterGo + 0.25f * save["spawnPoint"]!.GetValue<int>();
            }
        }
        return root.ToJsonString();
    }

    // The Normal levels before the Race mode's unlock done, as the window run's saved progress;
    // answers where the Race button is on the menu.
    private static Vector2 SaveProgressPastTheRaceUnlock(GameProcess game)
    {
        var button = Vector2.Zero;
        game.SaveProgress(world =>
        {
            var race = world.Mode(GameMode.Race);
            world.Mode(GameMode.Normal).SetCurrentLevel(race.levelToUnlock + 1);
            world.RunFrames(1);
            Assert.True(race.unlocked);
            var found = TestWorld.Find(RaceButtonPath) ?? throw new InvalidOperationException("no Race button on the main menu");
            var (min, max) = RectTransform.Of(found).ScreenBounds;
            button = (min + max) / 2f;
        });
        return button;
    }
}
