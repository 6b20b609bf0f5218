/*
 * Corrupts stored copies of three cache entries and checks that a read returns instead of
 * throwing, and that a changed reading is explained by a logged error or by the damaged text
 * itself. CacheIntactEntries writes the originals through DataCache, Damage makes one change per
 * case, and IsWellFormed judges the result with System.Text.Json, independently of the game's own
 * parser. Two theories beside the fuzz test pin what is logged for hand-written entries. The tests
 * put text straight into the saved-settings store, so whatever the cache holds in memory must be
 * forgotten before a read can see it.
 */
using System.Text;
using System.Text.Json;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;
using Tolvar.Services.Backend;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Cache;

// Damaged copies of real cache entries: a read never throws, and a read that comes out other than
// the intact entry gave is either what a well-formed entry of that kind says, or logged with the key.
public sealed class CacheEntryFuzzTests : IDisposable
{
    /// <summary>
    /// Per entry, so three entries give 3600 damaged reads; with six equally likely kinds of
    /// damage, about 200 of each kind per entry.
    /// </summary>
    private const int CasesPerEntry = 1200;

    private readonly CacheTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Key lacks the cache prefix. Read reduces the result to text so that two readings compare as
    /// strings. HoldsItsKind is handed a JSON array only, since the method of the same name below
    /// unwraps other forms first.
    /// </summary>
    private sealed record Entry(string Key, Func<string> Read, Func<JsonElement, bool> HoldsItsKind);

    /// <summary>
    /// Only the first element counts here. The length test must precede data[0], and the object
    /// test must precede TryGetProperty, because System.Text.Json throws on a missing index or a
    /// non-object.
    /// </summary>
    private static readonly Entry CurrentLevel = new(
        "NormalCurrentLevel",
        () => new ModeEnabler { mode = LevelsManager.GameMode.Normal }.GetCurrentLevel(true).ToString(),
        data => data.GetArrayLength() > 0 && data[0].ValueKind == JsonValueKind.Object
            && data[0].TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.Number);

    /// <summary>
    /// All is true for an empty list, so data of [] counts as well formed, and reading it as "none"
    /// is no silent change.
    /// </summary>
    private static readonly Entry Achievement = new(
        "ACHIEVEMENTS_levels",
        () => DataCache.GetOne<Achievement>("ACHIEVEMENTS_levels")?.ToJSON().ToString() ?? "none",
        data => data.EnumerateArray().All(element => element.ValueKind == JsonValueKind.Object));

    /// <summary>
    /// A null list reads as "none" and an empty one as an empty string, so the two stay
    /// distinguishable.
    /// </summary>
    private static readonly Entry RequestPool = new(
        "POOLED_REQUESTS",
        () => string.Join("|", DataCache.GetList<APIRequest>("POOLED_REQUESTS")?.Select(request => request.ToJSON().ToString()) ?? ["none"]),
        data => data.EnumerateArray().All(element => element.ValueKind == JsonValueKind.Object));

    [Fact]
    public void Damaged_entries_are_read_as_what_they_say_or_logged_with_their_key()
    {
        CacheIntactEntries();
        // The fixed seed makes a failure repeatable. The three entries share this one sequence, so
        // another draw in Damage or a reordered entry changes the cases that follow.
        var random = new Random(27);
        var silentChanges = new List<string>();
        foreach (var entry in new[] { CurrentLevel, Achievement, RequestPool })
        {
            var storedKey = world.Prefix + "_" + entry.Key;
            // Taken before the first damage and never written back: each case damages this text
            // afresh, so damage does not pile up.
            var intact = SavedSettings.GetString(storedKey);
            // The baseline must be parsed from the stored text, as the damaged readings are, not
            // answered from what CacheIntactEntries left in memory.
            ForgetMemory();
            var intactReading = entry.Read();
            for (var n = 0; n < CasesPerEntry; n++)
            {
                var damaged = Damage(intact, random);
                SavedSettings.SetString(storedKey, damaged);
                ForgetMemory();
                // Cleared per case, or an error from an earlier case with the same key would
                // excuse this one.
                world.Log.Clear();
                string reading;
                try
                {
                    reading = entry.Read();
                }
                catch (Exception exception)
                {
                    throw new Xunit.Sdk.XunitException(entry.Key + " <" + damaged + "> threw " + exception);
                }
                var isLogged = world.Log.At(LogLevel.Error).Any(line => line.Contains(storedKey));
                // A flipped bit that turns the stored 12 into 13 leaves a well-formed entry, so a
                // new reading is accepted without a log line. Silent changes are collected over
                // the whole run, whereas a throw ends it at once.
                if (reading != intactReading && !isLogged && !IsWellFormed(damaged, entry)) silentChanges.Add(entry.Key + " <" + damaged + "> read as " + reading);
            }
        }
        Assert.True(silentChanges.Count == 0, silentChanges.Count + " damaged entries changed a value silently:\n" + string.Join("\n", silentChanges.Take(10)));
    }

