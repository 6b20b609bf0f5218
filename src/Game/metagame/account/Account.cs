using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame;

// The account service. The game runs offline: every call that needs the backend's account routes is
// refused at once and no log-in opens a session. What works is the own profile, kept in the cache and
// made on first use; it carries the session's user id, or "LOCAL" while no session is open.
public static class Account
{
    public const string LOCAL_ID = "LOCAL";
    public const string NotLoggedIn = "You are not logged in";
    public const string NotYourself = "Cannot update another user than yourself";

    private static readonly LogTag AccountTag = new("account");
    private const string ProfileRoute = "/user/get/profile";

    public static Promise<LoginResponse> Create(string mail, string password, string firstName, string lastName, string slug) => Offline<LoginResponse>();

    public static Promise<LoginResponse> CreateAnonymous(JSONObject parameters) => Offline<LoginResponse>();

    public static Promise<LoginResponse> Login(string mail, string password) => Offline<LoginResponse>();

    public static Promise<LoginResponse> LoginWithFacebook(JSONObject json) => Offline<LoginResponse>();

    public static Promise<LoginResponse> LoginWithFacebook(string mail, string facebookId, string firstName, string lastName, string gender,
        string birthdate, string locationId, string locationName) => Offline<LoginResponse>();

    public static Promise<APIResponse> Authentify() => Offline<APIResponse>();

    public static Promise<APIResponse> AskForgottenPassword(string mail) => Offline<APIResponse>();

    public static Promise<bool> CheckSlugAvailable(string slug) => Offline<bool>();

    public static Promise<APIResponse> Resume() => Offline<APIResponse>();

    public static Promise<SelfUser> UpdateUserName(string name) => Offline<SelfUser>();

    public static Promise<User> UpdateUser(string slug, string firstName, string lastName, string gender, string birthdate, Texture? image) =>
        Offline<User>();

    public static Promise<User> UpdateUser(string slug, string firstName, string lastName, string gender, string birthdate, Sprite? image) =>
        UpdateUser(slug, firstName, lastName, gender, birthdate, image?.Texture);

    // The record the cache holds, also after its lifetime has passed, so the lifetime never discards
    // wallets or streak dates; made with three empty wallets and stored without expiry the first time.
    public static SelfUser GetMyLocalProfile()
    {
        var id = MyId();
        var key = User.CACHE_KEY + id;
        var profile = DataCache.GetOne<SelfUser>(key, out var entry) ?? ReadExpired(entry, key);
        if (profile is not null)
        {
            // A stored record without an id would be saved under another key.
            profile.Id ??= id;
            // A record read from the store is new on every read: cached again, it is the one every later
            // reader changes, so no reader's save overwrites another's change.
            if (entry!.FromCache) DataCache.CacheOne(key, profile, entry._lifetime, TIME_UNIT.Milliseconds, false);
            return profile;
        }
        var created = new SelfUser(id);
        DataCache.CacheOne(key, created, -1, TIME_UNIT.Milliseconds, false);
        return created;
    }

    public static Promise<SelfUser> GetProfile(bool forceReset = false, bool isSDKInit = false) =>
        Promise<SelfUser>.Resolved(GetMyLocalProfile());

    public static Promise<User> GetProfile(string userId, bool forceReset = false, bool isSDKInit = false)
    {
        return SDKStartupHook.Init(true, false, isSDKInit).Then(_ => userId == Session.Instance.Id
            ? LoadProfile<SelfUser>(userId, forceReset, isSDKInit)
            : LoadProfile<User>(userId, forceReset, isSDKInit));
    }

    public static Promise<SelfUser> ReloadMyself(bool isSDKInit = false)
    {
        if (isSDKInit && !Session.Instance.IsOpen) return Promise<SelfUser>.Rejected(new Exception(NotLoggedIn));
        return SDKStartupHook.Init(true, false, isSDKInit).Then(_ => GetProfile(false, false));
    }

    public static Promise<SelfUser> UpdateUserData(SelfUser? userData)
    {
        if (userData?.Id is null || userData.Id != Session.Instance.Id) return Promise<SelfUser>.Rejected(new Exception(NotYourself));
        return GetProfile(false, false).Then(profile =>
        {
            profile.Update(userData);
            return Promise<SelfUser>.Resolved(profile);
        });
    }

    // Profiles stay in the cache; only the session goes.
    public static void Logout()
    {
        Session.Instance.Close();
        if (SDKStartupHook.IsFilled) SDKStartupHook.ClearCache();
        else KerrowLog.LogWarning(AccountTag, "Logged out before the SDK filled its start-up hook: the cache was not cleared");
    }

    private static string MyId() => Session.Instance.IsOpen ? Session.Instance.Id! : LOCAL_ID;

    private static SelfUser? ReadExpired(CachedData? entry, string key)
    {
        if (entry?.Data is null) return null;
        try
        {
            return entry.Extract<SelfUser>(null);
        }
        catch (Exception error)
        {
            KerrowLog.LogError(AccountTag, "The stored profile " + key + " cannot be read:", error.Message);
            return null;
        }
    }

    private static Promise<User> LoadProfile<T>(string userId, bool forceReset, bool isSDKInit) where T : User, new()
    {
        var parameters = new JSONObject();
        parameters.Add("user_id", userId);
        return DataLoader.GetOne<T>(ProfileRoute, "profile", parameters, User.CACHE_KEY + userId, true, null, false, false, forceReset,
                !isSDKInit, null, 3, TIME_UNIT.Hours)
            .Then(profile => profile is null
                ? Promise<User>.Rejected(new TolvarError(ERROR_STATUS.USER_NOT_FOUND, "No profile was found for the user " + userId))
                : Promise<User>.Resolved(profile));
    }

    private static Promise<T> Offline<T>() => Promise<T>.Rejected(new Exception(DataLoader.OfflineSelected));
}
