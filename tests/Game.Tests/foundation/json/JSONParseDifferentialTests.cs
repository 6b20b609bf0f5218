/*
 * Feeds the same text to JSONNode.Parse and ReferenceJSONReader.Parse, flattens each outcome, tree
 * or failure, into one string, and compares the two strings. The texts come from three generators:
 * loose pieces, nearly valid documents, and those documents with one spot damaged. A separate test
 * holds JSONText.TryReadPlainDecimal against double.Parse. The generators draw from a Random with
 * a fixed seed that is passed down through the calls, so a failure repeats, but adding or
 * reordering a draw changes every text after it.
 */
using System.Globalization;
using System.Text;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

// The fast reader must build what the plain reference reader builds from any text: the same kinds,
// member names in the same order, the same strings, numbers to the bit, and the same failures.
public class JSONParseDifferentialTests
{
    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\\u", "\\u00e9", "\\n", "\\\"", "\\\\", "\\/", "\\b", " ", "\t", "\r\n",
        "a", "key", "key", "tag_1", "true", "FALSE", "nuLL", "1", "-2.5", "1e5", "E", "0x", "-0", "007", "5.", ".5",
        "0.333333333333333", "1234567890123456789", "1.5E-06", "é", "\u0001", "\f", "'", "/", "a run of plain text longer than sixteen",
    ];

    /// <summary>
    /// The list is short so that an object with up to eleven members often repeats a name. One name
    /// holds an escape that reads as kAy, and one is empty.
    /// </summary>
    private static readonly string[] Names = ["id", "name", "level", "tags", "SOFT", "PREMIUM", "a", "k\\u0041y", "x y", ""];

    [Fact]
    public void Random_text_reads_as_the_reference_reader_reads_it()
    {
        var random = new Random(20261227);
        for (var round = 0; round < 30000; round++)
        {
            var text = RandomPieces(random);
            AssertSameReading(text);
        }
    }

    [Fact]
    public void Random_documents_and_their_damaged_copies_read_as_the_reference_reader_reads_them()
    {
        var random = new Random(1227);
        for (var round = 0; round < 3000; round++)
        {
            var builder = new StringBuilder();
            WriteValue(builder, random, 0);
            var text = builder.ToString();
            AssertSameReading(text);
            // The damaged copy is checked after the whole one, so breakage is tried in text that
            // still has a deep, mostly regular structure.
            AssertSameReading(Damaged(text, random));
        }
    }

    [Fact]
    public void Plain_decimals_read_to_the_bits_the_general_parser_gives()
    {
        var random = new Random(42);
        for (var round = 0; round < 200000; round++)
        {
            var text = RandomDecimal(random);
            var isRead = JSONText.TryReadPlainDecimal(text, out var number);
            var expected = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

            // The plain reader may decline a text only for an exponent, more than 15 significant
            // digits, more than 22 decimals, or a negative zero. Whole numbers of up to 15 digits
            // and powers of ten up to 10^22 are exact in a double, so a single division of the two
            // rounds correctly; beyond that it might not. Declining is allowed in these cases, not
            // demanded.
            Assert.True(isRead || text.Contains('e') || Significant(text) > 15 || Decimals(text) > 22 || (text[0] == '-' && expected == 0), text);
            // The bits are compared because == would take -0 and 0 for equal.
            if (isRead) Assert.True(BitConverter.DoubleToInt64Bits(expected) == BitConverter.DoubleToInt64Bits(number), text);
        }
    }

    private static void AssertSameReading(string text)
    {
        // Both outcomes become strings first, so a tree from one reader and a failure from the
        // other also compare as unequal.
        var expected = Reading(() => ReferenceJSONReader.Parse(text));
        var actual = Reading(() => JSONNode.Parse(text));
        Assert.True(expected == actual, $"for: {text}\nexpected: {expected}\nactual:   {actual}");
    }

    private static string Reading(Func<JSONNode?> parse)
    {
        try
        {
            var builder = new StringBuilder();
            Describe(builder, parse());
            return builder.ToString();
        }
        catch (FormatException error)
        {
            // The message is part of the outcome, so both readers must fail with the same words.
            // An exception of another type is not caught here and fails the test.
            return "failed: " + error.Message;
        }
    }

    // Every string is written with its length, so no two trees describe alike.
    private static void Describe(StringBuilder builder, JSONNode? node)
    {
        switch (node)
        {
            // The null case has to come first, since the default case reads the node's members.
            case null: builder.Append("none"); break;
            case JSONObject obj:
                builder.Append('{');
                // The object {"a":1} becomes "{1:a=n:4607182418800017408 }". Members are written
                // in the order the object yields them, so a different order gives a different
                // description.
                foreach (var member in obj) Describe(builder.Append(member.Key.Length).Append(':').Append(member.Key).Append('='), member.Value);
                builder.Append('}');
                break;
            case JSONArray array:
                builder.Append('[');
                foreach (var element in array) Describe(builder, element);
                builder.Append(']');
                break;
            // The bits show a difference in the last place, which a rounded decimal text could
            // hide.
            case JSONNumber number: builder.Append("n:").Append(BitConverter.DoubleToInt64Bits(number.AsDouble)).Append(' '); break;
            // The tag keeps the string "true" apart from the boolean true, whose values read
            // alike.
            default: builder.Append(node.Tag).Append(node.Value.Length).Append(':').Append(node.Value).Append(' '); break;
        }
    }

    private static string RandomPieces(Random random)
    {
        var builder = new StringBuilder();
        var length = random.Next(0, 60);
        for (var i = 0; i < length; i++)
        {
            // About one piece in ten is a single raw character below U+3000. This brings in
            // control characters and non-ASCII letters but stays below the surrogate range.
            if (random.Next(10) == 0) builder.Append((char)random.Next(0, 0x3000));
            else builder.Append(Pieces[random.Next(Pieces.Length)]);
        }
        return builder.ToString();
    }

    private static void WriteValue(StringBuilder builder, Random random, int depth)
    {
        // Below depth 5 the two container kinds, 0 and 1, are no longer drawn. This ends the
        // recursion: containers occur at depths 0 to 5 and the deepest values at depth 6.
        var kind = depth > 5 ? random.Next(2, 8) : random.Next(8);
        switch (kind)
        {
            case 0:
                builder.Append('{');
                var members = random.Next(0, 12);
                for (var i = 0; i < members; i++)
                {
                    // About one comma in twenty is left out, so two members run together even in
                    // an undamaged document.
                    if (i > 0) builder.Append(random.Next(20) == 0 ? "" : ",");
                    Blank(builder, random);
                    builder.Append('"').Append(Names[random.Next(Names.Length)]).Append('"');
                    Blank(builder, random);
                    builder.Append(':');
                    Blank(builder, random);
                    WriteValue(builder, random, depth + 1);
                }
                builder.Append('}');
                break;
            case 1:
                builder.Append('[');
                var elements = random.Next(0, 8);
                for (var i = 0; i < elements; i++)
                {
                    if (i > 0) builder.Append(',');
                    Blank(builder, random);
                    WriteValue(builder, random, depth + 1);
                }
                builder.Append(']');
                break;
            case 2 or 3: builder.Append('"').Append(RandomString(random)).Append('"'); break;
            case 4 or 5: builder.Append(RandomDecimal(random)); break;
            // A raw piece in the place of a value may be a bracket or a lone quote, so the rest of
            // the document can shift its meaning.
            case 6: builder.Append(Pieces[random.Next(Pieces.Length)]); break;
            default: builder.Append(random.Next(3) switch { 0 => "true", 1 => "null", _ => "False" }); break;
        }
    }

    private static string RandomString(Random random)
    {
        var builder = new StringBuilder();
        var parts = random.Next(0, 5);
        for (var i = 0; i < parts; i++)
        {
            builder.Append(random.Next(6) switch
            {
                0 => "\\\"",
                1 => "\\u00" + random.Next(16, 256).ToString("x2"),
                2 => new string((char)random.Next('a', 'z' + 1), random.Next(1, 40)),
                3 => "tag_" + random.Next(20),
                4 => "é \t{:}",
                _ => "\\n\\\\",
            });
        }
        return builder.ToString();
    }

    private static string RandomDecimal(Random random)
    {
        var builder = new StringBuilder();
        if (random.Next(3) == 0) builder.Append('-');
        var digits = random.Next(1, 20);
        // A third of the numbers get no point (-1). Otherwise the point goes before digit 1 or
        // later, so the text never starts with it. When point equals digits the loop ends before
        // writing it, and the number is whole.
        var point = random.Next(3) == 0 ? -1 : random.Next(1, digits + 1);
        for (var i = 0; i < digits; i++)
        {
            if (i == point) builder.Append('.');
            // Extra zeros make leading and trailing runs of them common, which tests how digits
            // are counted.
            builder.Append((char)('0' + (random.Next(4) == 0 ? 0 : random.Next(10))));
        }
        if (random.Next(12) == 0) builder.Append("e").Append(random.Next(-30, 30));
        else if (point == digits && random.Next(2) == 0) builder.Append('.');
        return builder.ToString();
    }

    /// <summary>
    /// Leading zeros do not count but trailing ones do: "-0.0120" becomes "00120", then "120",
    /// which gives 3. A zero gives 0.
    /// </summary>
    private static int Significant(string text) => text.TrimStart('-').Replace(".", "").TrimStart('0').Length;

    /// <summary>
    /// "1.25" gives 4 - 1 - 1 = 2, and "5." gives 0.
    /// </summary>
    private static int Decimals(string text) => text.Contains('.') ? text.Length - text.IndexOf('.') - 1 : 0;

    private static void Blank(StringBuilder builder, Random random)
    {
        if (random.Next(4) == 0) builder.Append(random.Next(3) switch { 0 => " ", 1 => "\r\n  ", _ => "\t" });
    }

    private static string Damaged(string text, Random random)
    {
        // An empty text has no character to remove, and Remove would throw on it.
        if (text.Length == 0) return text;
        var at = random.Next(text.Length);
        // The cut at a drawn position can fall inside a string or an escape, or at 0, which leaves
        // an empty text.
        return random.Next(3) switch
        {
            0 => text.Remove(at, 1),
            1 => text.Insert(at, Pieces[random.Next(Pieces.Length)]),
            _ => text[..at],
        };
    }
}
