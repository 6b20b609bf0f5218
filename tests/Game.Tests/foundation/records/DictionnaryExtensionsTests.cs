/*
 * Checks the dictionary helpers that join, add, print, convert to JSON and clear nested lists.
 * Each test calls a helper on small literal dictionaries and compares the whole result, for JSON
 * as exact text, so the order of members counts too.
 */
using Tolvar.Tools.Records;

namespace Quillo.Game.Tests.Foundation.Records;

public class DictionnaryExtensionsTests
{
    [Fact]
    public void Fuse_keeps_the_first_value_of_a_key()
    {
        // Both sources hold k, with 1 and 2; the earlier 1 stays, and m comes from the second.
        var fused = new[] { new Dictionary<string, int> { ["k"] = 1 }, new Dictionary<string, int> { ["k"] = 2, ["m"] = 3 } }.Fuse();

        Assert.Equal(new Dictionary<string, int> { ["k"] = 1, ["m"] = 3 }, fused);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Add_overwrites_existing_keys_only_when_asked(bool replace, int expected)
    {
        var dict = new Dictionary<string, int> { ["k"] = 1 };

        // The new key n arrives in both cases; the flag only decides whether k stays 1 or becomes
        // 2.
        dict.Add(new Dictionary<string, int> { ["k"] = 2, ["n"] = 5 }, replace);

        Assert.Equal(new Dictionary<string, int> { ["k"] = expected, ["n"] = 5 }, dict);
    }

    [Fact]
    public void IntoString_lists_every_pair()
    {
        var text = new Dictionary<string, string?> { ["a"] = "x", ["b"] = null }.IntoString();

        // A null value prints as nothing after its colon, and no line break follows the last pair.
        Assert.Equal("Directory<System.String, System.String> :\nKey : a - Value : x\nKey : b - Value : ", text);
    }

    [Fact]
    public void Values_become_members_of_their_own_kind_and_empty_ones_are_left_out()
    {
        Assert.Equal("{\"a\":\"x\"}", new Dictionary<string, string> { ["a"] = "x", ["b"] = "" }.ConvertToJSON()!.ToString());
        Assert.Equal("{\"t\":true,\"f\":false}", new Dictionary<string, bool> { ["t"] = true, ["f"] = false }.ConvertToJSON()!.ToString());
        // The int becomes a number, while the entry holding a short is left out.
        Assert.Equal("{\"n\":3}", new Dictionary<string, object> { ["n"] = 3, ["s"] = (short)1 }.ConvertToJSON()!.ToString());
        Assert.Equal("{\"r\":{\"id\":\"a\"}}", new Dictionary<string, TestItem> { ["r"] = new() { id = "a" } }.ConvertToJSON()!.ToString());
        Assert.Null(DictionnaryExtensions.ConvertToJSON<int>(null));
    }

    [Fact]
    public void Listed_records_become_arrays_and_empty_lists_stay()
    {
        var listed = new Dictionary<string, List<TestItem>>
        {
            ["l"] = [new() { id = "a" }, null!, new() { id = "b" }],
            ["e"] = [],
        };

        // The null entry inside l is skipped, leaving two of three, yet the empty list keeps its
        // key.
        Assert.Equal("{\"l\":[{\"id\":\"a\"},{\"id\":\"b\"}],\"e\":[]}", listed.ConvertToJSON()!.ToString());
    }

    [Fact]
    public void DeepClear_empties_the_lists_and_keeps_the_keys()
    {
        var dir = new Dictionary<string, List<int>> { ["a"] = [1, 2], ["b"] = [3] };

        dir.DeepClear();

        Assert.Equal(new[] { "a", "b" }, dir.Keys);
        // Assert.All passes on an empty collection, so the key check before it is what proves the
        // entries are still there.
        Assert.All(dir.Values, Assert.Empty);
    }
}
