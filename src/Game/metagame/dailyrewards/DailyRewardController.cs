/*
 * Moves a reward streak along by two dates in the profile and by action tokens held in a cached
 * list of days. Get is the usual way in: it runs Checkin, then returns the list through GetList
 * with its states worked out afresh. Code that Checkin itself reaches must use GetList and
 * GetCurrentIndexNoCheckIn, because Get and GetCurrentIndex would start another check-in. A cached
 * check-in response carries flags between calls, and Reset and Restore are refused while its
 * ShouldRestore is false. Changes to the list or the response are written back with StoreList and
 * StoreCheckin.
 */
using System.Globalization;
using Quillo.Engine.Async;
using Tolvar.Services.Applications;
using Tolvar.Services.Data;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Security;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.DailyRewards;

// The daily check-in streak. Once per calendar day a check-in makes the reward of the current day of
// the cycle claimable; a claim unlocks its product; a missed day breaks the streak, which a payment
// restores or a reset starts again at the first day; a finished cycle starts a new one. The list and
// its tokens live in the cache, the streak dates (start S, last check-in L) in the own profile.
public static class DailyRewardController
{
    /// <summary>
    /// GetList loads under this key and StoreList writes under it, so granted tokens and new states
    /// are there for the next load. Changing it would leave unclaimed tokens behind under the old
    /// key.
    /// </summary>
    public const string CACHE_KEY = "DAILY_REWARD";
    public const string CHECK_IN_CACHE_KEY = "DAILY_REWARD_CHECK_IN";
    public const string FILE_PATH = "daily_rewards.json";
    public const string ROUTE = "/daily_reward/get";
    public const string DATA_KEY = "daily_reward";

    public const string ShouldNotReset = "Should not reset daily rewards";
    public const string ShouldNotRestore = "Should not restore daily rewards";
    public const string NoRecordForToken = "No DailyRewardProduct was found with this action token";
    public const string NoToken = "No action token was given to claim a daily reward";
    public const string NotClaimable = "This daily reward holds no reward to claim";
    public const string EmptyList = "The daily-reward list is empty";
    public const string NoModule = "The application has no daily_reward module";

    private static readonly LogTag LogTag = new("daily_reward");
    private const int ListHours = 3;

    public static Promise<List<DailyRewardProduct>> Get(bool forceReset = false, bool needSDKInitialized = true)
    {
        // A failed check-in counts as "not granted" and the list is still fetched. An empty list,
        // for example, makes Checkin reject with EmptyList, yet the caller gets that empty list
        // rather than an error.
        return Checkin(false)
            .Catch(error =>
            {
                KerrowLog.LogWarning(LogTag, "The daily check-in failed:", error.Message);
                return false;
            })
            .Then(granted => GetList(forceReset || granted, false));
    }

    // The list with its states worked out again from the streak dates; nothing waits for the SDK.
    public static Promise<List<DailyRewardProduct>> GetList(bool forceReset = false, bool needSDKInitialized = true)
    {
        return DataLoader.GetList<DailyRewardProduct>(ROUTE, DATA_KEY, null, CACHE_KEY, true, FILE_PATH, false, false, forceReset, false, null,
                ListHours, TIME_UNIT.Hours)
            .Then(list => Account.GetProfile().Then(profile =>
            {
                // States depend on today's date as well as on the tokens, so those read from the
                // cache may be a day old and are replaced before anyone sees the list.
                SetStates(list, profile);
                StoreList(list);
                return Promise<List<DailyRewardProduct>>.Resolved(list);
            }));
    }

    public static Promise<bool> Checkin(bool needSDKInitialized = true)
    {
        return Account.GetProfile().Then(profile =>
        {
            var today = DailyRewardCalendar.Today;
            // A last check-in later than today, left by a clock moved back, also ends here:
            // nothing is granted and no date changes.
            if (profile.LastCheckin.Date >= today) return Promise<bool>.Resolved(false);
            // The index promise rejects an empty list, so CheckIn can rely on list[index] and
            // list[^1] existing.
            return GetList(false, true).Then(list => GetCurrentIndexNoCheckIn().Then(index => Promise<bool>.Resolved(CheckIn(profile, list, index, today))));
        });
    }

    /// <summary>
    /// Counts the days between the two dates, not the check-ins: a start and a last check-in on the
    /// same date give 0, the 1st and the 3rd give 2.
    /// </summary>
    public static Promise<int> GetUserNbConsecutiveDays() =>
        Account.GetProfile().Then(profile => Promise<int>.Resolved(DailyRewardCalendar.Days(profile.DailyRewardStrikeStart, profile.LastCheckin)));

    public static Promise<int> GetCurrentIndex() => Get(false, true).Then(_ => GetCurrentIndexNoCheckIn());

