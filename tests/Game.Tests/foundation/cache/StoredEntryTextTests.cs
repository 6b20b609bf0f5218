/*
 * Checks that CachedData.ToStoredText and ToJSON().ToString() agree, both on the text they give
 * and on refusing data nested too deeply. Entries supplies named factories, so a case builds its
 * entry only when it runs, with ValueEntry, ManyMembers and Nested making the shapes. The two
 * forms are compared with each other and not with a fixed text, so a change of format has to reach
 * both.
 */
using Quillo.Game.Tests.Foundation.Records;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Foundation.Cache;

// The store writes an entry straight from its fields; what it writes must be, byte for byte, the
// text of the entry's JSON form, whatever the entry holds.
public sealed class StoredEntryTextTests
{
    private const double Date = 1_767_000_000_000;

    /// <summary>
    /// Wraps the value as [{"value":v}], the form in which DataCache.CacheValue stores a single
    /// value.
    /// </summary>
    private static CachedData ValueEntry(JSONNode? value, long lifetime = -1, double date = Date)
    {
        var holder = new JSONObject();
        holder.Add("value", value);
        var array = new JSONArray();
        array.Add(holder);
        return new CachedData(array, lifetime, date);
    }

    private static JSONObject ManyMembers()
    {
        var json = new JSONObject();
        for (var i = 0; i < 12; i++) json.Add("member " + i, i % 2 == 0 ? new JSONNumber(i * 0.25) : new JSONString("é" + i));
        // Removing from the middle and then adding tests that both writers keep the same member
        // order; twelve members remain. Even numbers hold fractions or whole numbers, odd ones
        // non-ASCII text.
        json.Remove("member 3");
        json.Add("after removal", new JSONBool(false));
        return json;
    }

    /// <summary>
    /// Wraps the number 1 in that many arrays: depth 2 gives [[1]].
    /// </summary>
    private static JSONNode Nested(int depth)
    {
        JSONNode node = new JSONNumber(1);
        for (var i = 0; i < depth; i++)
        {
            var array = new JSONArray();
            array.Add(node);
            node = array;
        }
        return node;
    }

    /// <summary>
    /// In the last row the entry's object, the MaxDepth - 2 arrays and the innermost number make
    /// exactly MaxDepth levels.
    /// </summary>
    public static TheoryData<string, Func<CachedData>> Entries => new()
    {
        { "a level", () => ValueEntry(37) },
        { "zero", () => ValueEntry(0) },
        { "a negative number", () => ValueEntry(-5) },
        { "negative zero", () => ValueEntry(-0.0) },
        { "a fraction", () => ValueEntry(1.0 / 3) },
        { "a whole number past 15 digits", () => ValueEntry(1e15 + 2) },
        { "a huge number", () => ValueEntry(1.7e300) },
        { "not a number", () => ValueEntry(double.NaN) },
        { "a flag", () => ValueEntry(true) },
        { "an empty text", () => ValueEntry("") },
        { "unicode text", () => ValueEntry("ünïcödé 日本語 🎈") },
        { "text to escape", () => ValueEntry("quotes \" backslash \\ newline \n tab \t bell \u0007 end") },
        { "a large text", () => ValueEntry(new string('q', 40_000) + "🎈" + new string('\n', 300)) },
        { "no value", () => ValueEntry(null) },
        { "a null value", () => ValueEntry(new JSONNull()) },
        { "an object of many members", () => ValueEntry(ManyMembers()) },
        { "records", () => new CachedData(JSONExtensions.SetIntoJSONArray(new List<TestItem> { new() { id = "a" }, new() { id = "b\"c" } }), 3 * 3_600_000, Date) },
        { "an empty list", () => new CachedData(new JSONArray(), 0, Date) },
        { "no data", () => new CachedData(null, -1, Date) },
        { "a lifetime of months", () => ValueEntry(1, 2_592_000_000L * 13, Date) },
        { "the longest lifetime", () => ValueEntry(1, long.MaxValue, Date) },
        { "a date with a fraction", () => ValueEntry(1, -1, 1_700_000_000_000.5) },
        { "a date of 1970", () => ValueEntry(1, -1, 0) },
        { "data as deep as can be written", () => new CachedData(Nested(JSONNode.MaxDepth - 2), -1, Date) },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_stored_text_is_the_text_of_the_entrys_JSON(string what, Func<CachedData> make)
    {
        var entry = make();

        // A failure shows the case's name and not the texts, one of which runs past 40,000
        // characters.
        Assert.True(entry.ToJSON().ToString() == entry.ToStoredText(), what);
    }

    [Fact]
    public void Data_too_deep_to_write_is_refused_as_the_JSON_form_refuses_it()
    {
        // Two arrays deeper than the deepest case in Entries. Both writers must throw the same
        // exception type with the same message.
        var entry = new CachedData(Nested(JSONNode.MaxDepth), -1, Date);

        var expected = Assert.Throws<InvalidOperationException>(() => entry.ToJSON().ToString());
        var actual = Assert.Throws<InvalidOperationException>(() => entry.ToStoredText());
        Assert.Equal(expected.Message, actual.Message);
    }
}
