/*
 * Feeds damaged store files to SavedSettings, some picked by hand and some made at random from a
 * valid store. Each is written to the store's path and read through the public calls; the outcome
 * is either readable settings or an empty store with the damaged bytes kept in a ".corrupt-1"
 * copy. Other tests cover text with lone surrogates, which is repaired on the way in so that
 * saving still works.
 */
using System.Text;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Tests.Storage;

// Damaged copies of a real store: whatever a disk or an editor did to it, reading it never throws,
// and a store that cannot be read whole is kept aside byte for byte while the game starts empty.
public sealed class SavedSettingsFuzzTests : IDisposable
{
    private const int Cases = 3000;

    /// <summary>
    /// Mixes plain text, JSON held inside strings and characters beyond ASCII, so that damage can
    /// hit escapes and multi-byte characters as well as simple letters.
    /// </summary>
    private static readonly Dictionary<string, string> RealStore = new()
    {
        ["Quillo_FIRST_VERSION_PLAYED_BY_USER"] = "1.0.0",
        ["Quillo_NormalCurrentLevel"] = "{\"data\":[{\"value\":12}],\"lifetime\":-1,\"date\":1700000000000}",
        ["Quillo_UserSession"] = "{\"data\":[{\"deviceId\":\"d1\",\"isAnonymous\":true}],\"lifetime\":-1,\"date\":1700000000000}",
        ["Quillo_key_for_keys"] = "[\"UserSession\",\"POOLED_REQUESTS\"]",
        ["Quillo_SelectedStringKey"] = "{\"data\":[{\"value\":\"skin_ünï 日本 🎈\"}],\"lifetime\":-1,\"date\":1}",
    };

    private readonly TempDataFolder folder = new();

    private string StorePath => folder.PathOf(SavedSettings.FileName);

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, byte[]> NamedDamage()
    {
        var real = SavedSettingsFile.Write(RealStore);
        var version = Encoding.UTF8.GetBytes("\"1.0.0\"");
        // The search includes the opening quote to match the value as a whole; adding 1 steps over
        // it to the first digit.
        var at = real.AsSpan().IndexOf(version) + 1;
        var ffInVersion = (byte[])real.Clone();
        ffInVersion[at] = 0xFF;
        return new TheoryData<string, byte[]>
        {
            { "0xFF over the first 1 of 1.0.0", ffInVersion },
            { "a lone high surrogate escape", Encoding.UTF8.GetBytes("{\"name\":\"a\\ud800b\"}") },
            { "a lone low surrogate escape in a key", Encoding.UTF8.GetBytes("{\"\\udc00\":\"1\"}") },
            { "an overlong UTF-8 form", [.. "{\"k\":\""u8, 0xC0, 0xAF, .. "\"}"u8] },
            { "a UTF-8 encoded surrogate", [.. "{\"k\":\""u8, 0xED, 0xA0, 0x80, .. "\"}"u8] },
            { "a cut multi-byte character", [.. "{\"k\":\""u8, 0xE6, 0x97, .. "\"}"u8] },
        };
    }

