using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.DailyRewards;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Services.MetaGame.DailyRewards.Views;
using Tolvar.Services.MetaGame.Ranking;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Quillo.Game.App;

// The rewards scene's component. A first start plays a short streak on the engine's clock (checked in
// three days ago and claimed, two days ago and left to claim, then nothing until today), so the week
// shows every state; the claim button claims the first day that holds a reward. The board is a demo
// board cached for the scene and read back through the leaderboard.
public sealed class RewardsSceneBehaviour : Component
{
    public const string BoardId = "rewards_scene";
    public const long DayMilliseconds = 86_400_000L;

    public DailyRewardsContainerComponent? week;
    public UIText? status;
    public List<PodiumStep> podium = [];
    public List<RankLine> rows = [];
    public YourController? yours;

    public bool IsShown { get; private set; }

    protected override void OnStart()
    {
        var board = CacheBoard();
        ShowBoard(board);
        PlayHistory()
            .Then(() => week!.Init())
            .Then(list =>
            {
                ShowStatus(list);
                IsShown = true;
            })
            .Catch(error => Report("The rewards scene could not show the week: " + error.Message));
    }

    public void ClaimNext()
    {
        DailyRewardController.Get(false, true)
            .Then(list => list.Find(record => record.IsClaimable()) is { } day
                ? DailyRewardController.Claim(day).Then(product => EngineLog.Log("Claimed " + product.ProductId))
                    .Then(_ => week!.RefreshDailyRewardProductsList())
                : Promise<List<DailyRewardProduct>>.Resolved(list))
            .Then(ShowStatus)
            .Catch(error => Report("The claim failed: " + error.Message));
    }

    // Only a streak never started is played; the clock is put back whatever happens on the way.
    private static Promise PlayHistory()
    {
        if (Tolvar.Services.MetaGame.Account.GetMyLocalProfile().LastCheckin != DateTime.MinValue) return Promise.Resolved();
        var clock = Runtime.Require().Clock;
        var now = clock.WallClockStartMilliseconds;
        clock.WallClockStartMilliseconds = now - 3 * DayMilliseconds;
        return DailyRewardController.Get(false, true)
            .Then(list => DailyRewardController.Claim(list[0]))
            .Then(_ =>
            {
                clock.WallClockStartMilliseconds = now - 2 * DayMilliseconds;
                return DailyRewardController.Get(false, true);
            })
            .Finally(() => clock.WallClockStartMilliseconds = now)
            .Then(_ => Promise.Resolved());
    }

    private void ShowStatus(List<DailyRewardProduct> list)
    {
        if (status is null) return;
        var waiting = list.Count(record => record.IsClaimable());
        status.text = DailyRewardController.ShouldRestore()
            ? "Streak broken: " + waiting + " to claim"
            : waiting + " to claim";
    }

    private void ShowBoard(Promise<RankResponse?> board)
    {
        board.Then(response =>
        {
            if (response is null) return;
            for (var i = 0; i < response.Ranks.Count; i++)
            {
                if (i < podium.Count) podium[i].Init(response.Ranks[i], i + 1);
                else if (i - podium.Count < rows.Count) rows[i - podium.Count].Init(response.Ranks[i], i + 1);
            }
            yours?.Init(response);
        }).Catch(error => Report("The rewards scene could not show the board: " + error.Message));
    }

    // The rows the backend would have answered, kept where the leaderboard reads them.
    private static Promise<RankResponse?> CacheBoard()
    {
        var json = JSON.Parse(RewardsScene.DemoBoard)!.AsObject!;
        DataCache.CacheOne(Ranks.GetCacheKey(BoardId, RANKS_TYPE.GLOBAL), new RankResponse(json), 3, TIME_UNIT.Hours);
        return Ranks.GetGlobalRanks(BoardId);
    }

    private static void Report(string text) => EngineLog.Error(text);
}
