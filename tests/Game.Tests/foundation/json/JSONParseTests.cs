/*
 * Pins down with fixed examples how JSONNode.Parse treats tolerant and broken text, and how nodes
 * are written back in compact and indented form. Most parsing tests compare the written text of
 * the tree, so they depend on the writer as well as on the parser. The last two tests switch the
 * current culture, to show that numbers do not follow it, and restore it afterwards.
 */
using System.Globalization;
using System.Text;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

public class JSONParseTests
{
    private const string ClosingBrackets = "JSON Parse: Too many closing brackets";
    private const string QuotationMarks = "JSON Parse: Quotation marks seems to be messed up.";

    /// <summary>
    /// The rows fix what is dropped. Empty places and nulls vanish from arrays, while an empty
    /// string stays. In an object, a member with a null value, an empty string or an empty name
    /// vanishes, and of two equal names the last value wins. Either closing bracket ends either
    /// container. A value is kept only once a comma or a bracket ends it, so {"a":1 without its
    /// brace gives {}. White space outside quotes is skipped even inside a word, so 1 2 reads as
    /// 12.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", "[1,2,3]")]
    [InlineData("[1,,2]", "[1,2]")]
    [InlineData("[1,2,]", "[1,2]")]
    [InlineData("[null,\"\",1]", "[\"\",1]")]
    [InlineData("[tRuE, FALSE, Null]", "[true,false]")]
    [InlineData("{\"a\":null,\"b\":\"\",\"c\":0,\"\":5}", "{\"c\":0}")]
    [InlineData("{a:hello, b:TRUE, c:1e3}", "{\"a\":\"hello\",\"b\":true,\"c\":1000}")]
    [InlineData("{ \"k\" :\r\n [ 1 ,\t2 ] }", "{\"k\":[1,2]}")]
    [InlineData("{\"a\":\"x\",\"a\":\"y\"}", "{\"a\":\"y\"}")]
    [InlineData("{\"a\":[],\"b\":{}}", "{\"a\":[],\"b\":{}}")]
    [InlineData("{\"a\":1", "{}")]
    [InlineData("{\"a\":1]", "{\"a\":1}")]
    [InlineData("{{\"a\":1}}", "{}")]
    [InlineData("[1] trailing", "[1]")]
    [InlineData("[1\\x,2]", "[1,2]")]
    [InlineData("\"{\\\"a\\\":1,\\\"b\\\":\\\"x\\\"}\"", "{\"a\":1,\"b\":\"x\"}")]
    [InlineData("[\"a\\u0041\"]", "[\"aA\"]")]
    [InlineData("[\"a\nb\"]", "[\"ab\"]")]
    [InlineData("[\"t\\tq\\\"s\\\\ /\\/ \\n\"]", "[\"t\\tq\\\"s\\\\ // \\n\"]")]
    [InlineData("[\"{[:,]}\"]", "[\"{[:,]}\"]")]
    [InlineData("[\"é\"]", "[\"é\"]")]
    [InlineData("[1E+15,1e15,1E-05,0.00001,0.0001,100000000000000]", "[1E+15,1E+15,1E-05,1E-05,0.0001,100000000000000]")]
    [InlineData("[1.5E-06,-0.5,2592000000,123456789012345,1234567890123456789]", "[1.5E-06,-0.5,2592000000,123456789012345,1.23456789012346E+18]")]
    [InlineData("[0.1,1.10,5.]", "[0.1,1.1,5]")]
    [InlineData("[NaN,Infinity,-Infinity]", "[NaN,Infinity,-Infinity]")]
    [InlineData("[\"12\",12,0x12]", "[\"12\",12,\"0x12\"]")]
    [InlineData("[{\"abc\":1,\"axc\":2},{\"axc\":3,\"abc\":4}]", "[{\"abc\":1,\"axc\":2},{\"axc\":3,\"abc\":4}]")]
    [InlineData("[-0,-7,007,-,1 2,t rue,123456789012345678]", "[-0,-7,7,\"-\",12,true,1.23456789012346E+17]")]
    [InlineData("[\"ab\\\"cd\\nef\",\"x\"]", "[\"ab\\\"cd\\nef\",\"x\"]")]
    [InlineData("{\"k\\u0041y\":1}", "{\"kAy\":1}")]
    public void Tolerant_text_parses_to_the_expected_compact_text(string text, string expected)
    {
        var node = JSONNode.Parse(text);

        Assert.NotNull(node);
        // Numbers come out with at most 15 significant digits, so 1234567890123456789 is written
        // as 1.23456789012346E+18. Text that only resembles a number, such as 0x12 or a lone
        // minus, comes out as a quoted string.
        Assert.Equal(expected, node.ToString());
    }

