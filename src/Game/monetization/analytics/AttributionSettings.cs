using Tolvar.Tools.Singletons;

namespace Tolvar.Services.ExternalServices.Analytics;

// The attribution SDK's API key: 32 upper-case letters and digits, a setting of the build. The
// shipped asset holds a placeholder.
public class AttributionSettings : ScriptableSingleton<AttributionSettings>
{
    public string apiKey = "";
}
