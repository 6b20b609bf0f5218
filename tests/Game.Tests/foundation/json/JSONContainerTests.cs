/*
 * Pins how JSON arrays and objects change: which values they refuse, where replaced and new
 * members land, and what removal and lookup answer. Each test makes its own tree, applies a run of
 * edits and mostly compares the compact text, which shows content and order together. The edits
 * build on one another, so moving a line can change the expected text. Plain numbers, strings and
 * booleans become nodes by conversion.
 */
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

public class JSONContainerTests
{
    [Fact]
    public void Object_add_refuses_empty_texts_keys_and_null_likes_but_the_indexer_keeps_empty_text()
    {
        var obj = new JSONObject();

        obj.Add("empty", "");
        obj.Add("", 1);
        // Without a key an object has no member to put the value under, so nothing is added.
        obj.Add(2);
        obj.Add("null", new JSONNull());
        // Reading an absent key neither throws nor leaves a member behind, and Add refuses what it
        // gives.
        obj.Add("missing", obj["other"]);
        obj.Add("binary", new JSONBinary(Array.Empty<byte>()));
        obj.Add("list", new JSONArray());
        obj.Add("map", new JSONObject());
        obj["indexed"] = "";
        obj["nulled"] = new JSONNull();

        Assert.Equal("{\"list\":[],\"map\":{},\"indexed\":\"\"}", obj.ToString());
    }

    [Fact]
    public void Arrays_keep_empty_strings_and_refuse_null_likes()
    {
        var array = new JSONArray();

        array.Add("");
        // An array ignores the key and appends the value.
        array.Add("key", 1);
        array.Add(new JSONNull());
        array.Add((JSONNode?)null);
        // A refused value leaves the element as it was, so the empty string stays in place 0.
        array[0] = new JSONNull();

        Assert.Equal("[\"\",1]", array.ToString());
    }

    [Fact]
    public void Replacing_a_member_keeps_its_place_and_a_new_key_takes_the_last_freed_place()
    {
        var obj = (JSONObject)JSONNode.Parse("{\"a\":1,\"b\":2,\"c\":3,\"d\":4}")!;

        obj["a"] = 10;
        // Frees place 1, and removing "d" then frees place 3. The last freed is used first: "x"
        // takes 3, "y" takes 1, and "z" finds none free and goes to the end.
        obj.Remove("b");
        obj.Remove("d");
        obj.Add("x", 5);
        obj.Add("y", 6);
        obj["z"] = 7;

        Assert.Equal("{\"a\":10,\"y\":6,\"c\":3,\"x\":5,\"z\":7}", obj.ToString());
        Assert.Equal(new[] { "a", "y", "c", "x", "z" }, obj.Keys);
    }

    [Fact]
    public void Removing_answers_the_removed_value_or_none()
    {
        var obj = (JSONObject)JSONNode.Parse("{\"a\":1,\"b\":\"x\",\"c\":true}")!;
        var array = (JSONArray)JSONNode.Parse("[1,\"x\",1]")!;

        Assert.Equal(1, obj.Remove("a")!.AsInt);
        Assert.Null(obj.Remove("a"));
        // With "a" gone, position 0 is now "b"; positions count the members that remain.
        Assert.Equal("x", obj.Remove(0)!.Value);
        Assert.Null(obj.Remove(3));
        Assert.True(obj[3] == null);
        // The cast picks the overload that removes by node; a bare string would be taken as a key.
        Assert.Null(obj.Remove((JSONNode)new JSONString("nope")));
        var flag = obj["c"];
        Assert.Same(flag, obj.Remove(flag));
        Assert.Equal(0, obj.Count);

        Assert.Equal("x", array.Remove(1)!.Value);
        Assert.Null(array.Remove(5));
        JSONNode one = new JSONNumber(1);
        // Neither stored 1 is this object, so the match is by value. One of the two goes, and the
        // answer is the node passed in, not the stored one.
        Assert.Same(one, array.Remove(one));
        Assert.Equal("[1]", array.ToString());
    }