    /// <summary>
    /// A bare value is not a document here: even a valid 123 or "abc" gives null, just as empty
    /// text and null do.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("123")]
    [InlineData("true")]
    [InlineData("\"abc\"")]
    [InlineData("plain words")]
    [InlineData("\"\"")]
    public void Text_without_any_bracket_gives_none(string? text)
    {
        Assert.Null(JSONNode.Parse(text));
        Assert.Null(JSON.Parse(text));
    }

    /// <summary>
    /// A closing bracket fails as soon as it has nothing to close, even if an opening one follows,
    /// as in x}[. The other failure is a quote still open at the end, where a brace such as the one
    /// in "x} counts as text. A missing closing bracket is not a failure.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}}", ClosingBrackets)]
    [InlineData("]", ClosingBrackets)]
    [InlineData("x}[", ClosingBrackets)]
    [InlineData("{\"a\":\"x}", QuotationMarks)]
    [InlineData("\"", QuotationMarks)]
    [InlineData("[\"ab\\", QuotationMarks)]
    [InlineData("[\"a\\u0041", QuotationMarks)]
    public void Only_the_two_broken_shapes_fail_with_their_texts(string text, string message)
    {
        // Assert.Throws accepts the exact type only, so a subclass of FormatException would fail
        // here.
        var error = Assert.Throws<FormatException>(() => JSONNode.Parse(text));

        Assert.Equal(message, error.Message);
    }

    [Theory]
    [InlineData("[\"\\u00G1\"]")]
    [InlineData("[\"\\u12")]
    [InlineData("[\"\\u-123\"]")]
    public void A_bad_unicode_escape_fails_as_a_number_format_error(string text)
    {
        var error = Assert.Throws<FormatException>(() => JSONNode.Parse(text));

        Assert.NotEqual(ClosingBrackets, error.Message);
        Assert.NotEqual(QuotationMarks, error.Message);
    }

    [Fact]
    public void Parsed_kinds_and_values_are_what_the_text_says()
    {
        var node = JSONNode.Parse("{\"s\":\"1\",\"n\":-2.5,\"b\":false,\"w\":word,\"l\":[{}]}")!;

        Assert.True(node["s"]!.IsString);
        Assert.Equal(-2.5, node["n"]!.AsDouble);
        Assert.True(node["b"]!.IsBoolean);
        // An unquoted word that is neither a number, a boolean nor null becomes a string.
        Assert.Equal("word", node["w"]!.Value);
        Assert.True(node["w"]!.IsString);
        Assert.True(node["l"]![0]!.IsObject);
        // The keys keep the order in which the text gives them.
        Assert.Equal(new[] { "s", "n", "b", "w", "l" }, node.AsObject!.Keys);
    }

    [Fact]
    public void Indented_text_puts_each_member_on_its_own_line()
    {
        var node = JSONNode.Parse("{\"k\":[1,{\"x\":true}]}")!;

        var lines = node.ToString(2).Split('\n');

        // The opening bracket of a member's value stays on the line of its name, while a container
        // inside an array starts a line of its own. Indented text has a space on both sides of the
        // colon, compact text has none.
        Assert.Equal(
            new[] { "{", "  \"k\" : [", "    1,", "    {", "      \"x\" : true", "    }", "  ]", "}" },
            lines);
    }

    [Fact]
    public void Inline_containers_stay_compact_inside_an_indented_write()
    {
        // The inline flag reaches down: the object inside the array is written compactly too,
        // although its own flag is not set.
        var inner = new JSONArray { inline = true };
        inner.Add(1);
        inner.Add(new JSONObject { ["a"] = 2 });
        var outer = new JSONObject { ["k"] = inner };

        Assert.Equal("{\n   \"k\" : [1,{\"a\":2}]\n}", outer.ToString(3));
        // An empty array that is not inline still puts its closing bracket on a new line.
        Assert.Equal("[\n]", new JSONArray().ToString(2));
    }

    [Fact]
    public void Strings_and_keys_escape_only_the_classic_characters()
    {
        var obj = new JSONObject { ["k\"\\"] = "tab\tquote\"é\u0001/\b\f\r\n" };

        // The accented letter, the control character U+0001 and the slash go out as they are. The
        // parser takes them back unchanged, as the next assertion shows.
        Assert.Equal("{\"k\\\"\\\\\":\"tab\\tquote\\\"é\u0001/\\b\\f\\r\\n\"}", obj.ToString());
        Assert.Equal("tab\tquote\"é\u0001/\b\f\r\n", JSONNode.Parse(obj.ToString())!["k\"\\"]!.Value);
    }