    [Theory]
    [InlineData("", "the stored text is empty")]
    [InlineData("{\"data\":[{\"value\":\"twelve\"}],\"lifetime\":-1,\"date\":1}", "holds a text \"twelve\", not a number")]
    [InlineData("{\"data\":[{}],\"lifetime\":-1,\"date\":1}", "holds no value, not a number")]
    [InlineData("{\"data\":[],\"lifetime\":-1,\"date\":1}", "holds an empty list")]
    [InlineData("{\"data\":[5],\"lifetime\":-1,\"date\":1}", "its first element is a number, not an object")]
    [InlineData("{\"data\":true,\"lifetime\":-1,\"date\":1}", "holds a flag as its data")]
    [InlineData("{\"dbta\":[{\"value\":12}],\"lifetime\":-1,\"date\":1}", "holds no data")]
    [InlineData("{\"data\":[{\"value\":12}],\"lifetime\":\"forever\",\"date\":1}", "has no lifetime")]
    [InlineData("{\"data\":[{\"value\":1,2}],\"lifetime\":-1,\"date\":1}", "is not in the form the cache writes")]
    public void A_current_level_entry_of_the_wrong_kind_is_logged_with_its_key(string stored, string problem)
    {
        SavedSettings.SetString(world.Prefix + "_NormalCurrentLevel", stored);
        var mode = new ModeEnabler { mode = LevelsManager.GameMode.Normal };

        var level = mode.GetCurrentLevel(true);
        // The second read is there for Assert.Single below: two reads of the same bad entry may
        // log its key just once.
        mode.GetCurrentLevel(true);

        Assert.InRange(level, 1, 12);
        var logged = Assert.Single(world.Log.At(LogLevel.Error), line => line.Contains(world.Prefix + "_NormalCurrentLevel"));
        Assert.True(logged.Contains(problem), logged);
    }

    [Theory]
    [InlineData("{\"data\":[{\"route\":\"/a\"},7,{\"route\":\"/b\"}],\"lifetime\":-1,\"date\":1}", "POOLED_REQUESTS", "element 1 is a number, not a APIRequest")]
    [InlineData("{\"data\":[\"levels\"],\"lifetime\":-1,\"date\":1}", "ACHIEVEMENTS_levels", "its first element is a text, not a Achievement")]
    public void Record_entries_whose_elements_are_no_records_are_logged_with_their_key(string stored, string key, string problem)
    {
        SavedSettings.SetString(world.Prefix + "_" + key, stored);

        // The key picks the reader: the pool is read as a list, so a bad element after a good one
        // is reached, while the achievement is read as a single record.
        if (key == "POOLED_REQUESTS") DataCache.GetList<APIRequest>(key);
        else DataCache.GetOne<Achievement>(key);

        Assert.Contains(world.Log.At(LogLevel.Error), line => line.Contains(world.Prefix + "_" + key) && line.Contains(problem));
    }

    private void CacheIntactEntries()
    {
        // A lifetime of -1 does not run out, so in the loop a changed reading comes from the
        // damage and not from expiry.
        DataCache.CacheValue(CurrentLevel.Key, 12, -1, TIME_UNIT.Milliseconds, keepOnLogout: true);
        var achievements = JSON.Parse(CacheTestWorld.Shipped("achievements.json"))![0]["levels"].AsObject!;
        DataCache.CacheJSONObject(Achievement.Key, achievements, -1);
        var pool = new List<APIRequest>
        {
            new("/money_transaction/earn", JSON.Parse("{\"amount\":5,\"currency\":\"COIN\"}")!.AsObject),
            new("/admin/shop/product/get/all", null, false),
        };
        DataCache.CacheList(RequestPool.Key, pool, -1);
    }

    /// <summary>
    /// Leaves the saved settings as they are, unlike CacheTestWorld.Restart, which also reloads
    /// them; the damaged text just set is therefore what the next read finds.
    /// </summary>
    private static void ForgetMemory() => DataCache.ForgetMemoryForRestart();

