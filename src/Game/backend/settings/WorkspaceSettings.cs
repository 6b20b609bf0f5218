using Quillo.Engine.Async;
using Tolvar.Services.DevTools;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.Settings;

// Which backend the app talks to and how. Loaded once from the cache or, on a first run, from the
// packaged "workspace_settings.json", and kept in the cache for good.
public class WorkspaceSettings : JSONBasedClass
{
    public enum ENVIRONMENT
    {
        STAGE = 0,
        PRODUCTION = 1,
        LOCAL = 2,
    }

    public const string CACHE_KEY = "WORKSPACE_SETTINGS";
    public const string FILE_PATH = "workspace_settings.json";

    // The API hosts are deployment settings (the ServerHostSettings asset); these variables override them.
    public const string StageHostVariable = "QUILLO_STAGE_API_HOST";
    public const string ProductionHostVariable = "QUILLO_PRODUCTION_API_HOST";
    public const string UnknownEnvironment = "You have to specifie your environment in the Tolvar Admin Editor Settings Window.";

    private const string EnvironmentSymbolKey = "ENVIRONMENT";

    public ENVIRONMENT Environment { get; set; } = ENVIRONMENT.STAGE;

    public string LocalIP { get; set; } = "";

    // Counted in seconds by the web layer: the default allows a request 5000 seconds.
    public int RequestTimeout { get; set; } = 5000;

    public List<string> CustomSymbols { get; set; } = [];

    public string? BuildTeamName { get; set; }

    // The project folder under which the build team writes the build pipeline's files; none, none written.
    public string? BuildFilesFolder { get; set; }

    // A first run reads the packaged file (a missing one gives the defaults) and stores what it read.
    public static Promise<WorkspaceSettings> Get()
    {
        var cached = DataCache.GetOne<WorkspaceSettings>(CACHE_KEY);
        if (cached is not null) return Promise<WorkspaceSettings>.Resolved(cached);
        return PackagedFiles.GetObject(FILE_PATH)
            .Catch(_ => (JSONObject?)null)
            .Then(json =>
            {
                var settings = new WorkspaceSettings();
                if (json is not null) settings.Init(json);
                settings.Save().Done();
                return Promise<WorkspaceSettings>.Resolved(settings);
            });
    }

    // The build's own environment, which cache keys and packaged-file names use, whatever is stored.
    public static ENVIRONMENT GetEnvironment() => ENVIRONMENT.PRODUCTION;

    public string GetUrl(ENVIRONMENT? environment = null)
    {
        return (environment ?? Environment) switch
        {
            ENVIRONMENT.LOCAL => "https://" + LocalIP + ":3000",
            ENVIRONMENT.STAGE => "https://" + HostOf(StageHostVariable, ServerHostSettings.Instance.stageHost),
            ENVIRONMENT.PRODUCTION => "https://" + HostOf(ProductionHostVariable, ServerHostSettings.Instance.productionHost),
            _ => throw new InvalidOperationException(UnknownEnvironment),
        };
    }

    public string GetEnvironmentSymbol() => Environment switch
    {
        ENVIRONMENT.STAGE => "PN_STAGE",
        ENVIRONMENT.PRODUCTION => "PN_PRODUCTION",
        ENVIRONMENT.LOCAL => "PN_LOCAL",
        _ => "",
    };

    // The editor sends "customSymbols" as an object of symbol -> on/off; the stored form is a list.
    public Promise Save(JSONObject? json = null)
    {
        if (json is not null) Init(json);
        return SymbolsManager.Get().Then(symbols =>
        {
            symbols.SetDependentSymbol(EnvironmentSymbolKey, GetEnvironmentSymbol());
            if (json is not null && json["customSymbols"] is JSONObject switches) ApplySymbolSwitches(symbols, switches);
            DataCache.CacheOne(CACHE_KEY, this, -1, TIME_UNIT.Milliseconds, true);
            PackagedFiles.SaveObject(FILE_PATH, ToJSON());
            symbols.Save();
            return Promise.Resolved();
        });
    }

    public override void Init(JSONObject json)
    {
        if (json == null) return;
        if (json.Has("environment")) Environment = EnvironmentNamed(json["environment"].Value) ?? Environment;
        if (json.Has("localIP")) LocalIP = json["localIP"].Value;
        if (json.Has("requestTimeout")) RequestTimeout = json["requestTimeout"].AsInt;
        if (json.Has("buildTeamName")) BuildTeamName = json["buildTeamName"].Value;
        if (json.Has("buildFilesFolder")) BuildFilesFolder = json["buildFilesFolder"].Value;
        if (json.Has("customSymbols") && json["customSymbols"] is JSONArray symbols)
        {
            CustomSymbols = symbols.Children.Select(symbol => symbol.Value).ToList();
        }
    }

    public override JSONObject ToJSON()
    {
        var json = new JSONObject();
        json["environment"] = Environment.ToString();
        json["requestTimeout"] = RequestTimeout;
        json.Add("buildTeamName", BuildTeamName);
        json.Add("buildFilesFolder", BuildFilesFolder);
        var symbols = new JSONArray();
        foreach (var symbol in CustomSymbols) symbols.Add(symbol);
        json.Add("customSymbols", symbols);
        if (LocalIP is not null) json["localIP"] = LocalIP;
        return json;
    }

    // Names are matched exactly: "production" is not PRODUCTION.
    private static ENVIRONMENT? EnvironmentNamed(string name)
    {
        foreach (var environment in (ENVIRONMENT[])[ENVIRONMENT.STAGE, ENVIRONMENT.PRODUCTION, ENVIRONMENT.LOCAL])
        {
            if (environment.ToString() == name) return environment;
        }
        return null;
    }

    private void ApplySymbolSwitches(SymbolsManager symbols, JSONObject switches)
    {
        foreach (var symbol in CustomSymbols)
        {
            if (!switches.Has(symbol)) symbols.RemoveIndependentSymbol(symbol);
        }
        CustomSymbols.Clear();
        foreach (var name in switches.Keys)
        {
            CustomSymbols.Add(name);
            symbols.AffectIndependentSymbol(name, switches[name].AsBool);
        }
    }

    private static string HostOf(string variable, string fallback)
    {
        var host = System.Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(host)) return host.Trim();
        // A deployment that names no host gets one that never resolves, rather than an empty address.
        return string.IsNullOrWhiteSpace(fallback) ? "unset-host.invalid" : fallback.Trim();
    }
}
