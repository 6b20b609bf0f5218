/*
 * Holds the symbols in memory and, on each save, writes them to DataCache and to a packaged file.
 * Get answers the cached store first, then one built from the file, then an empty one. Changes to
 * dependent symbols and batches of independent ones save themselves, while the methods for a
 * single independent symbol leave the call to Save to their caller.
 */
using Quillo.Engine.Async;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;
using Tolvar.Tools.Packaged;

namespace Tolvar.Services.DevTools;

// The build's define symbols: independent ones, each on or off, and one dependent symbol per key
// (the key "ENVIRONMENT" holds "PN_STAGE", "PN_PRODUCTION" or "PN_LOCAL"). Every save also forms the
// define line, which the build tooling outside this program applies.
public class SymbolsManager : JSONBasedClass
{
    public const string CACHE_KEY = "SYMBOLS";
    public const string FILE_PATH = "symbols.json";

    private readonly List<string> _independentSymbols = [];
    /// <summary>
    /// Keeps keys in the order they were first set, which is also their order in the JSON and the
    /// define line; a new value for a known key keeps its place.
    /// </summary>
    private readonly OrderedDictionary<string, string> _dependentSymbols = new();

    public SymbolsManager()
    {
    }

    public SymbolsManager(JSONObject? json)
    {
        // A null json is accepted: Init checks for it, leaves both collections empty and still
        // saves.
        Init(json!);
    }

    // The line formed by the last save; none when there are no symbols at all.
    public string? DefineLine { get; private set; }

    public static Promise<SymbolsManager> Get()
    {
        var cached = DataCache.GetOne<SymbolsManager>(CACHE_KEY);
        if (cached is not null) return Promise<SymbolsManager>.Resolved(cached);
        return PackagedFiles.GetObject(FILE_PATH)
            .Then(json => Promise<SymbolsManager>.Resolved(new SymbolsManager(json)))
            .Catch(_ =>
            {
                // When the file gives no store, the empty one is saved at once, so a later Get
                // finds it in the cache.
                var empty = new SymbolsManager();
                empty.Save();
                return empty;
            });
    }

    public void Save()
    {
        // The lifetime of -1 never expires, and the final true keeps the key off the list that
        // DataCache.RemoveAll works through.
        DataCache.CacheOne(CACHE_KEY, this, -1, TIME_UNIT.Milliseconds, true);
        PackagedFiles.SaveObject(FILE_PATH, ToJSON());
        DefineLine = FormDefineLine();
    }

    public void AddIndependentSymbol(string symbol) => AffectIndependentSymbol(symbol, true);

    public void RemoveIndependentSymbol(string symbol) => AffectIndependentSymbol(symbol, false);

    /// <summary>
    /// Repeating a switch changes nothing: an active symbol is not added twice and removing an
    /// absent one is ignored. DefineLine and the stored copies stay as they were until Save runs.
    /// </summary>
    public void AffectIndependentSymbol(string symbol, bool isActive)
    {
        if (isActive)
        {
            if (!_independentSymbols.Contains(symbol)) _independentSymbols.Add(symbol);
            return;
        }
        _independentSymbols.Remove(symbol);
    }

    // A symbol named twice is refused before anything changes.
    public void AddIndependentSymbols(IEnumerable<string> symbols) => AffectIndependentSymbols(SwitchesOf(symbols, true));

    public void RemoveIndependentSymbols(IEnumerable<string> symbols) => AffectIndependentSymbols(SwitchesOf(symbols, false));

    public void AffectIndependentSymbols(Dictionary<string, bool> symbols)
    {
        // All switches are applied before the single Save, so a batch is written once.
        foreach (var (symbol, isActive) in symbols) AffectIndependentSymbol(symbol, isActive);
        Save();
    }

    public bool ContainsIndependentSymbol(string symbol) => _independentSymbols.Contains(symbol);

    public void SetDependentSymbol(string key, string? symbol)
    {
        // An empty symbol removes the key, since storing it would leave an empty part between the
        // semicolons of the define line.
        if (string.IsNullOrEmpty(symbol))
        {
            RemoveDependentSymbol(key);
            return;
        }
        _dependentSymbols[key] = symbol;
        Save();
    }

    public void RemoveDependentSymbol(string key)
    {
        _dependentSymbols.Remove(key);
        Save();
    }

    public string GetDependentSymbol(string key) => _dependentSymbols.GetValueOrDefault(key) ?? "";

    // Building a store from JSON saves it at once, so reading it back also writes it back.
    public override void Init(JSONObject json)
    {
        if (json != null && json.Has("independentSymbols"))
        {
            _independentSymbols.Clear();
            foreach (var symbol in json["independentSymbols"].Children) _independentSymbols.Add(symbol.Value);
        }
        // A member missing from the JSON leaves its collection untouched, while one that is
        // present replaces it; a "dependentSymbols" that is not an object just empties the
        // dictionary.
        if (json != null && json.Has("dependentSymbols"))
        {
            _dependentSymbols.Clear();
            if (json["dependentSymbols"] is JSONObject dependent)
            {
                foreach (var key in dependent.Keys) _dependentSymbols[key] = dependent[key].Value;
            }
        }
        Save();
    }

    /// <summary>
    /// Both members are written even when empty, so Init reading this back clears what it held
    /// before.
    /// </summary>
    public override JSONObject ToJSON()
    {
        var independent = new JSONArray();
        foreach (var symbol in _independentSymbols) independent.Add(symbol);
        var dependent = new JSONObject();
        foreach (var (key, symbol) in _dependentSymbols) dependent.Add(key, symbol);
        var json = new JSONObject();
        json.Add("independentSymbols", independent);
        json.Add("dependentSymbols", dependent);
        return json;
    }

    private static Dictionary<string, bool> SwitchesOf(IEnumerable<string> symbols, bool isActive)
    {
        var switches = new Dictionary<string, bool>();
        // Add throws on a repeated key, where the indexer would silently overwrite it.
        foreach (var symbol in symbols) switches.Add(symbol, isActive);
        return switches;
    }

    /// <summary>
    /// Independent symbols come first, then the dependent values without their keys: A and B with
    /// ENVIRONMENT set to PN_STAGE give "A;B;PN_STAGE". An empty group adds no part, so no stray
    /// semicolon appears.
    /// </summary>
    private string? FormDefineLine()
    {
        var parts = new List<string>();
        if (_independentSymbols.Count > 0) parts.Add(string.Join(";", _independentSymbols));
        if (_dependentSymbols.Count > 0) parts.Add(string.Join(";", _dependentSymbols.Values));
        return parts.Count == 0 ? null : string.Join(";", parts);
    }
}
