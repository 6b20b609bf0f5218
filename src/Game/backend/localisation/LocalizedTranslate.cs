using Quillo.Engine.Async;
using Tolvar.Services.Backend;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Packaged;
using Tolvar.Tools.Web;

namespace Tolvar.Services.DevTools.Language;

// The process-wide translations: text key -> its texts by language, filled from a packaged document
// (or, without one, from a backend route). Until the document is read every lookup answers its key.
public class LocalizedTranslate
{
    public const string NotInitialized = "LocalizedTranslate not initialized.";
    public const string InvalidContent = "Invalid Content.";

    private const int BackendTimeout = 5000;

    private static LocalizedTranslate? _instance;

    private readonly Dictionary<string, WordTranslation> _translates = new();
    private readonly string? _routeToBack;
    private bool _backfailed;

    private LocalizedTranslate(string? route, string? path)
    {
        _routeToBack = route;
        if (path is null)
        {
            LoadFromBackend().Done();
            return;
        }
        PackagedFiles.GetFile(path)
            .Then(text =>
            {
                var document = JSONNode.Parse(text) ?? throw new FormatException(InvalidContent);
                Fill(document.AsObject ?? throw new FormatException(InvalidContent), null);
            })
            .Catch(error => KerrowLog.LogError(error));
    }

    public static bool IsInitialized => _instance is not null;

    // Later calls answer the service made by the first one; their arguments are not used.
    public static LocalizedTranslate? Init(string? route, string? path)
    {
        if (_instance is not null) return _instance;
        if (route is null && path is null) return null;
        _instance = new LocalizedTranslate(route, path);
        return _instance;
    }

    // The text of the key in the language (the device's by default), its English text when it has
    // none in that language, and the key itself when the key is unknown.
    public static string GetLocalized(string key, string? language = null)
    {
        var service = _instance ?? throw new InvalidOperationException(NotInitialized);
        if (service._backfailed) service.LoadFromBackend().Done();
        language ??= LanguageConverter.GetFromDictionnary(true);
        return service._translates.TryGetValue(key, out var entry) ? entry.TryGetTranslation(language) ?? key : key;
    }

    // Replaces the translations with the "data" of the route's answer; false when there is no route or
    // the load failed, which leaves the translations as they were and makes the next lookup try again.
    public Promise<bool> LoadFromBackend()
    {
        if (_routeToBack is null) return Promise<bool>.Resolved(false);
        return WebRequest.PostRequest(_routeToBack, new JSONObject(), BackendTimeout)
            .Then(answer =>
            {
                var response = new APIResponse(answer as JSONObject ?? throw new FormatException(InvalidContent));
                if (!response.IsSuccess || response.Data is null) throw new FormatException(InvalidContent);
                _backfailed = false;
                _translates.Clear();
                Fill(response.Data, null);
                return Promise<bool>.Resolved(true);
            })
            .Catch(error =>
            {
                _backfailed = true;
                KerrowLog.LogError(error);
                return false;
            });
    }

    internal static void ForgetForRestart() => _instance = null;

    // An object whose first member holds an object is a group: its entries take its name and "_" in
    // front (only the innermost group's name). Members that hold no object, or an empty one, carry no text.
    private void Fill(JSONObject group, string? prefix)
    {
        foreach (var (name, value) in group)
        {
            if (value is not JSONObject member || member.Count == 0) continue;
            if (member[0] is JSONObject)
            {
                Fill(member, name);
                continue;
            }
            var key = string.IsNullOrEmpty(prefix) ? name : prefix + "_" + name;
            _translates.Add(key, new WordTranslation(member));
        }
    }
}