    public static Promise<int> GetCurrentIndexNoCheckIn()
    {
        return Account.GetProfile().Then(profile => GetList(false, true).Then(list => IndexOfToday(profile, list.Count)));
    }

    public static Promise<DailyRewardProduct> GetActive()
    {
        // GetCurrentIndex goes through Get a second time; once the first call has checked today
        // in, the second grants nothing more. The index is a remainder by the list's length, so it
        // fits the list.
        return Get(false, true).Then(list => GetCurrentIndex().Then(index => Promise<DailyRewardProduct>.Resolved(list[index])));
    }

    /// <summary>
    /// With nothing cached, the answer is a new response with both flags false and no token. It is
    /// not in the cache until StoreCheckin puts it there.
    /// </summary>
    public static DailyRewardCheckinResponse GetCheckinResponse() =>
        DataCache.GetOne<DailyRewardCheckinResponse>(CHECK_IN_CACHE_KEY) ?? new DailyRewardCheckinResponse();

    /// <summary>
    /// Reads the flag as last stored and runs no check-in, so a streak that broke today shows only
    /// after Checkin has run.
    /// </summary>
    public static bool ShouldRestore() => GetCheckinResponse().ShouldRestore;

    public static bool ShouldClaim() => GetCheckinResponse().ShouldClaim;

    public static Promise<bool> NeedToClaim() =>
        Get(false, true).Then(list => Promise<bool>.Resolved(list.Exists(record => record.IsClaimable())));

    public static Promise<ShopProduct> Claim(DailyRewardProduct dailyRewardProduct)
    {
        if (dailyRewardProduct.State != DailyRewardProduct.STATE.CLAIMABLE || dailyRewardProduct.ActionToken is null)
        {
            return Promise<ShopProduct>.Rejected(new InvalidOperationException(NotClaimable));
        }
        // Only the token is passed on: the claim looks for its holders in a fresh list, so an old
        // copy of the day cannot be claimed twice once its token is consumed.
        return Claim(dailyRewardProduct.ActionToken);
    }

    // The days holding the token change only once the product is unlocked, so a refused unlock leaves
    // the reward to claim again.
    public static Promise<ShopProduct> Claim(ActionToken? actionToken)
    {
        if (actionToken?.action_token is not { } text) return Promise<ShopProduct>.Rejected(new ArgumentException(NoToken));
        return Get(false, true).Then(list =>
        {
            // Tokens are compared by their text, since the list may hold other objects than the
            // caller's. Should several days carry the same text, only the last one's product is
            // unlocked, but all of them are consumed.
            var holders = list.FindAll(record => record.ActionToken?.action_token == text);
            if (holders.Count == 0)
            {
                KerrowLog.LogWarning(LogTag, NoRecordForToken);
                return Promise<ShopProduct>.Rejected(new KeyNotFoundException(NoRecordForToken + ": " + text));
            }
            var reward = holders[^1].Product;
            var unlock = ShopController.UnlockShopProduct(reward.CategoryId ?? "", reward.ProductId ?? "", reward.Quantity, true);
            return Explained(unlock, "Unlocking the daily reward " + Name(reward) + " failed").Then(product =>
            {
                foreach (var holder in holders) holder.ConsumeActionToken();
                AfterClaim(list);
                return Promise<ShopProduct>.Resolved(product);
            });
        });
    }

    public static Promise<List<ShopProduct>> ClaimAll(bool wantToReset = false)
    {
        return Get(false, true).Then(list =>
        {
            var holders = list.FindAll(record => record.IsClaimable());
            var rewards = holders.ConvertAll(record => record.Product);
            // One shop call covers all held days, so a refusal leaves every token in place. With
            // no day held, the shop is still asked, with an empty list.
            var unlock = ShopController.UnlockMultipleShopProducts(rewards, true);
            return Explained(unlock, "Unlocking the daily rewards " + string.Join(", ", rewards.ConvertAll(Name)) + " failed").Then(products =>
            {
                foreach (var holder in holders) holder.ConsumeActionToken();
                AfterClaim(list);
                // Reset passes true here. Without this exit, CheckIfBeginNewSerie could call Reset
                // again from inside the reset it had started.
                if (wantToReset) return Promise<List<ShopProduct>>.Resolved(products);
                return CheckIfBeginNewSerie().Then(_ => Promise<List<ShopProduct>>.Resolved(products));
            });
        });
    }

