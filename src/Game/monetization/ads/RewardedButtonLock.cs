using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.Monetization;

namespace Tolvar.Tools.UI;

// Keeps a button that starts a rewarded ad clickable only while a rewarded ad is ready: a click locks
// it at once (no double start), and every start or load report of a rewarded ad re-evaluates it.
public sealed class RewardedButtonLock : Component
{
    private Button? _button;

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnButtonClick);
        MonetizationManager.Instance.RewardedStarted += SetButtonState;
        MonetizationManager.Instance.RewardedLoaded += SetButtonState;
    }

    protected override void OnDestroyed()
    {
        _button?.onClick.RemoveListener(OnButtonClick);
        MonetizationManager.Instance.RewardedStarted -= SetButtonState;
        MonetizationManager.Instance.RewardedLoaded -= SetButtonState;
    }

    public void SetButtonState()
    {
        if (_button is null) return;
        var facade = MonetizationManager.Instance;
        _button.Interactable = facade.IsCorrectlyInit && facade.IsRewardedReady;
    }

    // The load report's error makes no difference: readiness is read again.
    public void SetButtonState(string? error) => SetButtonState();

    public void OnButtonClick()
    {
        if (_button is not null) _button.Interactable = false;
    }
}