    // Texts with escapes at their ends, side by side and after long plain runs (which go into the text
    // whole) are written as escaping one character at a time writes them.
    [Theory]
    [InlineData("")]
    [InlineData("\"")]
    [InlineData("\\\"\n\r\t\b\f")]
    [InlineData("plain text of some length without anything to escape in it at all, é ü 🦊")]
    [InlineData("\tstarts and ends with an escape, and runs past sixty-four characters before its last\n")]
    [InlineData("a long run of plain characters well past the width of one vector and then some more: \\ then \"quotes\"")]
    public void Escapes_anywhere_in_a_text_are_written_one_by_one(string text)
    {
        var expected = new StringBuilder("\"");
        // The loop goes over UTF-16 units, so the emoji comes as two surrogates. Each is copied as
        // it is and in order, which keeps the pair whole.
        foreach (var c in text)
        {
            expected.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => c.ToString(),
            });
        }

        Assert.Equal(expected.Append('"').ToString(), new JSONString(text).ToString());
    }

    [Fact]
    public void Numbers_use_a_point_whatever_the_culture()
    {
        // The culture belongs to the running thread, so it is put back in the finally block, or
        // later tests could run in German.
        var saved = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            // German writes 0.5 as 0,5, so a number formatted or parsed with the current culture
            // would show at once.
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo("de-DE");
            var array = new JSONArray();
            array.Add(0.5);
            array.Add(1234567.25);
            array.Add(1.5e-6);

            Assert.Equal("[0.5,1234567.25,1.5E-06]", array.ToString());
            Assert.Equal("[\n  0.5,\n  1234567.25,\n  1.5E-06\n]", array.ToString(2));
            Assert.Equal("0.5", array[0].Value);
            Assert.Equal(0.25, JSONNode.Parse("[0.25]")![0]!.AsDouble);
            // The comma counts as a group separator here, as in the invariant culture. Read the
            // German way, the text would give 1.
            Assert.Equal(1000, new JSONString("1,000").AsDouble);
            Assert.Equal(2.5f, new JSONString(" 2.5 ").AsFloat);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = saved;
        }
    }

    // Whole numbers take a shorter way into the text than other numbers: both must write what the
    // number's own text (G15, invariant) is, at the edges of that way too, in a culture whose minus
    // sign is not the ASCII one.
    [Fact]
    public void Numbers_are_written_as_their_own_text_whole_or_not()
    {
        // The fifteen nines are the largest whole number that G15 writes in plain digits; 1e15
        // already becomes 1E+15. The list also holds negative zero, the limits of int and long,
        // and 9007199254740993, which no double can hold and which becomes 9007199254740992.
        double[] edges =
        [
            0, -0.0, 1, -1, 0.5, -0.5, 999999999999999, -999999999999999, 1e15, -1e15, 1e15 + 2, 123456789012345678,
            int.MaxValue, int.MinValue, long.MaxValue, long.MinValue, 9007199254740993, 1e300, -1e300, 5e-324, 1.5e-6,
            0.1, 2.5e14 + 0.5, double.MaxValue, double.MinValue, double.NaN, double.PositiveInfinity, double.NegativeInfinity,
        ];
        var random = new Random(33);
        // The three kinds are decimals with up to five places, whole numbers in the int range, and
        // fractions of widely differing size. The sequence is lazy, so the numbers are drawn while
        // the loop below runs; going through it a second time would draw different ones.
        var numbers = edges.Concat(Enumerable.Range(0, 300).Select(i => i % 3 switch
        {
            0 => (double)random.NextInt64(-2_000_000_000_000_000, 2_000_000_000_000_000) / Math.Pow(10, random.Next(0, 6)),
            1 => (double)random.Next(int.MinValue, int.MaxValue),
            _ => (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-30, 30)),
        }));
        var saved = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo("sv-SE");
            foreach (var number in numbers)
            {
                var text = new StringBuilder();
                new JSONNumber(number).WriteToStringBuilder(text, 0, 0, JSON_TEXTMODE.Compact);
                Assert.Equal(number.ToString("G15", CultureInfo.InvariantCulture), text.ToString());
            }
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = saved;
        }
    }
}