    // The days of the streak are counted after today's check-in: a check-in that has just begun a new
    // cycle must not see the old start, or the reset would hand out its first reward twice.
    public static Promise<bool> CheckIfBeginNewSerie()
    {
        return Get(false, true).Then(list => Account.GetProfile().Then(profile =>
        {
            // With seven days and a start on the 1st, the 7th gives 6 and the cycle goes on; the
            // 8th gives 7 and a reset follows, unless today's check-in has already moved the start
            // to the 8th, which gives 0.
            var days = DailyRewardCalendar.Days(profile.DailyRewardStrikeStart, DailyRewardCalendar.Today);
            if (days < list.Count) return Promise<bool>.Resolved(false);
            var checkin = GetCheckinResponse();
            // Reset rejects unless this flag is stored first.
            checkin.SetShouldRestore(true);
            StoreCheckin(checkin);
            return Reset().Then(_ => Promise<bool>.Resolved(true));
        }));
    }

    // Every pending reward is handed out first; the first day of the new streak is granted at once.
    public static Promise<DailyRewardResetResponse?> Reset()
    {
        if (!ShouldRestore()) return Promise<DailyRewardResetResponse?>.Rejected(new InvalidOperationException(ShouldNotReset));
        // Claiming comes before the dates are cleared, because a last day still holding its token
        // would make the closing Checkin refuse to grant.
        return ClaimAll(true)
            .Then(_ => Account.GetProfile())
            .Then(profile =>
            {
                // With both dates at MinValue, IndexOfToday answers 0 and CheckIn sees no gap, so
                // the closing Checkin grants the first day and sets the start to today.
                profile.SetDailyRewardStrikeStart(DateTime.MinValue);
                profile.SetLastCheckIn(DateTime.MinValue);
                profile.Save();
                var checkin = GetCheckinResponse();
                checkin.SetShouldRestore(false);
                StoreCheckin(checkin);
                return Checkin(false);
            })
            .Then(_ => Promise<DailyRewardResetResponse?>.Resolved(null));
    }

    // Nothing is mended before the payment has gone through.
    public static Promise<ActionToken?> Restore(CURRENCY currency)
    {
        if (!ShouldRestore()) return Promise<ActionToken?>.Rejected(new InvalidOperationException(ShouldNotRestore));
        return ApplicationController.GetSelectedApplication(false)
            .Then(application => Account.GetProfile().Then(profile =>
            {
                var price = RestorePrice(application, currency);
                // Checked before paying, so that no money is taken for a streak whose last
                // check-in lies after today.
                if (DailyRewardCalendar.Days(profile.LastCheckin, DailyRewardCalendar.Today) < 0) throw ClockBefore(profile.LastCheckin, "last check-in");
                return MoneyController.Pay(currency, price, TransactionSource.PAYMENT);
            }))
            .Then(_ => RestoreProcessAfterPay())
            .Then(() => Promise<ActionToken?>.Resolved(null));
    }

    // The streak keeps its length, as if the missed days had not happened, and today is checked in.
    public static Promise RestoreProcessAfterPay()
    {
        return Account.GetProfile().Then(profile =>
        {
            // Asks for no flag and no payment itself; Restore does both first. Example: start on
            // the 1st, last check-in on the 3rd, today the 6th. The length is 2, the missed days
            // counted from the 4th are 2, so the start moves to the 3rd and the last check-in to
            // the 5th, again 2 apart. Today's index is then 3, the day after the last one granted.
            var start = profile.DailyRewardStrikeStart;
            var length = DailyRewardCalendar.Days(start, profile.LastCheckin);
            var missed = DailyRewardCalendar.Days(start.AddDays(length + 1), DailyRewardCalendar.Today);
            profile.SetDailyRewardStrikeStart(start.AddDays(missed));
            profile.SetLastCheckIn(DailyRewardCalendar.Yesterday);
            profile.Save();
            var checkin = GetCheckinResponse();
            checkin.SetShouldRestore(false);
            StoreCheckin(checkin);
            // Restore resolves with null, so a token granted here is to be read from the list or
            // from GetCheckinResponse.
            return Checkin(false).Then(_ => Promise.Resolved());
        });
    }

