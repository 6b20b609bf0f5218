/*
 * Fixes how single nodes compare, convert and hash, apart from the parsing of whole documents. The
 * tests go from equality and the As readings through setters, casts and kind tags to the making of
 * nodes from plain values and bytes. Many of the expected results are particular to this library,
 * such as a number 0 that reads as true, and callers may depend on them.
 */
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

public class JSONValueTests
{
    /// <summary>
    /// A null reference, a JSONNull and a placeholder all equal one another, but the string "null"
    /// does not join them. A number equals a plain number of any type listed, yet not the text "5",
    /// and NaN equals nothing, not even itself. A JSONBool equals a plain bool but not a second
    /// JSONBool, and two separate empty objects differ.
    /// </summary>
    public static TheoryData<JSONNode?, object?, bool> Comparisons => new()
    {
        { null, null, true },
        { new JSONNull(), null, true },
        { new JSONObject()["m"], null, true },
        { new JSONNull(), new JSONObject()["m"], true },
        { new JSONString("null"), null, false },
        { new JSONString("abc"), "abc", true },
        { new JSONString("abc"), new JSONString("abc"), true },
        { new JSONString("abc"), "ABC", false },
        { new JSONNumber(5), 5, true },
        { new JSONNumber(5), 5L, true },
        { new JSONNumber(5), (byte)5, true },
        { new JSONNumber(0.5), 0.5f, true },
        { new JSONNumber(5), 5m, true },
        { new JSONNumber(5), new JSONNumber(5), true },
        { new JSONNumber(5), "5", false },
        { new JSONNumber(double.NaN), double.NaN, false },
        { new JSONBool(true), true, true },
        { new JSONBool(true), false, false },
        { new JSONBool(true), new JSONBool(true), false },
        { new JSONObject(), new JSONObject(), false },
        { new JSONObject(), null, false },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Equality_treats_every_null_like_as_null(JSONNode? node, object? other, bool expected)
    {
        Assert.Equal(expected, node == other);
        // The != operator is checked on its own, because C# lets the two be written separately and
        // they could disagree.
        Assert.Equal(!expected, node != other);
    }

    /// <summary>
    /// The words are matched without regard to case or surrounding spaces. Any other text that is
    /// not empty counts as true, so "0" does too.
    /// </summary>
    [Theory]
    [InlineData("yes", true)]
    [InlineData("", false)]
    [InlineData("False", false)]
    [InlineData(" TRUE ", true)]
    [InlineData("0", true)]
    public void AsBool_of_text_reads_the_words_and_else_tests_for_any_text(string text, bool expected)
    {
        Assert.Equal(expected, new JSONString(text).AsBool);
    }

    [Fact]
    public void Number_readings_truncate_and_clamp()
    {
        JSONNode big = 2592000000L;

        Assert.Equal(2592000000L, (long)big);
        // 2592000000 is above int.MaxValue, 2147483647, so the reading stops at the limit where a
        // plain cast could wrap or give an arbitrary value.
        Assert.Equal(int.MaxValue, big.AsInt);
        Assert.Equal(int.MinValue, new JSONNumber(-1e12).AsInt);
        // The fraction is cut towards zero; rounding down would give -3.
        Assert.Equal(-2, new JSONNumber(-2.9).AsInt);
        Assert.Equal(0, new JSONNumber(double.NaN).AsInt);
        Assert.Equal(0, new JSONNumber(double.NaN).AsLong);
        Assert.Equal(long.MaxValue, new JSONNumber(1e30).AsLong);
        Assert.Equal(long.MinValue, new JSONNumber(-1e30).AsLong);
        // Booleans and numbers do not stand for each other as 1 and 0: true reads as 0, and on the
        // next line the number 0 reads as true.
        Assert.Equal(0, new JSONBool(true).AsInt);
        Assert.True(new JSONNumber(0).AsBool);
        Assert.Equal(12, new JSONString("12.7").AsInt);
        Assert.Equal(0, new JSONString("abc").AsDouble);
    }

    [Fact]
    public void Value_setters_keep_the_old_value_when_the_text_does_not_read()
    {
        var number = new JSONNumber(3);
        var flag = new JSONBool(true);

        // Text that does not parse is ignored without an exception, so a caller has to read the
        // value back to learn whether it was taken.
        number.Value = "x";
        flag.Value = "maybe";
        Assert.Equal(3, number.AsDouble);
        Assert.True(flag.AsBool);

        number.Value = " 1e2 ";
        flag.Value = " False ";
        Assert.Equal(100, number.AsDouble);
        Assert.False(flag.AsBool);

        // A constructor has no old value to keep, so unreadable text leaves 0 or, for a boolean,
        // false.
        Assert.Equal(0, new JSONNumber("nope").AsDouble);
        Assert.Equal(4.5, new JSONNumber("4.5").AsDouble);
        Assert.False(new JSONBool("nope").AsBool);
        Assert.True(new JSONBool("true").AsBool);
    }

    [Fact]
    public void Implicit_conversions_go_both_ways()
    {
        JSONNode text = "a";
        JSONNode integer = 3;
        JSONNode real = 0.25;
        JSONNode single = 0.5f;
        JSONNode flag = true;
        JSONNode? bytes = new byte[] { 10, 255, 16 };
        var list = JSONNode.Parse("[1,{\"a\":\"b\"}]")!;

        Assert.Equal("a", (string?)text);
        Assert.Equal(3, (int)integer);
        Assert.Equal(0.25, (double)real);
        Assert.Equal(0.5f, (float)single);
        Assert.True((bool)flag);
        // The bytes are held as pairs of hexadecimal digits joined by dashes: 10, 255 and 16 give
        // 0A, FF and 10.
        Assert.Equal("0A-FF-10", bytes!.Value);
        Assert.Equal(new byte[] { 10, 255, 16 }, (byte[]?)bytes);
        // A text node does not convert to bytes and gives null instead of throwing.
        Assert.Null((byte[]?)text);
        // The cast to string gives a container's JSON text, but for a string node only the bare
        // content, without quotes.
        Assert.Equal("[1,{\"a\":\"b\"}]", (string?)list);
        Assert.Equal("{\"a\":\"b\"}", (string?)list[1]);
        Assert.Null((string?)new JSONNull());
        Assert.Equal(0, (double)new JSONNull());
    }

    [Fact]
    public void Tags_and_kind_tests_name_each_kind()
    {
        // The order matters: each node must stand at the place of its tag number, from 1 to 8, for
        // the comparison below to hold. The seventh is a placeholder.
        var kinds = new JSONNode[]
        {
            new JSONArray(), new JSONObject(), new JSONString(""), new JSONNumber(0),
            new JSONNull(), new JSONBool(false), new JSONObject()["m"], new JSONBinary(new byte[] { 1 }),
        };

        Assert.Equal(Enumerable.Range(1, 8), kinds.Select(kind => (int)kind.Tag));
        // The placeholder answers no kind test, not even IsNull, and so gives the empty text,
        // although == treats it as null.
        Assert.Equal(
            new[] { "A", "O", "S", "N", "0", "B", "", "X" },
            kinds.Select(kind => kind.IsArray ? "A" : kind.IsObject ? "O" : kind.IsString ? "S" : kind.IsNumber ? "N"
                : kind.IsNull ? "0" : kind.IsBoolean ? "B" : kind.IsBinary ? "X" : ""));
    }

    /// <summary>
    /// Only the types with a non-null result here are turned into nodes. A short gives null
    /// although it would fit an int, because the type is not widened.
    /// </summary>
    public static TheoryData<object?, string?> PlainValues => new()
    {
        { null, null },
        { 3, "3" },
        { 2.5f, "2.5" },
        { 1.25, "1.25" },
        { 2592000000L, "2592000000" },
        { "x", "\"x\"" },
        { true, "true" },
        { (short)1, null },
        { new object(), null },
    };

    [Theory]
    [MemberData(nameof(PlainValues))]
    public void FromObject_makes_nodes_of_the_plain_kinds_only(object? value, string? expected)
    {
        Assert.Equal(expected, JSONNode.FromObject(value)?.ToString());
    }

    [Fact]
    public void Binary_nodes_hold_hexadecimal_text_and_do_not_survive_a_text_round_trip()
    {
        var binary = new JSONBinary(new byte[] { 10, 255, 16 });
        var array = new JSONArray();
        array.Add(binary);
        array.Add(new JSONBinary(new byte[] { 0x12 }));

        // Binary content is written without quotes, which is why its kind is lost when the text is
        // read again.
        Assert.Equal("[0A-FF-10,12]", array.ToString());
        Assert.Equal(new byte[] { 10, 255, 16 }, binary.AsBytes);
        // Lower-case digits are accepted as well, although the node writes upper case.
        Assert.Equal(new byte[] { 10, 255, 16 }, new JSONBinary("0a-ff-10").Bytes);
        Assert.Empty(new JSONBinary("").Bytes);
        Assert.Null(new JSONString("0A").AsBytes);
        var reread = JSONNode.Parse(array.ToString())!;
        // 0A-FF-10 is not a number, so it comes back as a string. The single byte 0x12 was written
        // as 12 and comes back as the number 12, not as 18, the value of the byte.
        Assert.True(reread[0].IsString);
        Assert.True(reread[1].IsNumber);
    }

    [Fact]
    public void Hash_codes_follow_the_values()
    {
        // Two nodes that compare as equal need equal hash codes, or a dictionary or set would not
        // find one by the other.
        Assert.Equal(new JSONString("a").GetHashCode(), new JSONString("a").GetHashCode());
        Assert.Equal(new JSONNumber(2.5).GetHashCode(), new JSONNumber(2.5).GetHashCode());
        // This is the hash code of a plain true, which the node also equals.
        Assert.Equal(1, new JSONBool(true).GetHashCode());
        Assert.Equal(0, new JSONNull().GetHashCode());
    }
}
