/*
 * Tests how the ghost saver draws a ghost for a race, names and files a new one, fetches its bytes
 * and moves old entries into level files. xUnit builds a new instance of the class for each test,
 * so each gets its own RaceWorld. Ghosts are put there with AddGhost, or straight into the saver's
 * saves table, which is keyed by level and then by difficulty. Where an answer comes through a
 * callback or over several frames, the test runs frames before it checks the result.
 */
using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Ghosts.Race;
using Tolvar.Tools.Json;
using static GhostDifficulty;

namespace Quillo.Game.Tests.Ghosts.Library;

public sealed class GhostSaverTests : IDisposable
{
    private static readonly GhostDifficulty[] All = [Beginner, Amateur, Good, Pro];

    private readonly RaceWorld race = new();

    public void Dispose() => race.Dispose();

    private GhostSaver Saver => race.Saver;

    [Fact]
    public void The_weighted_order_puts_each_difficulty_first_in_proportion_to_its_weight_and_never_draws_weight_zero()
    {
        var weights = new Dictionary<GhostDifficulty, int> { [Beginner] = 1, [Amateur] = 0, [Good] = 3, [Pro] = 0 };
        EngineRandom.InitState(7);
        var goodFirst = 0;
        const int draws = 2000;

        for (var i = 0; i < draws; i++)
        {
            var order = GhostSaver.SortDifficultiesWithWeight(All, weights);
            // Only the two difficulties with a weight are drawn; the places left in the order of
            // four are filled with Beginner, which is why it repeats.
            Assert.True(order.SequenceEqual([Good, Beginner, Beginner, Beginner]) || order.SequenceEqual([Beginner, Good, Beginner, Beginner]), string.Join(",", order));
            if (order[0] == Good) goodFirst++;
        }

        // Good holds 3 of the total weight of 4, so it should lead in 0.75 of the draws. Over 2000
        // draws the standard deviation is about 0.01, so the range leaves roughly three of them on
        // each side.
        Assert.InRange(goodFirst / (double)draws, 0.72, 0.78);
    }

    /// <summary>
    /// Good is the one weighted difficulty, but its ghost stands at point 3 and cannot answer for
    /// point 2. The draw then reaches the Beginner entries that fill up the order, so an Amateur or
    /// Pro ghost stays unfound even at the right point.
    /// </summary>
    [Theory]
    [InlineData(Beginner, true)]
    [InlineData(Amateur, false)]
    [InlineData(Pro, false)]
    public void Any_finds_a_ghost_of_weight_zero_only_when_it_is_a_beginner(GhostDifficulty only, bool found)
    {
        race.AddGhost(2, 10f, difficulty: only);
        race.AddGhost(3, 10f, difficulty: Good);
        race.Race.difficultiesWeightList = [new() { [Beginner] = 0, [Amateur] = 0, [Good] = 1, [Pro] = 0 }];

        var save = Saver.GetRandomSaveForRace(RaceWorld.Level, 2, Any);

        Assert.Equal(found, save is not null);
    }

    [Fact]
    public void A_draw_of_one_difficulty_is_a_ghost_of_that_spawn_point_or_none()
    {
        var atTwo = race.AddGhost(2, 10f, difficulty: Amateur);
        race.AddGhost(3, 10f, difficulty: Amateur);

        Assert.Same(atTwo, Saver.GetRandomSaveForRace(RaceWorld.Level, 2, Amateur));
        Assert.Null(Saver.GetRandomSaveForRace(RaceWorld.Level, 4, Amateur));
        Assert.Null(Saver.GetRandomSaveForRace(RaceWorld.Level, 2, Pro));
        // The ghosts were added under RaceWorld.Level, so the next level has none, and even Any
        // answers null instead of throwing.
        Assert.Null(Saver.GetRandomSaveForRace(RaceWorld.Level + 1, 2, Any));
    }

