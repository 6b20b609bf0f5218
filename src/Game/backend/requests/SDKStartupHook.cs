using Quillo.Engine.Async;

namespace Tolvar.Services.Backend;

// The SDK start-up chain, reached without naming the SDK: it fills this slot when the process starts,
// and the request handler and the account service wait on it through here.
public static class SDKStartupHook
{
    private static Func<bool, bool, bool, Promise<LoginResponse>>? init;
    private static Action? clearCache;

    public static bool IsFilled => init is not null;

    public static void Fill(Func<bool, bool, bool, Promise<LoginResponse>> initChain, Action clearCacheAction)
    {
        ArgumentNullException.ThrowIfNull(initChain);
        ArgumentNullException.ThrowIfNull(clearCacheAction);
        init = initChain;
        clearCache = clearCacheAction;
    }

    // Before the SDK has filled the slot nothing can be sent: the caller is told so rather than kept waiting.
    public static Promise<LoginResponse> Init(bool autoCreateAccount, bool isAdmin, bool isSDKInit)
    {
        if (init is null) return Promise<LoginResponse>.Rejected(NotFilled());
        return init(autoCreateAccount, isAdmin, isSDKInit);
    }

    public static void ClearCache()
    {
        if (clearCache is null) throw NotFilled();
        clearCache();
    }

    // Lets a test start from an empty slot, as a process does before the SDK fills it.
    internal static void Empty()
    {
        init = null;
        clearCache = null;
    }

    private static InvalidOperationException NotFilled() =>
        new("The SDK start-up hook is empty: the SDK fills it when the process starts.");
}
