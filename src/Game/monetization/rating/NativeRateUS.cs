/*
 * Holds the texts of a rate prompt, opens it through AndroidRateUsPopUp and hands the caller a
 * promise of the player's answer. InitRateUS subscribes CallBack to the pop-up's static completion
 * event before it checks whether the pop-up is showing, and CallBack resolves the promise kept in
 * the field. SetAppLink has to come before InitRateUS, which passes the link on once.
 */
using Quillo.Engine.Async;

namespace Tolvar.Services.MetaGame.Rating;

// One rate prompt and its pending answer.
public sealed class NativeRateUS
{
    public const string CouldNotShowMessage = "The rate pop-up could not be shown.";

    public string title;
    public string message;
    public string yes;
    public string later;
    public string no;
    public string appLink = "";
    public Promise<MESSAGE_STATE>? promise;

    public NativeRateUS(string title, string message) : this(title, message, "Rate app", "Later", "No, thanks")
    {
    }

    public NativeRateUS(string title, string message, string yes, string later, string no)
    {
        this.title = title;
        this.message = message;
        this.yes = yes;
        this.later = later;
        this.no = no;
    }

    public void SetAppLink(string link) => appLink = link;

    // Opens the pop-up. A pop-up that could not open rejects at once: no answer would ever come.
    public Promise<MESSAGE_STATE> InitRateUS()
    {
        var popUp = AndroidRateUsPopUp.Create(title, message, yes, later, no);
        popUp.appLink = appLink;
        // Taking CallBack off first keeps a second InitRateUS on this object from subscribing it
        // twice; other prompts' handlers stay.
        AndroidRateUsPopUp.onRateUSPopupComplete -= CallBack;
        AndroidRateUsPopUp.onRateUSPopupComplete += CallBack;
        var pending = new Promise<MESSAGE_STATE>();
        promise = pending;
        if (!popUp.IsShown)
        {
            AndroidRateUsPopUp.onRateUSPopupComplete -= CallBack;
            popUp.Close();
            pending.Reject(new InvalidOperationException(CouldNotShowMessage));
        }
        return pending;
    }

    // Only the first answer counts.
    public void CallBack(MESSAGE_STATE state)
    {
        if (promise is { State: PromiseState.Pending } pending) pending.Resolve(state);
    }
}
