using Quillo.Game.App;
using Tolvar.Services.MetaGame.Ranking;
using static Quillo.Game.Tests.App.Window.Screenshots;

namespace Quillo.Game.Tests.App.Window;

// The rewards scene in the real window: its week of reward days in their four states, a claim that
// turns the waiting day to claimed, and the board's podium in its place colours.
public sealed class RewardsWindowTests : IDisposable
{
    // Design rows of the week's tiles and of the podium's steps.
    private const int WeekTop = 200;
    private const int WeekBottom = 400;
    private const int PodiumTop = 1200;
    private const int PodiumBottom = 1290;

    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    private static int Hex(Quillo.Engine.Drawing.Color colour) => colour.R << 16 | colour.G << 8 | colour.B;

    [WindowFact]
    public void The_week_shows_its_four_day_states_a_claim_turns_the_waiting_day_claimed_and_the_podium_its_colours()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var script = game.WriteScript("rewards.script", $"""
            1 wait {RewardsScene.DayName} 300
            +10 shot shots/week.png
            +1 tap {RewardsScene.ClaimButtonCentre.X} {RewardsScene.ClaimButtonCentre.Y}
            +20 shot shots/claimed.png
            +1 quit
            """);

        var (exitCode, output) = game.Run("--scene", RewardsScene.Name, "--input-script", script);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var week = Load(Path.Combine(game.Folder, "shots", "week.png"), output);
        var claimed = Load(Path.Combine(game.Folder, "shots", "claimed.png"), output);
        Assert.Equal((1080, 1920), (week.Width, week.Height));
        Assert.True(CountColours(week.Data, limit: 8) >= 8, "the rewards scene is nearly one flat colour");
        foreach (var state in new[] { RewardDayView.Claimed, RewardDayView.Claimable, RewardDayView.Missed, RewardDayView.Unavailable })
        {
            Assert.True(CountNear(week, Hex(state), WeekTop, WeekBottom) > 5_000, $"no day tile in {state} in the week");
        }
        // Day 2 waited to be claimed: its tile turns from the claimable colour to the claimed one.
        AssertNear(Pixel(week, 176, 262), (RewardDayView.Claimable.R, RewardDayView.Claimable.G, RewardDayView.Claimable.B));
        AssertNear(Pixel(claimed, 176, 262), (RewardDayView.Claimed.R, RewardDayView.Claimed.G, RewardDayView.Claimed.B));
        Assert.True(CountNear(claimed, Hex(RewardDayView.Claimable), WeekTop, WeekBottom) < 500, "a day is still claimable after the claim");
        Assert.Contains("Claimed penguin", output);
        var colours = new Colors();
        foreach (var place in new[] { colours.Gold, colours.Grey, colours.Coper })
        {
            Assert.True(CountNear(week, Hex(place), PodiumTop, PodiumBottom) > 10_000, $"no podium step in {place}");
        }
        Assert.True(CountNear(week, Hex(colours.MySelf), 1700, 1780) > 300, "the player's own row is not in its colour");
    }
}
