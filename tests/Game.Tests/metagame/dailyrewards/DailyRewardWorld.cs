using Quillo.Engine.Async;
using Quillo.Game.Tests.Backend;
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Services.MetaGame;
using Tolvar.Services.MetaGame.DailyRewards;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Tools.Cache;

namespace Quillo.Game.Tests.Metagame.DailyRewards;

// The daily rewards over the fake backend, with the shipped application record, reward list and shop
// catalogue packaged, and the engine's wall clock set to noon of a chosen local day.
internal sealed class DailyRewardWorld : IDisposable
{
    public static readonly DateTime FirstDay = new(2026, 3, 9);

    public static readonly string[] Week = ["panda", "penguin", "fox", "frog", "bee", "viking", "vampire"];

    public DailyRewardWorld()
    {
        World.WritePackaged(ShopCatalogue.FILE_PATH, CacheTestWorld.Shipped(ShopCatalogue.FILE_PATH));
        World.WritePackaged(DailyRewardController.FILE_PATH, CacheTestWorld.Shipped(DailyRewardController.FILE_PATH));
        SetDay(FirstDay);
    }

    public BackendWorld World { get; } = new();

    public DateTime Today => DailyRewardCalendar.Today;

    // Noon of that local day, so no time zone's offset moves it to another date.
    public void SetDay(DateTime day)
    {
        var noon = new DateTime(day.Year, day.Month, day.Day, 12, 0, 0, DateTimeKind.Local);
        var target = (long)(noon.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;
        World.AdvanceWallClock(target - World.WallClock);
    }

    public void NextDay(int days = 1) => SetDay(Today.AddDays(days));

    public T Resolution<T>(Promise<T> promise) => World.Resolution(promise);

    public Exception Rejection<T>(Promise<T> promise) => World.Rejection(promise);

    public void Settle(Promise promise)
    {
        Exception? error = null;
        promise.Catch(rejection => error = rejection);
        World.RunUntil(() => promise.State != PromiseState.Pending);
        if (error is not null) throw new Xunit.Sdk.XunitException("the promise was rejected: " + error.Message);
    }

    public List<DailyRewardProduct> Get() => Resolution(DailyRewardController.Get(false, true));

    public DailyRewardProduct.STATE[] States(List<DailyRewardProduct> list) => [.. list.Select(record => record.State)];

    public SelfUser Profile => Account.GetMyLocalProfile();

    public int Owned(string productId) => Resolution(ShopController.GetProduct("skins", productId)).Quantity;

    public int Coins() => Resolution(MoneyController.GetWallet(CURRENCY.COINS)).Amount;

    // The reward days and the check-in record as a new start of the process reads them from the store.
    public List<DailyRewardProduct> StoredList()
    {
        World.Restart();
        return DataCache.GetList<DailyRewardProduct>(DailyRewardController.CACHE_KEY) ?? [];
    }

    public void Dispose() => World.Dispose();
}
