namespace Tolvar.Services.ExternalServices.Analytics;

// The adapter between the hub and one analytics SDK. The hub calls SetUserConsent once and Init
// once, then IsReady and SendEvent as events arrive. User properties reach no SDK of this build.
public abstract class IAnalyticsProvider
{
    public abstract bool IsReady { get; }

    // An SDK that collects the player's data starts only once the player has answered the analytics
    // question (yes or no); until then it is not even started.
    public virtual bool StartsOnConsentAnswer => false;

    public abstract void Init();

    public abstract void SendEvent(string key, float value, IReadOnlyDictionary<string, object> parameters);

    public virtual void SetUserConsent(bool consent)
    {
    }

    public virtual void SetUserProperty(string name, int value)
    {
    }

    public virtual void SetUserProperty(string name, float value)
    {
    }

    public virtual void SetUserProperty(string name, string value)
    {
    }

    public virtual void SetUserProperty(string name, bool value)
    {
    }

    public virtual void SaveUserProperties()
    {
    }
}
