/*
 * Checks conversions between JSON trees and records in both directions, the fusing and merging of
 * objects and arrays, and images carried as JSON. Two families run through the record tests: the
 * Convert methods make records from JSON or JSON from records, while the Set methods collect
 * records already held in a tree or put the record objects themselves into an array. TestItem
 * shows which way was taken, because its Init sets isInitialised and the longer Init also notes
 * the id it was given.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Foundation.Records;

public class JSONExtensionsTests
{
    [Fact]
    public void ConvertInto_fills_a_record_only_from_an_object()
    {
        var filled = JSONExtensions.ConvertInto<TestItem>((JSONObject)JSONNode.Parse("{\"id\":\"a\"}")!, "key");
        // A null object still yields a record, but one on which Init has not run, so callers test
        // the record and not for null.
        var empty = JSONExtensions.ConvertInto<TestItem>(null, "key");

        Assert.True(filled.isInitialised);
        Assert.Equal(("a", "key"), (filled.id, filled.givenId));
        Assert.False(empty.isInitialised);
    }

    [Fact]
    public void ConvertIntoList_replaces_the_elements_by_records_that_SetIntoList_then_collects()
    {
        var array = (JSONArray)JSONNode.Parse("[{\"id\":\"a\"},5]")!;

        // The conversion also writes each new record back into the array in place of its element.
        // It has to come before SetIntoList, which collects those records. The 5 is no object, so
        // its record stays uninitialised.
        var converted = array.ConvertIntoList<TestItem>()!;
        var collected = array.SetIntoList<TestItem>()!;

        Assert.Equal(2, converted.Count);
        Assert.True(converted[0].isInitialised);
        Assert.Equal("a", converted[0].id);
        Assert.False(converted[1].isInitialised);
        Assert.Same(converted[0], array[0]);
        Assert.Same(converted[1], array[1]);
        Assert.Equal(converted, collected);
        // A null array gives a null list here, unlike the single conversion, which gives an empty
        // record.
        Assert.Null(JSONExtensions.ConvertIntoList<TestItem>(null));
        Assert.Null(JSONExtensions.SetIntoList<TestItem>(null));
    }

    [Fact]
    public void Dictionaries_take_member_names_as_ids()
    {
        var json = (JSONObject)JSONNode.Parse("{\"x\":{\"id\":\"a\"},\"y\":3}")!;

        var records = json.ConvertIntoDictionary<TestItem>();

        Assert.Equal(new[] { "x", "y" }, records.Keys);
        Assert.Equal(("a", "x"), (records["x"].id, records["x"].givenId));
        Assert.False(records["y"].isInitialised);
        // Unlike the list conversion, this one leaves the source as it was: json still holds no
        // records to collect.
        Assert.Empty(json.SetIntoDictionary<TestItem>());

        var stored = new JSONObject { ["r"] = records["x"], ["n"] = 1 };
        Assert.Equal(new[] { "r" }, stored.SetIntoDictionary<TestItem>().Keys);
    }

    [Fact]
    public void Listed_dictionaries_keep_only_keys_with_records()
    {
        // Only a has an array with something in it; b is a number and c an empty array, so neither
        // gets a key.
        var json = (JSONObject)JSONNode.Parse("{\"a\":[{}],\"b\":5,\"c\":[]}")!;

        var lists = json.ConvertIntoListedDictionary<TestItem>();

        Assert.Equal(new[] { "a" }, lists.Keys);
        Assert.Single(lists["a"]);
        Assert.True(lists["a"][0].isInitialised);

        var list = new JSONArray();
        list.Add(new TestItem { id = "r" });
        list.Add(1);
        // In l the number 1 is passed over and the record kept; e and n have no records and drop
        // out.
        var stored = new JSONObject { ["l"] = list, ["e"] = new JSONArray(), ["n"] = 2 };
        var collected = stored.SetIntoListedDictionary<TestItem>();
        Assert.Equal(new[] { "l" }, collected.Keys);
        Assert.Equal("r", collected["l"].Single().id);
    }

    [Fact]
    public void Record_lists_become_arrays_of_json_or_of_the_records_themselves()
    {
        var first = new TestItem { id = "a" };
        var records = new List<TestItem?> { first, null, new() { id = "b" } };

        // Both calls skip the null entry, giving two elements from three. The first writes each
        // record out as a plain object, the second stores the record itself.
        var written = records.ConvertIntoJSONArray();
        var held = records.SetIntoJSONArray()!;

        Assert.Equal("[{\"id\":\"a\"},{\"id\":\"b\"}]", written.ToString());
        Assert.IsType<JSONObject>(written[0]);
        Assert.Same(first, held[0]);
        Assert.Equal(2, held.Count);
        // Null input ends in three ways: an empty array, null, and an empty object.
        Assert.Equal("[]", JSONExtensions.ConvertIntoJSONArray<TestItem>(null).ToString());
        Assert.Null(JSONExtensions.SetIntoJSONArray<TestItem>(null));
        Assert.Equal("{}", JSONExtensions.ToJSONSecure<TestItem>(null).ToString());
    }

    [Fact]
    public void Fuse_lets_later_objects_win_and_drops_empty_members()
    {
        var objects = new[] { Obj("{\"k\":1,\"e\":[]}"), Obj("{\"k\":2,\"m\":3}") };
        objects[1]["blank"] = "";

        // The later 2 wins for k, which keeps its first place. The empty string is dropped, but
        // the empty array e stays.
        Assert.Equal("{\"k\":2,\"e\":[],\"m\":3}", objects.Fuse().ToString());
    }

    [Theory]
    [InlineData(false, "{\"a\":1,\"o\":{\"x\":1,\"y\":2},\"l\":[1,2],\"n\":3}")]
    [InlineData(true, "{\"a\":2,\"o\":{\"x\":1,\"y\":2},\"l\":[2],\"n\":3}")]
    public void Merge_recurses_into_objects_and_keeps_or_replaces_the_rest(bool replace, string expected)
    {
        // The object o is merged in both modes and n is new in both. The flag decides the rest: a
        // stays 1 or becomes 2, and l is joined to [1,2] or replaced by [2].
        var baseObject = Obj("{\"a\":1,\"o\":{\"x\":1},\"l\":[1]}");

        var merged = baseObject.Merge(Obj("{\"a\":2,\"o\":{\"y\":2},\"l\":[2],\"n\":3}"), replace);

        Assert.Same(baseObject, merged);
        Assert.Equal(expected, merged.ToString());
    }

    [Theory]
    [InlineData(false, "[{\"a\":1,\"b\":2},5,7,8]")]
    [InlineData(true, "[{\"a\":1,\"b\":2},7,8]")]
    public void Merging_arrays_merges_objects_by_position(bool replace, string expected)
    {
        var baseArray = (JSONArray)JSONNode.Parse("[{\"a\":1},5]")!;

        // At position 0 two objects meet and merge. At position 1 the 5 meets 7: without
        // replacing, 5 stays and 7 is added behind it; with replacing, 7 takes its place. The 8
        // has no partner and is appended.
        baseArray.Merge((JSONArray)JSONNode.Parse("[{\"b\":2},7,8]")!, replace);

        Assert.Equal(expected, baseArray.ToString());
    }

    [Fact]
    public void Images_travel_as_png_in_base64()
    {
        // Unequal sides keep width and height apart, and the one coloured pixel in the second row
        // would betray rows in the wrong order.
        var image = new Image(3, 2);
        image.SetPixel(1, 1, new Color(10, 20, 30));

        var json = image.ConvertToJSON();
        var back = json.ConvertToImage()!;

        Assert.Equal((3, 2), (json["width"].AsInt, json["height"].AsInt));
        Assert.Equal(image.Pixels, back.Pixels);
    }

    /// <summary>
    /// The three texts fail at different points: a texture that is no base64, base64 whose bytes
    /// are no image, and no texture at all. Each must end in null and not in an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"width\":1,\"height\":1,\"texture\":\"not base64!\"}")]
    [InlineData("{\"width\":1,\"height\":1,\"texture\":\"AAECAw==\"}")]
    [InlineData("{}")]
    public void Bytes_that_are_no_image_give_none(string text)
    {
        using var log = new LogCapture();

        Assert.Null(Obj(text).ConvertToImage());
    }

    private static JSONObject Obj(string text) => (JSONObject)JSONNode.Parse(text)!;
}
