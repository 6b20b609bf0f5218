/*
 * Sends pop-up and page requests to one replaceable delegate, as a method name with positional
 * arguments. The public wrappers all go through CallStatic, which turns an exception into a log
 * line and false. True therefore means only that the call did not throw; the player's choice on
 * the rate pop-up arrives separately, in AndroidRateUsPopUp.OnRatePopUpCallBack.
 */
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Rating;

// The calls into the native pop-up plug-in. A call that fails is logged and reported as false.
public static class AndroidNative
{
    /// <summary>
    /// Has to stay equal to AndroidRateUsPopUp.ObjectName, as the operation below has to match its
    /// callback's name.
    /// </summary>
    public const string RateAnswerObject = "AndroidRateUsPopUp";
    public const string RateAnswerOperation = "OnRatePopUpCallBack";
    public const string DialogAnswerObject = "AndroidDialogPopup";
    public const string DialogAnswerOperation = "OnDialogPopUpCallBack";
    public const string MessageAnswerObject = "AndroidMessagePopup";
    public const string MessageAnswerOperation = "OnMessagePopUpCallBack";

    // The plug-in the calls go to; a test may put its own in place.
    internal static Action<string, object[]> plugin = NativePopUpPlugin.Call;

    /// <summary>
    /// The button texts follow the indexes AndroidRateUsPopUp reads back: 0 rate, 1 remind, 2
    /// declined.
    /// </summary>
    public static bool showRateUsPopUP(string title, string message, string rate, string remind, string declined) =>
        CallStatic("ShowRatePopup", title, message, rate, remind, declined);

    public static bool RedirectToAppStoreRatingPage(string appLink) => CallStatic("OpenAppRatingPage", appLink);

    public static bool showDialog(string title, string message, string yes, string no) => CallStatic("ShowDialogPopup", title, message, yes, no);

    public static bool showMessage(string title, string message, string ok) => CallStatic("ShowMessagePopup", title, message, ok);

    public static bool RedirectToWebPage(string url) => CallStatic("OpenWebPage", url);

    public static bool CallStatic(string methodName, params object[] arguments)
    {
        try
        {
            plugin(methodName, arguments);
            return true;
        }
        catch (Exception error)
        {
            KerrowLog.Log("Native call " + methodName + " failed: " + error.Message);
            return false;
        }
    }
}