    // For i from 0: a day holding a token is CLAIMABLE; else days up to the streak's place in the
    // cycle are CLAIMED; the day after it is MISSED once a day has passed since the last check-in;
    // every other day is UNAVAILABLE.
    private static void SetStates(List<DailyRewardProduct> list, SelfUser profile)
    {
        // Also keeps the remainder below from dividing by zero.
        if (list.Count == 0) return;
        // With seven days, a start on the 1st, a last check-in on the 3rd and today the 5th, place
        // is 2: indexes 0 to 2 are CLAIMED unless they hold a token, 3 is MISSED, and 4 to 6 are
        // UNAVAILABLE.
        var place = DailyRewardCalendar.Days(profile.DailyRewardStrikeStart, profile.LastCheckin) % list.Count;
        var sinceLast = DailyRewardCalendar.Days(profile.LastCheckin, DailyRewardCalendar.Today);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsClaimable()) list[i].SetState(DailyRewardProduct.STATE.CLAIMABLE);
            else if (i <= place) list[i].SetState(DailyRewardProduct.STATE.CLAIMED);
            else if (sinceLast >= 1 && i == place + 1) list[i].SetState(DailyRewardProduct.STATE.MISSED);
            else list[i].SetState(DailyRewardProduct.STATE.UNAVAILABLE);
        }
    }

    private static bool CheckIn(SelfUser profile, List<DailyRewardProduct> list, int index, DateTime today)
    {
        var reward = list[index].Product;
        var data = new JSONObject();
        // This index counts from 0, unlike the place shown in the views, which counts from 1.
        data.Add("reward_key", index);
        data.Add("reward", reward.ToJSON());
        var token = new ActionToken(DailyRewardProduct.ActionId, data);
        var checkin = GetCheckinResponse();
        // Tested before the gap: while the last day waits to be claimed, no new grant is made and
        // the streak is not marked as broken.
        if (list[^1].IsClaimable())
        {
            checkin.SetShouldClaim(true);
            StoreCheckin(checkin);
            return false;
        }
        // After a check-in on the 3rd, the 4th passes and the 5th is a break. MinValue means no
        // check-in yet, which is not a gap.
        if (profile.LastCheckin != DateTime.MinValue && profile.LastCheckin.Date < today.AddDays(-1))
        {
            checkin.SetShouldRestore(true);
            StoreCheckin(checkin);
            return false;
        }
        // Index 0 also comes up when a full cycle has passed: seven days from the 1st, the 8th
        // gives 7 % 7 = 0, and the start moves to the 8th so that counting begins again.
        if (index == 0) profile.SetDailyRewardStrikeStart(today);
        profile.SetLastCheckIn(today);
        checkin.CreateActionToken(token);
        list[index].CreateActionToken(token);
        // The last day held no token above, so this is true only when today's grant went to the
        // last day itself.
        if (list[^1].IsClaimable()) checkin.SetShouldClaim(true);
        StoreCheckin(checkin);
        StoreList(list);
        profile.Save();
        return true;
    }

    // Today's place in the cycle; a clock set back before the streak began has none.
    private static Promise<int> IndexOfToday(SelfUser profile, int count)
    {
        if (count == 0) return Promise<int>.Rejected(new InvalidOperationException(EmptyList));
        if (profile.LastCheckin == DateTime.MinValue) return Promise<int>.Resolved(0);
        var days = DailyRewardCalendar.Days(profile.DailyRewardStrikeStart, DailyRewardCalendar.Today);
        // The remainder of a negative number is negative in C#, so -1 % 7 would give -1 and fail
        // as a list index.
        if (days < 0) return Promise<int>.Rejected(ClockBefore(profile.DailyRewardStrikeStart, "streak start"));
        return Promise<int>.Resolved(days % count);
    }

    private static InvalidOperationException ClockBefore(DateTime date, string what) =>
        new("The device's date " + Day(DailyRewardCalendar.Today) + " is before the daily-reward " + what + " " + Day(date)
            + ": the device's clock was set back");

    /// <summary>
    /// The invariant culture keeps the device's regional calendar out of the message.
    /// </summary>
    private static string Day(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static int RestorePrice(Application application, CURRENCY currency)
    {
        // Throws when the module is missing, when it has no price for the currency, or when that
        // price is not active. Restore calls this before Pay, so none of these cases costs
        // anything.
        var config = application.DailyReward ?? throw new InvalidOperationException(NoModule);
        var price = config.GetRestorePrice(currency);
        if (!price.Active) throw new InvalidOperationException("Restoring the daily rewards with " + DailyRewardConfig.RestorePriceKey(currency) + " is not active");
        return price.Price;
    }

    private static void AfterClaim(List<DailyRewardProduct> list)
    {
        var checkin = GetCheckinResponse();
        // This also clears ShouldClaim. The profile's dates stay as they are, since claiming does
        // not move the streak.
        checkin.ConsumeActionToken();
        StoreCheckin(checkin);
        StoreList(list);
    }

    private static string Name(ShopProductRef reward) => reward.CategoryId + "/" + reward.ProductId;

    // The shop's reason, with what was being unlocked in front of it.
    private static Promise<T> Explained<T>(Promise<T> work, string what)
    {
        // A failure keeps the shop's error as the inner exception, and its message follows the
        // added text; a success passes through unchanged.
        var explained = new Promise<T>();
        work.Then(explained.Resolve).Catch(error => explained.Reject(new InvalidOperationException(what + ": " + error.Message, error)));
        return explained;
    }

    private static void StoreList(List<DailyRewardProduct> list) => DataCache.CacheList(CACHE_KEY, list, ListHours, TIME_UNIT.Hours);

    private static void StoreCheckin(DailyRewardCheckinResponse checkin) => DataCache.CacheOne(CHECK_IN_CACHE_KEY, checkin);
}
