/*
 * Sets up, for one test, a process whose services talk to a local HTTPS server, and undoes that on
 * disposal. The constructor starts the backend, points both host variables at it, overwrites
 * settings, writes the packaged files and then forgets the services' in-memory state. A test sets
 * answers on Backend, calls a service and hands its promise to Settle, Resolution or Rejection,
 * which run frames until it settles. Environment variables, settings instances and services are
 * shared by the whole process, so two worlds alive at once would overwrite each other's values.
 */
using System.Diagnostics;
using System.Globalization;
using Quillo.Engine.Async;
using Quillo.Engine.Logging;
using Quillo.Game.Tests.Foundation;
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Services.Applications;
using Tolvar.Services.BackOffice;
using Tolvar.Services.Backend;
using Tolvar.Services.Data;
using Tolvar.Services.Data.CustomData;
using Tolvar.Services.Data.SaveModules;
using Tolvar.Services.DevTools.Language;
using Tolvar.Services.Settings;
using Tolvar.Tools.Json;
using Tolvar.Tools.Facebook;
using Tolvar.Tools.Logging;

namespace Quillo.Game.Tests.Backend;

// A running world whose backend is the tests' own: a fresh store and packaged folder (the shipped
// "application.json" in it), the server hosts pointing at the fake backend, the start-up hook filled
// with a stand-in that records its calls, and the request-signature settings holding test values.
internal sealed class BackendWorld : IDisposable
{
    /// <summary>
    /// IndependentSignature uses the ASCII bytes as its AES key, so the length must stay 16, 24 or
    /// 32 characters; this one has 32.
    /// </summary>
    public const string SignatureKey = "T3stKeyF0rQu1lloS1gnatures0nly32";
    /// <summary>
    /// Indexed by digit, so it needs ten letters: 0 gives K and 9 gives B. A timestamp ending in
    /// 12345678 gives QZMWXRPV, which VectorOf doubles to the 16 bytes of an AES block.
    /// </summary>
    public const string DigitLetters = "KQZMWXRPVB";
    public const string UnresolvableHost = "quillo-backend.invalid";

    private readonly CacheTestWorld cache = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these five hold the values from
    /// before the world changed them. Null means the variable was unset, and writing null back in
    /// Dispose removes it again.
    /// </summary>
    private readonly string? previousStageHost = Environment.GetEnvironmentVariable(WorkspaceSettings.StageHostVariable);
    private readonly string? previousProductionHost = Environment.GetEnvironmentVariable(WorkspaceSettings.ProductionHostVariable);
    private readonly CultureInfo previousCulture = CultureInfo.CurrentUICulture;
    private readonly string previousKey = RequestSignatureSettings.Instance.encryptionKey;
    private readonly string previousLetters = RequestSignatureSettings.Instance.digitLetters;

    public BackendWorld(bool trustBackend = true)
    {
        Backend = new FakeBackend(trustBackend);
        // Has to follow the creation of Backend, whose port is only known once it listens.
        PointHostsAt(Backend.Host);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        RequestSignatureSettings.Instance.encryptionKey = SignatureKey;
        RequestSignatureSettings.Instance.digitLetters = DigitLetters;
        cache.WritePackaged(WorkspaceSettings.FILE_PATH, "[{\"environment\":\"PRODUCTION\",\"requestTimeout\":10}]");
        cache.WritePackaged(ApplicationController.FILE_PATH, CacheTestWorld.Shipped(ApplicationController.FILE_PATH));
        // Comes after the settings and packaged files are in place, so that nothing an earlier
        // test left in these services hides them.
        ForgetEverything();
        SDKStartupHook.Fill((autoCreateAccount, isAdmin, isSDKInit) =>
        {
            // The call is recorded before the answer is made, so a start-up that fails is listed
            // too. Startup is read at call time, which lets a test replace it after construction.
            StartupCalls.Add((autoCreateAccount, isAdmin, isSDKInit));
            return Startup();
        }, () => { });
    }

    public FakeBackend Backend { get; }

    public LogCapture Log => cache.Log;

    public List<(bool AutoCreateAccount, bool IsAdmin, bool IsSDKInit)> StartupCalls { get; } = [];

    // What the start-up chain answers; a test may make it fail.
    public Func<Promise<LoginResponse>> Startup { get; set; } = () => Promise<LoginResponse>.Resolved(LoginResponse.ValidResponse);

    public string PackagedFolder => cache.Packaged;

