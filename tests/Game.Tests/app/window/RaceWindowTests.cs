using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Quillo.Engine.Device;
using Quillo.Game.Ghosts.Recording;
using Quillo.Engine.Storage;
using Quillo.Engine.UI;
using static Quillo.Game.Tests.App.Window.Screenshots;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.App.Window;

// A race in the real window: a player who has opened the Race mode taps it on the main menu, the
// countdown runs on the spawn points, four ghosts race from the others, and the race ends on a place;
// on the fourth and fifth races, every shipped ghost sets off in sight from its own spawn point.
public sealed class RaceWindowTests : IDisposable
{
    private const string RaceButtonPath = "UI/MainMenuCanvas/RaceSlot/RaceButton";
    private const string PauseHomeButtonPath = "UI/PauseCanvas/Panel/HomeButton";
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

    // Every shipped run of the fourth and fifth races sets off in sight from its own spawn point.
    // One game a difficulty: its library keeps that difficulty's run of each spawn point, and it
    // races each of the two levels twice from the menu's Race button, the player on another point
    // each time, so that every point's run is raced by a ghost at "GO". The player starts from the
    // first four points (over the four games, from each of them on both levels): on the last one the
    // camera, which follows him, leaves the farthest ghost's point out of the screen at "GO".
    [WindowTheory]
    [InlineData(GhostDifficulty.Beginner)]
    [InlineData(GhostDifficulty.Amateur)]
    [InlineData(GhostDifficulty.Good)]
    [InlineData(GhostDifficulty.Pro)]
    public void Each_shipped_ghost_of_the_fourth_and_fifth_races_sets_off_in_sight_from_its_own_spawn_point(GhostDifficulty difficulty)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var k = (int)difficulty;
        (int Level, int PlayerPoint)[] races = [(3, k), (3, (k + 1) % 4), (4, 3 - k), (4, (6 - k) % 4)];
        var runs = ShippedRuns(difficulty);

        var (shots, output) = RaceOneAfterAnother(races, runs);

        var drawn = DrawnRaces(output);
        Assert.True(drawn.Count == races.Length, $"{drawn.Count} races drawn, not {races.Length}:\n{output}");
        for (var i = 0; i < races.Length; i++)
        {
            var (level, player) = races[i];
            var expected = runs[level].Where(run => run.Point != player).OrderBy(run => run.Point).ToList();
            Assert.True(drawn[i].Level == level && drawn[i].PlayerPoint == player,
                $"race {i + 1} was drawn on level {drawn[i].Level} with the player on spawn point {drawn[i].PlayerPoint}, not {level} and {player}: its seed no longer draws them");
            Assert.Equal(expected, drawn[i].Ghosts.OrderBy(run => run.Point));
            var marks = MarksOf(shots[i].Marks);
            Assert.True(marks.Count == expected.Count, $"race {i + 1} (level {level}, the player on {player}): {marks.Count} ghosts' spawn points marked at GO, not {expected.Count}");
            var covered = marks.Count(mark => IsCovered(mark, shots[i].Marks, shots[i].Go));
            Assert.True(covered == expected.Count, $"race {i + 1} (level {level}, the player on {player}): {covered} of the {marks.Count} ghosts' spawn points have a ghost over them as the ghosts set off");
        }
        var raced = drawn.SelectMany(race => race.Ghosts).Distinct();
        Assert.Equal(runs.Values.SelectMany(list => list).OrderBy(run => run.Name), raced.OrderBy(run => run.Name));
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
        var (raceButton, _) = SaveProgressPastTheRaceUnlock(game);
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

    private sealed record Run(string Name, int Point);

    private sealed record DrawnRace(int Level, int PlayerPoint, List<Run> Ghosts);

    // The shipped runs of a difficulty on the fourth and fifth races (levels 3 and 4 from 0), by level.
    private static Dictionary<int, List<Run>> ShippedRuns(GhostDifficulty difficulty)
    {
        var saves = JsonNode.Parse(GhostLibraryOverlay.ShippedLibrary()!)!["saves"]!;
        return new[] { 3, 4 }.ToDictionary(level => level, level => saves[level.ToString(CultureInfo.InvariantCulture)]![difficulty.ToString()]!.AsArray()
            .Select(save => new Run(save!["name"]!.GetValue<string>(), save["spawnPoint"]!.GetValue<int>())).ToList());
    }