    [Theory]
    [MemberData(nameof(NamedDamage))]
    public void Store_with_text_that_cannot_be_read_is_set_aside_and_the_next_save_works(string damage, byte[] bytes)
    {
        File.WriteAllBytes(StorePath, bytes);
        // Capturing starts before HasKey, the first call here that touches the store, so the error
        // logged while reading is caught.
        using var log = new LogCapture();

        Assert.False(SavedSettings.HasKey("Quillo_FIRST_VERSION_PLAYED_BY_USER"), damage);

        Assert.Equal(bytes, File.ReadAllBytes(StorePath + ".corrupt-1"));
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains(".corrupt-1"));
        SavedSettings.SetString("Quillo_FIRST_VERSION_PLAYED_BY_USER", "1.0.0");
        Assert.True(SavedSettings.Save());
        // Reloading makes the next read come from the saved file and not from the values in
        // memory.
        SavedSettings.Reload();
        Assert.Equal("1.0.0", SavedSettings.GetString("Quillo_FIRST_VERSION_PLAYED_BY_USER"));
    }

    [Fact]
    public void Value_with_a_lone_surrogate_is_saved_with_a_replacement_character_instead_of_failing_the_save()
    {
        using var log = new LogCapture();

        SavedSettings.SetString("entry", "{\"data\":[{\"value\":\"a\ud800b\"}]}");

        Assert.True(SavedSettings.Save());
        Assert.Contains(log.At(LogLevel.Warning), line => line.Contains("entry") && line.Contains("lone surrogate"));
        SavedSettings.Reload();
        Assert.Equal("{\"data\":[{\"value\":\"a\uFFFDb\"}]}", SavedSettings.GetString("entry"));
    }

    // Only a surrogate without its partner is replaced, wherever it stands in a long text; a text
    // without one is kept as the very same string. (Built in code: an attribute's text cannot hold
    // a lone surrogate.)
    public static TheoryData<string, string?> SurrogateTexts() => new()
    {
        { "a long text with no surrogate at all, well past the width of one vector search: é ü 日本", null },
        { "a long text with a whole pair 🎈 only, well past the width of one vector search, and a 🦊", null },
        { "a pair 🎈 first, then past the width of one vector search a lone high \ud800", "a pair 🎈 first, then past the width of one vector search a lone high \uFFFD" },
        { "\udc00 a lone low one first, then a pair 🦊 and a high one before a letter \ud83ex", "\uFFFD a lone low one first, then a pair 🦊 and a high one before a letter \uFFFDx" },
    };

    [Theory]
    [MemberData(nameof(SurrogateTexts))]
    public void Only_lone_surrogates_are_replaced_in_a_stored_text(string text, string? stored)
    {
        var storable = SavedSettingsFile.Storable(text);

        // Null stands for "unchanged" and asks for the same instance, so an equal copy would fail.
        if (stored is null) Assert.Same(text, storable);
        else Assert.Equal(stored, storable);
    }

    [Fact]
    public void Damaged_stores_never_throw_and_are_either_read_or_kept_aside_whole()
    {
        // The fixed seed gives the same sequence of damage on each run, so a reported case number
        // can be reached again.
        var random = new Random(27);
        var real = SavedSettingsFile.Write(RealStore);
        for (var n = 0; n < Cases; n++)
        {
            var damaged = Damage(real, random, out var how);
            try
            {
                // Saving is tried on every 25th case, 120 of the 3000, which limits the extra disk
                // work.
                Check(damaged, saveToo: n % 25 == 0);
            }
            catch (Exception exception) when (exception is not Xunit.Sdk.XunitException)
            {
                // Failed assertions pass the filter and surface as they are; other exceptions are
                // reported here with the case number and the kind of damage.
                Assert.Fail("case " + n + " (" + how + ") threw " + exception);
            }
        }
    }

    /// <summary>
    /// Runs one damaged store through reading and, if asked, a save. It depends on no ".corrupt-1"
    /// file being left from an earlier case.
    /// </summary>
    private void Check(byte[] damaged, bool saveToo)
    {
        File.WriteAllBytes(StorePath, damaged);
        var aside = StorePath + ".corrupt-1";
        SavedSettings.Reload();
        foreach (var key in RealStore.Keys)
        {
            // The value is not compared, because damage can leave a readable store with different
            // text in it; the read only has to finish without throwing.
            if (SavedSettings.HasKey(key)) _ = SavedSettings.GetString(key);
        }
        var wasSetAside = File.Exists(aside);
        if (wasSetAside)
        {
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            // A store that was set aside must not be used in part, so even a key that survived the
            // damage has to be missing.
            Assert.False(SavedSettings.HasKey(RealStore.Keys.First()));
        }
        if (saveToo)
        {
            // Saving has to work after both outcomes, whether the store was read or set aside.
            SavedSettings.SetString("probe", "saved");
            Assert.True(SavedSettings.Save());
            SavedSettings.Reload();
            Assert.Equal("saved", SavedSettings.GetString("probe"));
        }
        // Removing the copy lets the next case use the same name and keeps its existence check
        // from seeing this one.
        if (wasSetAside) File.Delete(aside);
    }

    /// <summary>
    /// Picks one of seven kinds of damage and names it in how for the failure message. The draws
    /// share one generator, so adding or reordering a draw changes the later cases too.
    /// </summary>
    private static byte[] Damage(byte[] real, Random random, out string how)
    {
        switch (random.Next(7))
        {
            case 0:
                how = "bit flips";
                var flipped = (byte[])real.Clone();
                // One to three single-bit flips. The result may still be valid: flipping the
                // lowest bit of the digit 1 gives 0. Two flips can also hit the same bit and
                // cancel out.
                for (var i = random.Next(1, 4); i > 0; i--) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                return flipped;
            case 1:
                how = "truncation";
                // The length runs from 0 to one byte short, so an empty file can occur and a
                // complete one cannot.
                return real[..random.Next(real.Length)];
            case 2:
                how = "a byte that is no UTF-8";
                var bad = (byte[])real.Clone();
                bad[random.Next(bad.Length)] = (byte)random.Next(0x80, 0x100);
                return bad;
            case 3:
                how = "a lone surrogate escape";
                return WithValue(random, "\"x\\u" + (random.Next(2) == 0 ? "d8" : "dc") + random.Next(16 * 16).ToString("x2") + "y\"");
            case 4:
                how = "a value that is not text";
                // The last entry nests 300 arrays, to try depth as well as type.
                string[] values = ["5", "-1e9", "true", "null", "{\"a\":[1,{\"b\":2}]}", "[]", new string('[', 300) + new string(']', 300)];
                return WithValue(random, values[random.Next(values.Length)]);
            case 5:
                how = "a repeated key";
                // Cutting the store's first character, its opening brace, lets the rest follow the
                // repeated pair inside a single object.
                return Encoding.UTF8.GetBytes("{\"k\":\"1\",\"k\":\"2\"," + Encoding.UTF8.GetString(real)[1..]);
            default:
                how = "bytes spliced in";
                var spliced = new List<byte>(real);
                var extra = new byte[random.Next(1, 8)];
                random.NextBytes(extra);
                // The position is always before an existing byte, so the one to seven extra bytes
                // never land after the end.
                spliced.InsertRange(random.Next(spliced.Count), extra);
                return [.. spliced];
        }
    }

    // The real store with one of its values written as the given JSON.
    private static byte[] WithValue(Random random, string json)
    {
        // The keys are written without escaping, which holds as long as RealStore's keys contain
        // no quotes, backslashes or control characters.
        var keys = RealStore.Keys.ToArray();
        var replaced = keys[random.Next(keys.Length)];
        var text = new StringBuilder("{");
        foreach (var key in keys)
        {
            // A length above 1 means a pair already follows the opening brace, so a comma is due.
            if (text.Length > 1) text.Append(',');
            // Only the chosen value goes in verbatim, which lets it be something other than a
            // string; the others are encoded as JSON strings.
            var value = key == replaced ? json : System.Text.Json.JsonSerializer.Serialize(RealStore[key]);
            text.Append('"').Append(key).Append("\":").Append(value);
        }
        return Encoding.UTF8.GetBytes(text.Append('}').ToString());
    }
}

