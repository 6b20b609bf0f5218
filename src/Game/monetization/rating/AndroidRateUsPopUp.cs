using System.Globalization;
using Quillo.Engine.Scene;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.Rating;

// The scene object that receives the native rate pop-up's answer, made for one prompt.
public sealed class AndroidRateUsPopUp : Component
{
    public const string ObjectName = "AndroidRateUsPopUp";

    public string title = "";
    public string message = "";
    public string rate = "";
    public string remind = "";
    public string declined = "";
    public string appLink = "";

    public static event Action<MESSAGE_STATE>? onRateUSPopupComplete;

    // Whether the native pop-up opened.
    public bool IsShown { get; private set; }

    public static AndroidRateUsPopUp Create() => Create("Like the Game?", "Rate US");

    public static AndroidRateUsPopUp Create(string title, string message) => Create(title, message, "Rate Now", "Ask me later", "No, thanks");

    public static AndroidRateUsPopUp Create(string title, string message, string rate, string remind, string declined)
    {
        var popUp = new SceneObject(ObjectName).AddComponent<AndroidRateUsPopUp>();
        popUp.title = title;
        popUp.message = message;
        popUp.rate = rate;
        popUp.remind = remind;
        popUp.declined = declined;
        popUp.IsShown = AndroidNative.showRateUsPopUP(title, message, rate, remind, declined);
        return popUp;
    }

    // The plug-in's answer: the pressed button's index as text.
    public void OnRatePopUpCallBack(string buttonIndex)
    {
        var state = ReadAnswer(buttonIndex);
        if (state == MESSAGE_STATE.RATED) AndroidNative.RedirectToAppStoreRatingPage(appLink);
        onRateUSPopupComplete?.Invoke(state);
        Close();
    }

    public void Close()
    {
        if (!SceneObject.IsDestroyed && !SceneObject.IsDestroyPending) Destroy(SceneObject);
    }

    // An index the pop-up does not have is read as closing it without an answer.
    private static MESSAGE_STATE ReadAnswer(string buttonIndex)
    {
        if (!int.TryParse(buttonIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index is < 0 or > 2)
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.Kerrow, "The rate pop-up answered an unknown button: " + buttonIndex);
            return MESSAGE_STATE.CLOSED;
        }
        return index switch
        {
            0 => MESSAGE_STATE.RATED,
            1 => MESSAGE_STATE.REMIND,
            _ => MESSAGE_STATE.DECLINED,
        };
    }

    // What a new start of the process sees: nobody waiting for an answer.
    internal static void ForgetForRestart() => onRateUSPopupComplete = null;
}