    [Fact]
    public void Saves_of_one_base_name_get_their_own_numbers_and_finish_a_quarter_second_before_the_recording_ends()
    {
        var first = new GhostSave("Run", [1, 2], 3, null, 12f, "Ghosts/0/Good/");
        var second = new GhostSave("Run", [1, 2], 3, null, 12f, "Ghosts/0/Good/");

        foreach (var save in new[] { first, second })
        {
            Assert.Matches("^Run[0-9]{1,8}$", save.name);
            Assert.Equal(11.75f, save.duration);
            Assert.Equal("Ghosts/0/Good/" + save.name + ".ghost", save.path);
            Assert.Equal(3, save.spawnPoint);
        }
        Assert.NotEqual(first.name, second.name);
    }

    [Fact]
    public void Ghost_data_comes_from_the_level_file_as_bytes_none_or_zero_bytes()
    {
        var stored = race.AddGhost(1, 5f);
        var lacking = new GhostSave { name = "absent", path = RaceWorld.LevelFile };
        var noFile = new GhostSave { name = stored.name, path = "Ghosts/none.json" };
        // The first two start as null and the last as an array, so each final value also proves
        // that its callback ran.
        byte[]? bytes = null, empty = null, none = [9];

        stored.GetData().Then(value => bytes = value);
        lacking.GetData().Then(value => empty = value);
        noFile.GetData().Then(value => none = value);
        race.World.RunFrames(2);

        // The ghost's duration is 5 s and its recording runs a quarter second longer, hence 5.25.
        Assert.Equal(RaceWorld.GhostBytes(stored.name, 5.25f), bytes!);
        Assert.Equal([], empty!);
        Assert.Null(none);
    }

    [Fact]
    public void Only_record_mode_files_a_new_ghost_under_the_level_and_difficulty_to_save()
    {
        Saver.levelToSave = 2;
        Saver.difficultyToSave = Good;
        Saver.spawnPointToSave = 4;

        // saveReplay is still off, so this call must file nothing. The same call with it on
        // creates the missing level and difficulty entries itself.
        Saver.SaveGhostWithData("Run", [1], 8f);
        Assert.Empty(Saver.saves);
        Saver.saveReplay = true;
        Saver.SaveGhostWithData("Run", [1], 8f);

        var save = Assert.Single(Saver.saves[2][Good]);
        Assert.Equal(4, save.spawnPoint);
        Assert.Equal("Ghosts/2/Good/" + save.name + ".ghost", save.path);
    }

    [Fact]
    public void Fixing_the_data_moves_every_ghost_but_those_of_level_0_into_its_level_file()
    {
        var zero = new GhostSave { name = "zero", path = "Ghosts/0/Beginner/zero.ghost" };
        var two = new GhostSave { name = "two", path = "Ghosts/2/Pro/two.ghost" };
        Saver.saves[0] = new() { [Beginner] = [zero] };
        Saver.saves[2] = new() { [Pro] = [two] };
        // FixData reads the bytes from the old path before it points the save at the level file,
        // so they have to exist there.
        race.WritePackaged("Ghosts/2/Pro/two.ghost", [1, 2, 3]);
        // Counts the warnings logged so far, so that the comparison below sees just those of
        // FixData.
        var before = race.World.Logged(LogLevel.Warning).Count();

        Saver.FixData();
        race.World.RunFrames(5);

        Assert.Equal("Ghosts/0/Beginner/zero.ghost", zero.path);
        Assert.Null(zero.oldPath);
        Assert.Equal("Ghosts/2.json", two.path);
        Assert.Equal("Ghosts/2/Pro/two.ghost", two.oldPath);
        Assert.Equal(["Got Old Data", "Saved Old Data", "two: True", "Ghost: two Fixed", "FINISHED !"], race.World.Logged(LogLevel.Warning).Skip(before));
        // changePath goes back to the old path and leaves oldPath as an empty string, not the null
        // of a ghost that never moved.
        two.changePath();
        Assert.Equal(("Ghosts/2/Pro/two.ghost", ""), (two.path, two.oldPath));
    }

    [Fact]
    public void Saves_compare_by_duration()
    {
        var saves = new List<GhostSave> { new() { duration = 3 }, new() { duration = 1 }, new() { duration = 2 } };

        // Sort is given no comparer, so it uses the comparison that GhostSave itself defines.
        saves.Sort();

        Assert.Equal([1f, 2f, 3f], saves.Select(save => save.duration));
    }
}
