/*
 * Asks for a rating through RatingPopUp, taps the drawn dialog and checks both the promise's
 * answer and what is remembered. Press lets the tap take effect over two frames, after which
 * Answer expects a settled promise. The saved "already rated" mark and the native plug-in delegate
 * outlive a test, so both are put back around each one. Some tests skip the dialog and feed
 * answers straight to the classes behind it.
 */
using System.Numerics;
using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Data.CustomData;
using Tolvar.Services.MetaGame.Rating;

namespace Quillo.Game.Tests.Monetization.Rating;

// The rate prompt over the drawn stand-in of the native dialog, answered by tapping its buttons.
public sealed class RatingPopUpTests : IDisposable
{
    private readonly AnalyticsWorld world = new();

    public RatingPopUpTests()
    {
        world.StartServices();
        // A mark left in the save would make the first prompt be refused, so it is cleared before
        // as well as after each test.
        DataSave.Clear(RatingPopUp.AlreadyRatedKey);
    }

    public void Dispose()
    {
        // One test swaps in a delegate that throws; leaving it there would break every later
        // prompt.
        AndroidNative.plugin = NativePopUpPlugin.Call;
        DataSave.Clear(RatingPopUp.AlreadyRatedKey);
        world.Dispose();
    }

    /// <summary>
    /// A dialog already marked for destruction counts as gone, since it can still be found until
    /// the destruction is carried out.
    /// </summary>
    private static NativeDialog? Dialog => SceneObject.FindObjectOfType<NativeDialog>() is { SceneObject.IsDestroyPending: false } shown ? shown : null;

    private static Promise<MESSAGE_STATE> Ask() => RatingPopUp.ShowRatePopUp("Like Quillo?", "Please take a second to rate the app on the store!", "EndGame");

    // The dialog's buttons stand one under the other from y = 950.
    private void Press(int button)
    {
        // Aims 60 below the top of the first button and 150 further for each one after it: 1010,
        // 1160 and 1310 for buttons 0, 1 and 2.
        world.Host.Input.Tap(new Vector2(540, 1010 + button * 150));
        world.RunFrames(2);
    }

    /// <summary>
    /// Runs no frames, so the promise must be resolved before the call. Then has to pass the value
    /// on at once, or the -1 put in beforehand comes back.
    /// </summary>
    private static MESSAGE_STATE Answer(Promise<MESSAGE_STATE> promise)
    {
        var state = (MESSAGE_STATE)(-1);
        promise.Then(value => state = value);
        Assert.Equal(PromiseState.Resolved, promise.State);
        return state;
    }

    /// <summary>
    /// Declining is remembered just as rating is, but only rating opens the store page; Later
    /// leaves no mark.
    /// </summary>
    [Theory]
    [InlineData(0, MESSAGE_STATE.RATED, true)]
    [InlineData(1, MESSAGE_STATE.REMIND, false)]
    [InlineData(2, MESSAGE_STATE.DECLINED, true)]
    public void Each_button_answers_the_prompt_and_rating_or_declining_is_remembered(int button, MESSAGE_STATE state, bool remembered)
    {
        var asked = Ask();
        world.RunFrames(1);
        Assert.Equal(["Rate app", "Later", "No, thanks"], Dialog!.Buttons.Select(shown => shown.SceneObject.GetComponentInChildren<UIText>()!.text));

        Press(button);

        Assert.Equal(state, Answer(asked));
        Assert.Null(Dialog);
        Assert.Null(SceneObject.Find(AndroidRateUsPopUp.ObjectName));
        Assert.Equal(remembered, DataSave.Get(RatingPopUp.AlreadyRatedKey, false));
        Assert.Equal(state == MESSAGE_STATE.RATED, world.Logged(LogLevel.Log).Contains("Store rating page opened: " + RatingPopUp.StoreLink()));
    }

    [Fact]
    public void After_a_refusal_every_call_is_refused_without_a_dialog_yet_still_sends_the_pop_up_event()
    {
        var first = Ask();
        world.RunFrames(1);
        Press(2);
        Assert.Equal(MESSAGE_STATE.DECLINED, Answer(first));

        Exception? refusal = null;
        Ask().Catch(error => refusal = error);
        world.RunFrames(1);

        Assert.Equal("Already rated app.", refusal?.Message);
        Assert.Null(Dialog);
        world.Deliver();
        // One event for each call, the refused one included, so the event counts requests and not
        // dialogs seen. Its location is the third argument that Ask passes.
        Assert.Equal(2, AnalyticsWorld.AppEvents().Count(call => call.Name == "show popup"));
        Assert.Equal("{\"name\":\"rating\",\"location\":\"EndGame\"}", AnalyticsWorld.AppEvents().First(call => call.Name == "show popup").Parameters);
    }

    [Fact]
    public void Later_leaves_the_prompt_to_be_asked_again()
    {
        var first = Ask();
        world.RunFrames(1);
        Press(1);

        var second = Ask();
        world.RunFrames(1);

        Assert.Equal(MESSAGE_STATE.REMIND, Answer(first));
        Assert.NotNull(Dialog);
        // The second prompt waits for its own tap; the first one's answer does not carry over.
        Assert.Equal(PromiseState.Pending, second.State);
    }

    [Fact]
    public void Only_the_first_answer_of_a_prompt_counts()
    {
        // Works on the prompt object directly, because the dialog closes after one tap and could
        // not deliver two answers. The second callback must be ignored without an exception.
        var prompt = new NativeRateUS("Like Quillo?", "Rate us");
        var asked = prompt.InitRateUS();

        prompt.CallBack(MESSAGE_STATE.DECLINED);
        prompt.CallBack(MESSAGE_STATE.RATED);

        Assert.Equal(MESSAGE_STATE.DECLINED, Answer(asked));
    }

    [Fact]
    public void A_native_call_that_fails_settles_the_prompt_with_a_refusal_instead_of_leaving_it_waiting()
    {
        // The thrown error must not reach the caller: the promise is rejected with the prompt's
        // own message instead. Nothing is remembered, so a later call may ask again.
        AndroidNative.plugin = (_, _) => throw new InvalidOperationException("no native pop-up plug-in");

        Exception? refusal = null;
        Ask().Catch(error => refusal = error);
        world.RunFrames(1);

        Assert.Equal(NativeRateUS.CouldNotShowMessage, refusal?.Message);
        Assert.Null(SceneObject.Find(AndroidRateUsPopUp.ObjectName));
        Assert.False(DataSave.Get(RatingPopUp.AlreadyRatedKey, false));
    }

    [Fact]
    public void An_answer_the_pop_up_does_not_have_closes_it_without_an_answer_and_is_logged()
    {
        var asked = Ask();
        world.RunFrames(1);

        // Hands over the answer as text, the way the native side reports a button. An unknown
        // number still resolves the promise, as CLOSED, so no caller is left waiting.
        SceneObject.Find(AndroidRateUsPopUp.ObjectName)!.GetComponent<AndroidRateUsPopUp>()!.OnRatePopUpCallBack("7");

        Assert.Equal(MESSAGE_STATE.CLOSED, Answer(asked));
        Assert.Contains("[kerrow]: The rate pop-up answered an unknown button: 7", world.Logged(LogLevel.Warning));
    }

    [Fact]
    public void The_store_link_is_the_app_page_of_the_android_store_by_the_app_identifier()
    {
        Assert.Equal("https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(AppInfo.Identifier), RatingPopUp.StoreLink());
    }
}