    /// <summary>
    /// Both environments get the same host, so a call that goes to stage and production shows up as
    /// two requests on the one backend.
    /// </summary>
    public void PointHostsAt(string host)
    {
        Environment.SetEnvironmentVariable(WorkspaceSettings.StageHostVariable, host);
        Environment.SetEnvironmentVariable(WorkspaceSettings.ProductionHostVariable, host);
    }

    public void WritePackaged(string name, string text) => cache.WritePackaged(name, text);

    public void RunFrames(int count = 1) => cache.RunFrames(count);

    public void AdvanceWallClock(long milliseconds) => cache.AdvanceWallClock(milliseconds);

    public long WallClock => cache.WallClock;

    // A new start of the process: the store read again and every in-memory service forgotten.
    public void Restart()
    {
        // Backend with its answers and received requests, the hosts, the hook and StartupCalls all
        // survive. Member sessions are closed by ForgetEverything, so a test that needs them opens
        // them again.
        cache.Restart();
        ForgetEverything();
    }

    // Both back-office member sessions opened, as a member's login would.
    public void OpenMemberSessions()
    {
        foreach (var environment in (WorkspaceSettings.ENVIRONMENT[])[WorkspaceSettings.ENVIRONMENT.PRODUCTION, WorkspaceSettings.ENVIRONMENT.STAGE])
        {
            // Sessions are kept per environment, so a call that reaches both servers needs both of
            // them open.
            MemberController.SESSIONS[environment].Open(JSON.Parse("{\"id\":\"member-7\",\"token\":\"member-secret\"}")!.AsObject);
        }
    }

    // Switches every log source on, so that even plain log lines can be checked for what they must not hold.
    public void ShowEveryLogLine()
    {
        // The switches are static; Dispose resets them through KerrowLog.ForgetSwitches.
        foreach (var source in Enum.GetValues<KerrowLog.LogSource>()) KerrowLog.consoleTagEnablerObject.EnableTag(source, true);
    }

    public IEnumerable<string> Logged(LogLevel level) => Log.At(level);

    public (T? Value, Exception? Error) Settle<T>(Promise<T> promise)
    {
        // A null Error means the promise resolved; after a rejection Value stays at its default. A
        // promise still pending after ten seconds ends in RunUntil's TimeoutException.
        T? value = default;
        Exception? error = null;
        promise.Then(resolved => value = resolved).Catch(rejection => error = rejection);
        RunUntil(() => promise.State != PromiseState.Pending);
        return (value, error);
    }

    // Answers come over a real socket, so frames run in real time until the condition holds.
    public void RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds runs no frame
        // at all. The limit is measured in real time by the stopwatch, whatever AdvanceWallClock
        // has done.
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("the condition did not hold within 10 s");
            cache.RunFrames(1);
            // Gives the backend's tasks time to work between frames.
            Thread.Sleep(1);
        }
    }

    public Exception Rejection<T>(Promise<T> promise)
    {
        var (_, error) = Settle(promise);
        return error ?? throw new Xunit.Sdk.XunitException("the promise resolved");
    }

    public T Resolution<T>(Promise<T> promise)
    {
        var (value, error) = Settle(promise);
        if (error is not null) throw new Xunit.Sdk.XunitException("the promise was rejected: " + error.Message);
        return value!;
    }

    /// <summary>
    /// Reads the raw stored text, under the prefixed name the cache gives its keys, so a test can
    /// check what was written and not just what is read back.
    /// </summary>
    public string? Stored(string key) => cache.Stored(cache.Prefix + "_" + key);

    public void Dispose()
    {
        // These services are static and outlive this object, so whatever is not put back here
        // would reach the next test in the process.
        ForgetEverything();
        SDKStartupHook.Empty();
        KerrowLog.ForgetSwitches();
        RequestSignatureSettings.Instance.encryptionKey = previousKey;
        RequestSignatureSettings.Instance.digitLetters = previousLetters;
        CultureInfo.CurrentUICulture = previousCulture;
        Environment.SetEnvironmentVariable(WorkspaceSettings.StageHostVariable, previousStageHost);
        Environment.SetEnvironmentVariable(WorkspaceSettings.ProductionHostVariable, previousProductionHost);
        Backend.Dispose();
        cache.Dispose();
    }

    private static void ForgetEverything()
    {
        // A service that gains static state of its own needs a line here, or that state carries
        // over between tests and across Restart.
        Session.ForgetForRestart();
        ApplicationController.ForgetForRestart();
        DataLoader.ForgetPoolForRestart();
        MemberController.CloseAllForRestart();
        LocalizedTranslate.ForgetForRestart();
        DataSave.ForgetForRestart();
        UserDataSaver.ForgetForRestart();
        Media.ForgetForRestart();
        FbWraper.ForgetForRestart();
    }
}
