/*
 * Covers the placeholder node that indexing a missing member or position returns in place of a
 * null reference. The placeholder remembers where it was asked for, so a write through it, or a
 * read that has to settle on a value, puts a real node into the parent. Casts and text reads leave
 * the parent alone. Once it has inserted something, further writes through the same placeholder do
 * not reach the parent.
 */
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

public class JSONPlaceholderTests
{
    [Fact]
    public void Reading_a_missing_member_changes_nothing_until_an_inserting_read()
    {
        var obj = (JSONObject)JSONNode.Parse("{\"a\":1}")!;

        var missing = obj["m"];

        // The placeholder is a real object that the overloaded == reports as null, which is why
        // members can be read from it on the next lines.
        Assert.True(IsNull(missing));
        Assert.Equal("", missing.AsString);
        Assert.Equal("", missing.Value);
        Assert.Null((string?)missing);
        Assert.Equal(0, (int)missing);
        Assert.False((bool)missing);
        Assert.Equal("{\"a\":1}", obj.ToString());

        // AsInt gives the same 0 as the cast above, but it also stores that 0 in the parent.
        Assert.Equal(0, missing.AsInt);
        Assert.Equal("{\"a\":1,\"m\":0}", obj.ToString());
    }

    // Kept apart so the compiler does not treat the node as null after the test.
    private static bool IsNull(JSONNode node) => node == null;

    /// <summary>
    /// Each read inserts the default of the kind asked for: zero, false or an empty container.
    /// </summary>
    public static TheoryData<Func<JSONNode, object>, string> InsertingReads => new()
    {
        { n => n.AsInt, "{\"m\":0}" },
        { n => n.AsLong, "{\"m\":0}" },
        { n => n.AsFloat, "{\"m\":0}" },
        { n => n.AsDouble, "{\"m\":0}" },
        { n => n.AsBool, "{\"m\":false}" },
        { n => n.AsArray!, "{\"m\":[]}" },
        { n => n.AsObject!, "{\"m\":{}}" },
    };

    [Theory]
    [MemberData(nameof(InsertingReads))]
    public void Inserting_reads_leave_the_member_in_the_object(Func<JSONNode, object> read, string expected)
    {
        var obj = new JSONObject();

        read(obj["m"]);

        Assert.Equal(expected, obj.ToString());
    }

    /// <summary>
    /// The kind of access decides what is created: a name or a two-argument Add makes an object, a
    /// position or a one-argument Add makes an array. In the chained row the innermost write makes
    /// both levels appear. Setting Value to an empty text inserts nothing.
    /// </summary>
    public static TheoryData<Action<JSONNode>, string> Writes => new()
    {
        { n => n["x"] = 5, "{\"m\":{\"x\":5}}" },
        { n => n[0] = 5, "{\"m\":[5]}" },
        { n => n.Add("x", "v"), "{\"m\":{\"x\":\"v\"}}" },
        { n => n.Add(true), "{\"m\":[true]}" },
        { n => n.AsInt = 7, "{\"m\":7}" },
        { n => n.AsLong = 2592000000, "{\"m\":2592000000}" },
        { n => n.AsFloat = 0.5f, "{\"m\":0.5}" },
        { n => n.AsBool = true, "{\"m\":true}" },
        { n => n.Value = "text", "{\"m\":\"text\"}" },
        { n => n.AsString = "text", "{\"m\":\"text\"}" },
        { n => n["a"]["b"] = 1, "{\"m\":{\"a\":{\"b\":1}}}" },
        { n => n.Value = "", "{}" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_through_a_placeholder_inserts_the_value_into_its_parent(Action<JSONNode> write, string expected)
    {
        var obj = new JSONObject();

        write(obj["m"]);

        Assert.Equal(expected, obj.ToString());
    }

    [Fact]
    public void A_placeholder_inserts_only_once()
    {
        var obj = new JSONObject();
        var missing = obj["m"];

        missing.AsInt = 1;
        missing.AsInt = 2;
        // Neither this write nor the one before it gets through, because the first assignment has
        // used up the placeholder.
        missing["x"] = 3;

        Assert.Equal("{\"m\":1}", obj.ToString());
    }

    [Fact]
    public void Missing_array_positions_append_when_written()
    {
        var array = (JSONArray)JSONNode.Parse("[1,2,3]")!;

        Assert.True(array[10] == null);
        Assert.True(array[-1] == null);
        // Position 10 is past the end, so the value is appended as the fourth element and no gap
        // is filled. A negative position and a name behave the same way.
        array[10] = 5;
        array[-1].AsInt = 6;
        array["ignored"] = 7;

        Assert.Equal("[1,2,3,5,6,7]", array.ToString());
    }

    [Fact]
    public void Nodes_without_members_answer_placeholders_that_write_nowhere()
    {
        var obj = (JSONObject)JSONNode.Parse("{\"s\":\"x\"}")!;

        Assert.True(obj["s"]["k"] == null);
        Assert.True(obj["s"][0]["deeper"] == null);
        Assert.True(obj[5] == null);
        // A string node has no members, so the placeholder it answers has no container to insert
        // into and the value is dropped. The same goes for a position past the end of an object,
        // which offers no name to store under.
        obj["s"]["k"] = 1;
        obj[5].AsInt = 2;
        Assert.Equal("{\"s\":\"x\"}", obj.ToString());
        Assert.Null(obj["s"].AsArray);
        Assert.Null(obj["s"].AsObject);
        // A valid position on an object gives the very node that its name gives.
        Assert.Same(obj["s"], obj[0]);
    }
}