    // Strict JSON of the stored entry's form whose data holds what the entry's reader asks for. The
    // cache writes control characters other than the classic ones raw, as JSON does not: those are
    // taken as escaped.
    private static bool IsWellFormed(string text, Entry entry)
    {
        var asJson = System.Text.RegularExpressions.Regex.Replace(text, "[\x00-\x08\x0B\x0E-\x1F]", match => "\\u" + ((int)match.Value[0]).ToString("x4"));
        try
        {
            using var document = JsonDocument.Parse(asJson);
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below does not take.
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("data", out var data) && HoldsItsKind(data, entry)
                && root.TryGetProperty("lifetime", out var lifetime) && lifetime.ValueKind == JsonValueKind.Number
                && root.TryGetProperty("date", out var date) && date.ValueKind == JsonValueKind.Number;
        }
        catch (JsonException)
        {
            // Also reached when data is a text that is not JSON itself, since HoldsItsKind parses
            // it within this try.
            return false;
        }
    }

    // The data is a list, an object standing for a list of one, or a text holding the JSON of either.
    private static bool HoldsItsKind(JsonElement data, Entry entry)
    {
        if (data.ValueKind == JsonValueKind.Object)
        {
            using var listOfOne = JsonDocument.Parse("[" + data.GetRawText() + "]");
            return HoldsItsKind(listOfOne.RootElement.Clone(), entry);
        }
        if (data.ValueKind == JsonValueKind.String)
        {
            using var held = JsonDocument.Parse(data.GetString()!);
            return HoldsItsKind(held.RootElement.Clone(), entry);
        }
        return data.ValueKind == JsonValueKind.Array && entry.HoldsItsKind(data);
    }

    /// <summary>
    /// Makes one change to a copy of the text, which must not be empty: the first three cases index
    /// into it or shorten it.
    /// </summary>
    private static string Damage(string intact, Random random)
    {
        var text = new StringBuilder(intact);
        switch (random.Next(6))
        {
            case 0:
                var at = random.Next(text.Length);
                // Flips one of the low seven bits, so the character does change: '2' (0x32)
                // becomes '3' with bit 0 and 'r' with bit 6.
                text[at] = (char)(text[at] ^ (1 << random.Next(7)));
                break;
            case 1:
                // The upper bound is exclusive, so at least one character goes and possibly all of
                // them.
                text.Length = random.Next(text.Length);
                break;
            case 2:
                text.Remove(random.Next(text.Length), 1);
                break;
            case 3:
                const string jsonish = "{}[]:,\"\\ 0-9.eatrufln";
                text.Insert(random.Next(text.Length + 1), jsonish[random.Next(jsonish.Length)]);
                break;
            case 4:
                string[] kinds = ["\"12\"", "\"twelve\"", "true", "null", "[]", "{}", "[12]", "1e9", "-3"];
                var number = FindNumber(intact, random);
                // Positions found in the intact text hold here because nothing has been edited
                // yet. The pattern does not match null, so a text without numbers comes back
                // unchanged.
                if (number is var (start, length)) text.Remove(start, length).Insert(start, kinds[random.Next(kinds.Length)]);
                break;
            default:
                string[] data = ["5", "\"text\"", "true", "{}", "[]", "[5]", "[\"a\"]", "[[1]]", "\"[{\\\"value\\\":3}]\""];
                // Skips the seven characters of "data": to reach the value. The cut relies on the
                // stored order, data directly before lifetime:
                // {"data":[{"value":12}],"lifetime":-1 becomes {"data":5,"lifetime":-1.
                var dataAt = intact.IndexOf("\"data\":", StringComparison.Ordinal) + 7;
                var lifetimeAt = intact.IndexOf(",\"lifetime\"", StringComparison.Ordinal);
                text.Remove(dataAt, lifetimeAt - dataAt).Insert(dataAt, data[random.Next(data.Length)]);
                break;
        }
        return text.ToString();
    }

    // The place of a number token in the text, picked at random among them.
    private static (int Start, int Length)? FindNumber(string text, Random random)
    {
        // A number must directly follow a colon, bracket or comma, which passes over digits within
        // a word. The level entry offers three: its value, lifetime and date.
        var numbers = System.Text.RegularExpressions.Regex.Matches(text, "(?<=[:\\[,])-?[0-9][0-9.e]*");
        if (numbers.Count == 0) return null;
        var picked = numbers[random.Next(numbers.Count)];
        return (picked.Index, picked.Length);
    }
}
