using Quillo.Game.Autoplay;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Autoplay;

// Every authored Normal and Challenge level is won by the plan the autoplayer stored for it, played
// again through the engine's input from a fresh game.
public sealed class StoredPlanTests
{
    public const int NormalLevels = 40;
    public const int ChallengeLevels = 20;

    public static TheoryData<GameMode, int> EveryLevel()
    {
        var levels = new TheoryData<GameMode, int>();
        for (var level = 1; level <= NormalLevels; level++) levels.Add(GameMode.Normal, level);
        for (var level = 1; level <= ChallengeLevels; level++) levels.Add(GameMode.Challenge, level);
        return levels;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_stored_plan_wins_the_level_without_a_death(GameMode mode, int level)
    {
        var plan = AutoplayPlan.Load(mode, level);
        Assert.True(plan is not null, $"no plan stored for {mode} {level}");

        var result = AutoplayRunner.Play(mode, level, plan.Swings, plan.FinishFrame + 60, stopAtDeath: false, keepFrames: false);

        Assert.True(result.IsWon, $"{mode} {level}: {result}");
        Assert.Equal(0, result.Deaths);
        Assert.Equal(plan.FinishFrame, result.Frame);
    }

    // A plan counts from a level started at one point of the six-frame physics cycle: started later
    // at the menu, the level waits for that point and the plan wins on its own frame.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_stored_plan_wins_on_its_frame_however_long_the_menu_was_shown_first(int menuFrames)
    {
        var plan = AutoplayPlan.Load(GameMode.Normal, 1)!;
        using var world = new AutoplayWorld();
        world.Host.RunFrames(menuFrames);

        var result = AutoplayRunner.Play(world, GameMode.Normal, 1, plan.Swings, plan.FinishFrame + 60, stopAtDeath: false, keepFrames: false);

        Assert.Equal((AutoplayOutcome.Finished, plan.FinishFrame), (result.Outcome, result.Frame));
    }

    [Fact]
    public void Challenge_levels_cost_the_autoplayer_more_on_average_than_Normal_levels()
    {
        static double AverageTries(GameMode mode, int count) =>
            Enumerable.Range(1, count).Select(level => AutoplayPlan.Load(mode, level)!.Tries).Average();

        Assert.True(AverageTries(GameMode.Challenge, ChallengeLevels) > AverageTries(GameMode.Normal, NormalLevels));
    }
}