    // The races the game logged it drew, in order.
    private static List<DrawnRace> DrawnRaces(string output) =>
        DrawnRaceLine.Matches(output).Select(match => new DrawnRace(
            int.Parse(match.Groups["level"].Value, CultureInfo.InvariantCulture),
            int.Parse(match.Groups["player"].Value, CultureInfo.InvariantCulture),
            GhostOfLine.Matches(match.Groups["ghosts"].Value).Select(ghost => new Run(ghost.Groups["name"].Value, int.Parse(ghost.Groups["point"].Value, CultureInfo.InvariantCulture))).ToList())).ToList();

    private static readonly Regex DrawnRaceLine = new(@"Race level (?<level>\d+) \(from 0\): the player starts from spawn point (?<player>\d+), the ghosts(?<ghosts>[^\n]*)");
    private static readonly Regex GhostOfLine = new(@" (?<name>\S+) from (?<point>\d+)");

    // The races one after the other in one game, each from the main menu's Race button and back home
    // through the pause page once its ghosts are seen setting off; the library holds only the given
    // runs, filed under Beginner, which every medal count draws. Answers each race's screenshots at
    // "GO", its spawn points marked, and a few frames on, its ghosts over them.
    private ((StbImageSharp.ImageResult Marks, StbImageSharp.ImageResult Go)[] Shots, string Output) RaceOneAfterAnother((int Level, int PlayerPoint)[] races, Dictionary<int, List<Run>> runs)
    {
        var game = new GameProcess { TimeLimit = TimeSpan.FromSeconds(240) };
        games.Add(game);
        var library = new GhostLibraryOverlay(LibraryOf(runs));
        libraries.Add(library);
        var seeds = new int[races.Length];
        var (raceButton, homeButton) = SaveProgressPastTheRaceUnlock(game, world =>
        {
            for (var i = 0; i < races.Length; i++) seeds[i] = SeedDrawing(world, races[i].Level, races[i].PlayerPoint);
        });
        var script = new StringBuilder("1 wait MainMenuCanvas 600\n");
        for (var i = 0; i < races.Length; i++)
        {
            script.Append($"""
                +20 seed {seeds[i]}
                +0 tap {raceButton.X:0} {raceButton.Y:0}
                +0 wait BasicPlayer 900
                +0 shot shots/marks{i}.png
                +{GhostsShownAfter} shot shots/go{i}.png
                +1 key back
                +12 tap {homeButton.X:0} {homeButton.Y:0}
                +0 wait MainMenuCanvas 300

                """);
        }
        script.Append("+1 quit\n");
        var path = game.WriteScript("races.script", script.ToString());
        var environment = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "en_US.UTF-8", [PackagedFolder.OverrideVariable] = library.Path };