    [Fact]
    public void Position_access_on_objects_follows_member_order()
    {
        var obj = (JSONObject)JSONNode.Parse("{\"a\":1,\"b\":2}")!;

        obj[1] = 20;
        // A position past the end has no key to write under and is ignored, as is the null-like
        // value for position 0.
        obj[5] = 50;
        obj[0] = new JSONNull();

        Assert.Equal("{\"a\":1,\"b\":20}", obj.ToString());
        Assert.Equal(20, obj[1]!.AsInt);
        Assert.Equal(new[] { 1, 20 }, obj.Children.Select(child => child.AsInt));
    }

    [Fact]
    public void Children_may_be_replaced_while_they_are_read()
    {
        var array = (JSONArray)JSONNode.Parse("[1,2,3]")!;
        var obj = (JSONObject)JSONNode.Parse("{\"a\":1,\"b\":2}")!;

        var index = 0;
        // Writes to the array it is walking. The enumerator of a plain List throws after such a
        // write, so Children has to allow for it.
        foreach (var child in array.Children) array[index++] = child.AsInt * 10;
        foreach (var key in obj.Keys) obj.Remove(key);

        Assert.Equal("[10,20,30]", array.ToString());
        Assert.Equal(0, obj.Count);
    }

    [Fact]
    public void Accumulate_chains_and_safe_accumulate_skips_null_likes()
    {
        var obj = new JSONObject();

        // The safe form returns the object even when it adds nothing, so the chain goes on to "d".
        var result = obj.Accumulate("a", 1)!.SafeAccumulate("b", null)!.SafeAccumulate("c", obj["none"])!.Accumulate("d", "x");

        Assert.Same(obj, result);
        Assert.Equal("{\"a\":1,\"d\":\"x\"}", obj.ToString());
    }

    /// <summary>
    /// A present member wins over the fallback. Text is read without regard to case, and a present
    /// 0 counts as true.
    /// </summary>
    [Theory]
    [InlineData("{\"k\":true}", false, true)]
    [InlineData("{\"k\":\"FALSE\"}", true, false)]
    [InlineData("{\"k\":0}", false, true)]
    [InlineData("{}", true, true)]
    [InlineData("{}", false, false)]
    public void GetBool_reads_a_present_member_and_defaults_otherwise(string text, bool fallback, bool expected)
    {
        var obj = (JSONObject)JSONNode.Parse(text)!;

        Assert.Equal(expected, obj.GetBool("k", fallback));
        // Asking for a missing key must not add it.
        Assert.Equal(text, obj.ToString());
    }

    [Fact]
    public void AddStringified_stores_a_nested_value_as_its_text()
    {
        var obj = new JSONObject();
        var inner = (JSONObject)JSONNode.Parse("{\"x\":[1,\"a\"]}")!;

        // The nested object becomes one string with its quotes escaped, and parsing that string
        // again gives the object back.
        obj.AddStringified("inner", inner);
        obj.AddStringified("n", 5);
        obj.AddStringified("none", null);

        Assert.Equal("{\"inner\":\"{\\\"x\\\":[1,\\\"a\\\"]}\",\"n\":\"5\"}", obj.ToString());
        Assert.Equal(inner.ToString(), JSONNode.Parse(obj["inner"].Value)!.ToString());
    }

    [Fact]
    public void Contains_and_has_find_elements_and_keys()
    {
        var array = (JSONArray)JSONNode.Parse("[1,\"a\",true]")!;
        var obj = (JSONObject)JSONNode.Parse("{\"a\":1}")!;

        Assert.True(array.Contains(new JSONNumber(1)));
        Assert.True(array.Contains("a"));
        // Numbers and strings are found by value, but a new true is not found although the array
        // holds one. To find a boolean, pass the stored node itself, as the removal test does.
        Assert.False(array.Contains(new JSONBool(true)));
        Assert.True(obj.Has("a"));
        Assert.False(obj.Has("b"));
    }

    [Fact]
    public void Nodes_are_shared_by_reference()
    {
        var shared = new JSONObject { ["x"] = 1 };
        var first = new JSONArray();
        var second = new JSONObject();
        first.Add(shared);
        second["s"] = shared;

        // Both containers hold the node itself and not a copy, so one write shows in each.
        shared["x"] = 2;

        Assert.Equal("[{\"x\":2}]", first.ToString());
        Assert.Equal("{\"s\":{\"x\":2}}", second.ToString());
    }
}
