/*
 * Exercises the account calls of an offline game: backend requests are refused, while the player's
 * own profile lives in the local store. The profile is kept under "UserAccount_" plus its id,
 * which is "LOCAL" without a session and the session's id with one. Tests change a profile,
 * restart the world to drop what is in memory, and load it again to see what was really saved.
 * Session and SDKStartupHook are static, so a test that fills the hook or opens a session affects
 * the process until Dispose.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Accounts;

public sealed class AccountTests : IDisposable
{
    private const long Hour = 3_600_000;

    private readonly ShopWorld world = new();

    public void Dispose()
    {
        // The hook holds delegates made by a test; emptying it keeps them from answering log-ins
        // in the next one.
        SDKStartupHook.Empty();
        world.Dispose();
    }

    /// <summary>
    /// The entries are delegates because xUnit reads this property before it creates the test
    /// instance. Calling Account here directly would run it before ShopWorld has reset the session
    /// and the store.
    /// </summary>
    public static TheoryData<string, Func<(PromiseState, Exception?)>> OfflineCalls => new()
    {
        { "Create", () => Outcome(Account.Create("a@b.c", "pw", "Ann", "Lee", "ann")) },
        { "CreateAnonymous", () => Outcome(Account.CreateAnonymous(ShopWorld.Json("{\"team\":\"bexo\"}"))) },
        { "Login", () => Outcome(Account.Login("a@b.c", "pw")) },
        { "LoginWithFacebook json", () => Outcome(Account.LoginWithFacebook(new JSONObject())) },
        { "LoginWithFacebook", () => Outcome(Account.LoginWithFacebook("a@b.c", "fb7", "Ann", "Lee", "1", "1990-02-03", "l1", "Paris")) },
        { "Authentify", () => Outcome(Account.Authentify()) },
        { "AskForgottenPassword", () => Outcome(Account.AskForgottenPassword("a@b.c")) },
        { "CheckSlugAvailable", () => Outcome(Account.CheckSlugAvailable("ann")) },
        { "Resume", () => Outcome(Account.Resume()) },
        { "UpdateUserName", () => Outcome(Account.UpdateUserName("annl")) },
        { "UpdateUser texture", () => Outcome(Account.UpdateUser("ann", "Ann", "Lee", "1", "1990-02-03", (Texture?)null)) },
        { "UpdateUser sprite", () => Outcome(Account.UpdateUser("ann", "Ann", "Lee", "1", "1990-02-03", (Sprite?)null)) },
    };

    [Theory]
    [MemberData(nameof(OfflineCalls))]
    public void Every_backend_account_call_is_refused_at_once_with_a_plain_offline_error_and_changes_nothing(string call,
        Func<(PromiseState, Exception?)> start)
    {
        var (state, error) = start();

        // The call's name is passed as the message, so a failure tells which of the rows broke.
        Assert.True(state == PromiseState.Rejected, call);
        Assert.Equal("OFFLINE SELECTED", error!.Message);
        // IsNotType compares the exact type, so this separates the offline refusal from a plain
        // TolvarError.
        Assert.IsNotType<TolvarError>(error);
        Assert.False(Session.Instance.IsOpen);
        Assert.Null(world.Stored("UserAccount_LOCAL"));
    }

    [Fact]
    public void The_first_start_makes_the_local_profile_with_three_empty_wallets_stored_for_good()
    {
        var profile = Account.GetMyLocalProfile();

        Assert.Equal(("LOCAL", 0, 0, 0), (profile.Id, profile.GetWallet(CURRENCY.COINS).Amount, profile.GetWallet(CURRENCY.PREMIUM).Amount,
            profile.GetWallet(CURRENCY.SOFT).Amount));
        Assert.Same(profile, Account.GetMyLocalProfile());
        // The lifetime of -1 marks the entry as one that does not expire, and it is read from the
        // stored text, not from the profile object.
        Assert.Equal(-1, (long)JSON.Parse(world.Stored("UserAccount_LOCAL"))!["lifetime"]);
    }

    [Fact]
    public void A_saved_profile_comes_back_after_a_restart_also_once_its_lifetime_has_passed()
    {
        var profile = Account.GetMyLocalProfile();
        profile.SetWalletBalance(CURRENCY.PREMIUM, 12);
        profile.SetLastCheckIn(new DateTime(2026, 12, 27, 8, 30, 0));
        profile.Save();

        world.Restart();
        // Three hours, 10,800,000 milliseconds, pass on the wall clock without frames, so an entry
        // with a shorter lifetime would count as expired when it is read.
        world.AdvanceWallClock(3 * Hour);
        var again = Account.GetMyLocalProfile();

        Assert.Equal((12, new DateTime(2026, 12, 27, 8, 30, 0)), (again.GetWallet(CURRENCY.PREMIUM).Amount, again.LastCheckin));
        // A different object proves that the values came from the store and not from memory.
        Assert.NotSame(profile, again);
    }

    [Fact]
    public void After_a_restart_every_reader_gets_the_same_profile_so_no_change_overwrites_another()
    {
        Account.GetMyLocalProfile().SetWalletBalance(CURRENCY.COINS, 10);
        world.Restart();

        // Both variables are taken before either changes anything. With two separate copies,
        // saving daily would write its old 10 coins over the 15 that money holds; with one shared
        // object the sum 10 + 5 survives the second restart.
        var daily = Account.GetMyLocalProfile();
        var money = Account.GetMyLocalProfile();
        money.AddToWallet(CURRENCY.COINS, 5);
        daily.SetLastCheckIn(new DateTime(2026, 12, 27));
        daily.Save();
        world.Restart();

        Assert.Same(daily, money);
        Assert.Equal(15, Account.GetMyLocalProfile().GetWallet(CURRENCY.COINS).Amount);
    }

    [Fact]
    public void With_an_open_session_the_own_profile_is_the_sessions_and_logging_out_leaves_it_stored()
    {
        var cleared = 0;
        // The second delegate counts how often the log-in state is cleared, which Logout must do
        // exactly once.
        SDKStartupHook.Fill((_, _, _) => Promise<LoginResponse>.Resolved(LoginResponse.ValidResponse), () => cleared++);
        // Setting the id is what opens the session here; no log-in call is made, and the profile
        // asked for next takes this id.
        Session.Instance.Id = "u-42";

        var profile = Account.GetMyLocalProfile();
        profile.AddToWallet(CURRENCY.COINS, 7);
        Account.Logout();

        Assert.Equal("u-42", profile.Id);
        Assert.Equal((false, 1), (Session.Instance.IsOpen, cleared));
        // The test does not call Save, so the 7 coins must have been written by the wallet change
        // or by the logout.
        Assert.Contains("\"coins\":7", world.Stored("UserAccount_u-42"), StringComparison.Ordinal);
        Assert.Equal("LOCAL", Account.GetMyLocalProfile().Id);
    }

    [Fact]
    public void The_own_profile_is_answered_at_once_whatever_the_flags()
    {
        var profile = Account.GetMyLocalProfile();

        foreach (var promise in new[] { Account.GetProfile(true, true), Account.GetProfile(false, false) })
        {
            // The state is read before Resolution runs any frames, which shows that the promise
            // was already settled when returned.
            Assert.Equal(PromiseState.Resolved, promise.State);
            Assert.Same(profile, world.Resolution(promise));
        }
    }

    [Fact]
    public void Only_the_sessions_own_profile_is_merged_in()
    {
        var local = new SelfUser(ShopWorld.Json("{\"id\":\"LOCAL\",\"coins\":50}"));

        // No session is open yet, so even the local profile counts as another user. The refusal
        // must also leave the store untouched, as the next line checks.
        Assert.Equal("Cannot update another user than yourself", world.Rejection(Account.UpdateUserData(local)).Message);
        Assert.Null(world.Stored("UserAccount_LOCAL"));

        Session.Instance.Id = "u-42";
        // The id now matches the session's, so the incoming coins and language are merged and
        // saved under that id.
        var merged = world.Resolution(Account.UpdateUserData(new SelfUser(ShopWorld.Json("{\"id\":\"u-42\",\"coins\":50,\"language\":\"de\"}"))));

        Assert.Equal(("u-42", 50, "de"), (merged.Id, merged.GetWallet(CURRENCY.COINS).Amount, merged.Language));
        Assert.Contains("\"coins\":50", world.Stored("UserAccount_u-42"), StringComparison.Ordinal);
    }

    [Fact]
    public void Reloading_needs_a_session_inside_the_start_up_chain_and_the_log_in_outside_it()
    {
        // With true, the missing session is an error straight away and no log-in is tried. With
        // false, the hook's log-in delegate decides: its rejection comes through with the message
        // unchanged, and its success gives the local profile.
        Assert.Equal("You are not logged in", world.Rejection(Account.ReloadMyself(true)).Message);

        SDKStartupHook.Fill((_, _, _) => Promise<LoginResponse>.Rejected(new Exception("OFFLINE SELECTED")), () => { });
        Assert.Equal("OFFLINE SELECTED", world.Rejection(Account.ReloadMyself(false)).Message);

        SDKStartupHook.Fill((_, _, _) => Promise<LoginResponse>.Resolved(LoginResponse.ValidResponse), () => { });
        Assert.Same(Account.GetMyLocalProfile(), world.Resolution(Account.ReloadMyself(false)));
    }

    // The state right after the call, and the error when it was already rejected.
    private static (PromiseState, Exception?) Outcome<T>(Promise<T> promise)
    {
        Exception? error = null;
        // Reading the error right after the call works only because Catch runs its handler at once
        // on a promise that is already rejected. For a pending or resolved promise the error stays
        // null.
        promise.Catch(rejection => error = rejection);
        return (promise.State, error);
    }
}