        var (exitCode, output) = game.Run(environment, "--input-script", path);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var shots = Path.Combine(game.Folder, "shots");
        return (races.Select((_, i) => (Load(Path.Combine(shots, $"marks{i}.png"), output), Load(Path.Combine(shots, $"go{i}.png"), output))).ToArray(), output);
    }

    // A library of the given runs only, each level's under Beginner.
    private static string LibraryOf(Dictionary<int, List<Run>> runs)
    {
        var shipped = JsonNode.Parse(GhostLibraryOverlay.ShippedLibrary()!)!;
        var byName = shipped["saves"]!.AsObject().SelectMany(level => level.Value!.AsObject().SelectMany(difficulty => difficulty.Value!.AsArray()))
            .ToDictionary(save => save!["name"]!.GetValue<string>());
        var saves = new JsonObject();
        foreach (var (level, list) in runs)
        {
            saves[level.ToString(CultureInfo.InvariantCulture)] = new JsonObject { [nameof(GhostDifficulty.Beginner)] = new JsonArray([.. list.Select(run => byName[run.Name]!.DeepClone())]) };
        }
        return new JsonObject { ["type"] = shipped["type"]!.DeepClone(), ["saves"] = saves }.ToJsonString();
    }

    // Frames from the player's appearance at "GO" to the ghosts shown whole over their spawn points'
    // marks (they come in over the first frames of their runs, and the marks go half a second on).
    private const int GhostsShownAfter = 5;
    // A ghost over a spawn point's mark changes most of its pixels; a camera that moves a little
    // meanwhile changes only its rim.
    private const double CoveredShare = 0.6;
    private const int ChangedColour = 30;

    // The marks of the ghosts' spawn points on screen, each the pixels of one mark.
    private static List<List<(int X, int Y)>> MarksOf(StbImageSharp.ImageResult image) =>
        Blobs(image, GhostSpawnMark, PlayTop, PlayBottom).Where(blob => blob.Count > MarkPixels / 2).ToList();

    // Most of a mark's pixels changed from the shot before to the shot after.
    private static bool IsCovered(List<(int X, int Y)> mark, StbImageSharp.ImageResult before, StbImageSharp.ImageResult after) =>
        mark.Count(p => Distance(Pixel(before, p.X, p.Y), Pixel(after, p.X, p.Y)) > ChangedColour) > CoveredShare * mark.Count;

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // The connected patches of pixels near the colour between the rows.
    private static List<List<(int X, int Y)>> Blobs(StbImageSharp.ImageResult image, int colour, int top, int bottom)
    {
        var target = (colour >> 16, (colour >> 8) & 0xFF, colour & 0xFF);
        bool Matches(int x, int y) => Distance(Pixel(image, x, y), target) <= 12;
        var seen = new bool[image.Width * image.Height];
        var blobs = new List<List<(int X, int Y)>>();
        var stack = new Stack<(int X, int Y)>();
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (seen[y * image.Width + x] || !Matches(x, y)) continue;
                var blob = new List<(int X, int Y)>();
                seen[y * image.Width + x] = true;
                stack.Push((x, y));
                while (stack.TryPop(out var p))
                {
                    blob.Add(p);
                    foreach (var (nx, ny) in new[] { (p.X + 1, p.Y), (p.X - 1, p.Y), (p.X, p.Y + 1), (p.X, p.Y - 1) })
                    {
                        if (nx < 0 || nx >= image.Width || ny < top || ny >= bottom || seen[ny * image.Width + nx] || !Matches(nx, ny)) continue;
                        seen[ny * image.Width + nx] = true;
                        stack.Push((nx, ny));
                    }
                }
                blobs.Add(blob);
            }
        }
        return blobs;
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
    // answers where the Race button is on the main menu and the Home button on the pause page.
    private static (Vector2 Race, Vector2 Home) SaveProgressPastTheRaceUnlock(GameProcess game, Action<TestWorld>? then = null)
    {
        var (race, home) = (Vector2.Zero, Vector2.Zero);
        game.SaveProgress(world =>
        {
            var mode = world.Mode(GameMode.Race);
            world.Mode(GameMode.Normal).SetCurrentLevel(mode.levelToUnlock + 1);
            world.RunFrames(1);
            Assert.True(mode.unlocked);
            race = CentreOf(RaceButtonPath);
            var pause = world.Screens.pauseCanvas!;
            pause.SetActive(true);
            world.RunFrames(1);
            home = CentreOf(PauseHomeButtonPath);
            pause.SetActive(false);
            then?.Invoke(world);
        });
        return (race, home);
    }

    // The seed whose first two draws are the race level (from 0 here, from 1 in the draw) and the
    // player's spawn point, the draws a race makes first: the script seeds them again as it taps Race.
    private static int SeedDrawing(TestWorld world, int level, int playerPoint)
    {
        var levels = world.Mode(GameMode.Race).LevelCount;
        var points = RaceGhostsManager.Instance!.nbOpponents + 1;
        for (var seed = 1; ; seed++)
        {
            EngineRandom.InitState(seed);
            if (EngineRandom.Range(1, levels + 1) == level + 1 && EngineRandom.Range(0, points) == playerPoint) return seed;
        }
    }

    private static Vector2 CentreOf(string path)
    {
        var found = TestWorld.Find(path) ?? throw new InvalidOperationException("no " + path);
        var (min, max) = RectTransform.Of(found).ScreenBounds;
        return (min + max) / 2f;
    }
}
