using Tolvar.Services.ExternalServices.Analytics;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Records;

namespace Tolvar.Services.ExternalServices.GDPR;

// The player's stored consent answers, one per target name, e.g. {"ANALYTICS": 1, "ADS": 2}.
// Outside Europe every target reads as accepted, whatever is stored.
public class UserData : JSONBasedClass
{
    public Dictionary<string, GDPREvents.CONSENT_TYPE> consents = new();

    public bool IsGDPRNeeded => consents.Count == 0 && GDPRBridge.Instance.IsInEurope();

    public bool NotAllAccepted
    {
        get
        {
            foreach (var key in consents.Keys)
            {
                if (GetConsent(key) != GDPREvents.CONSENT_TYPE.ACCEPTED) return true;
            }
            return false;
        }
    }

    // A member that is not one of the consent values comes from a damaged entry: it is left out,
    // so the target reads as never answered rather than as an answer the player never gave.
    public override void Init(JSONObject json)
    {
        consents = new Dictionary<string, GDPREvents.CONSENT_TYPE>();
        if (json is null) return;
        foreach (var key in json.Keys)
        {
            var member = json[key];
            if (member.IsNumber && Enum.IsDefined((GDPREvents.CONSENT_TYPE)member.AsInt))
            {
                consents[key] = (GDPREvents.CONSENT_TYPE)member.AsInt;
                continue;
            }
            KerrowLog.LogError(KerrowLog.LogSource.GDPR, "Stored consent for " + key + " is not a consent value:", member.ToString(), "(ignored)");
        }
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        foreach (var (key, consent) in consents) json.Add(key, (int)consent);
        return json;
    }

    public GDPREvents.CONSENT_TYPE GetConsent(string key)
    {
        if (!GDPRBridge.Instance.IsInEurope()) return GDPREvents.CONSENT_TYPE.ACCEPTED;
        return consents.TryGetValue(key, out var consent) ? consent : GDPREvents.CONSENT_TYPE.UNKNOWN;
    }

    // An unknown answer, or the one already stored, changes nothing.
    public bool SetConsent(string key, GDPREvents.CONSENT_TYPE consent)
    {
        if (consent == GDPREvents.CONSENT_TYPE.UNKNOWN) return false;
        if (consents.TryGetValue(key, out var stored) && stored == consent) return false;
        consents[key] = consent;
        return true;
    }
}
