using System.Globalization;
using Kerrow.TolvarSDK.Services.MetaGame.Shop.Model;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Tolvar.Services.MetaGame;

// The player's own profile: the only store of his three wallets, his language choice and the dates of
// his daily check-in streak. Callers that change it store it again with Save.
public class SelfUser : User
{
    // Written the same whatever the device's language, so a change of language never makes the stored
    // profile unreadable.
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";

    // The three wallets in the order every profile holds them.
    private static readonly CURRENCY[] walletOrder = [CURRENCY.COINS, CURRENCY.PREMIUM, CURRENCY.SOFT];

    public SelfUser()
    {
        foreach (var currency in walletOrder) Wallets[currency] = new Wallet(currency);
    }

    public SelfUser(string? id) : this()
    {
        Id = id;
    }

    public SelfUser(JSONObject? json) : this()
    {
        if (json is not null) Init(json);
    }

    public int NbFriends { get; set; }

    public bool IsAnonymous { get; set; }

    public Dictionary<CURRENCY, Wallet> Wallets { get; } = [];

    public string? Language { get; set; }

    public bool HardLanguage { get; set; }

    public int NotificationUnseen { get; set; }

    public DateTime DailyRewardStrikeStart { get; private set; } = DateTime.MinValue;

    public DateTime LastCheckin { get; private set; } = DateTime.MinValue;

    public int MaxStrike { get; set; }

    public override void Init(JSONObject json)
    {
        base.Init(json);
        NbFriends = json["friendship_friends"];
        NotificationUnseen = json["not_seen"];
        IsAnonymous = json["isAnonymous"];
        HardLanguage = json["hard_language"];
        Language = json["language"];
        foreach (var currency in walletOrder)
        {
            var key = CURRENCY_METHODS.GetString(currency);
            if (json.Has(key)) Wallets[currency].SetBalance(json[key]);
        }
        DailyRewardStrikeStart = ReadDate(json, "daily_reward_strike_start");
        LastCheckin = ReadDate(json, "last_checkin");
        MaxStrike = json["max_strike"];
    }

    public override JSONObject ToJSON()
    {
        var json = base.ToJSON();
        json.Add("friendship_friends", NbFriends);
        json.Add("isAnonymous", IsAnonymous);
        foreach (var currency in walletOrder) json.Add(CURRENCY_METHODS.GetString(currency), Wallets[currency].Amount);
        json.Add("language", Language);
        json.Add("hard_language", HardLanguage);
        json.Add("not_seen", NotificationUnseen);
        json.Add("daily_reward_strike_start", WriteDate(DailyRewardStrikeStart));
        json.Add("last_checkin", WriteDate(LastCheckin));
        json.Add("max_strike", MaxStrike);
        return json;
    }

    // Ids, names, streak dates and the best streak stay this profile's own; the wallets take the other's amounts.
    public override bool Update(JSONBasedClass other, bool save)
    {
        if (other is not SelfUser profile) return false;
        UpdateUserPart(profile);
        NbFriends = profile.NbFriends;
        IsAnonymous = profile.IsAnonymous;
        Language = profile.Language ?? Language;
        HardLanguage = profile.HardLanguage;
        NotificationUnseen = profile.NotificationUnseen;
        foreach (var (currency, wallet) in profile.Wallets)
        {
            if (Wallets.TryGetValue(currency, out var held)) held.SetBalance(wallet.Amount);
        }
        // Numbers and flags always count as copied, so every merge is a change.
        if (save) Save();
        return true;
    }

    // Refused below 0 by the wallet, before anything is stored.
    public int AddToWallet(CURRENCY currency, int amount)
    {
        var balance = Wallets[currency].AddAmount(amount);
        Save();
        return balance;
    }

    public int SetWalletBalance(CURRENCY currency, int amount)
    {
        Wallets[currency].SetBalance(amount);
        Save();
        return amount;
    }

    public WalletView GetWallet(CURRENCY currency) => Wallets[currency].GetView();

    public Dictionary<CURRENCY, WalletView> GetWallets()
    {
        var views = new Dictionary<CURRENCY, WalletView>();
        foreach (var (currency, wallet) in Wallets) views[currency] = wallet.GetView();
        return views;
    }

    public DateTime SetDailyRewardStrikeStart(DateTime date) => DailyRewardStrikeStart = date;

    public DateTime SetLastCheckIn(DateTime date) => LastCheckin = date;

    public static string WriteDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    // Profiles stored before the fixed form wrote the date in the device's language of the time: that
    // form is tried next. A date nothing can read restarts the streak but keeps the rest of the profile.
    private DateTime ReadDate(JSONObject json, string key)
    {
        string? text = json[key];
        if (text is null) return DateTime.MinValue;
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date)) return date;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)) return date;
        KerrowLog.LogError(AccountTag, "The date " + key + " of the profile " + Id + " cannot be read:", text, "(the streak starts again)");
        return DateTime.MinValue;
    }
}
