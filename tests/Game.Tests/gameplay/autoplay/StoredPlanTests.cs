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

    [Fact]
    public void Challenge_levels_cost_the_autoplayer_more_on_average_than_Normal_levels()
    {
        static double AverageTries(GameMode mode, int count) =>
            Enumerable.Range(1, count).Select(level => AutoplayPlan.Load(mode, level)!.Tries).Average();

        Assert.True(AverageTries(GameMode.Challenge, ChallengeLevels) > AverageTries(GameMode.Normal, NormalLevels));
    }
}
