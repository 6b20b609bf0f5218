/*
 * Parses random text and checks that the result is either a tree, no node at all, or one of three
 * known failures. For a tree it also checks that the text written from it reads back to the same
 * text. The outcomes are counted by name, and the test ends by demanding that all five have
 * occurred.
 */
using System.Text;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

public class JSONParseFuzzTests
{
    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\\", "\\u", "\\u00e9", "\\n", " ", "\t", "\r\n",
        "a", "key", "true", "FALSE", "null", "1", "-2.5", "1e5", "E", "0x", "é", "\u0001", "'", "/",
    ];

    [Fact]
    public void Random_text_parses_or_fails_only_as_allowed()
    {
        // The seed is fixed, so the set of outcomes reached is the same in every run.
        var random = new Random(20240611);
        var outcomes = new Dictionary<string, int>();
        for (var round = 0; round < 20000; round++)
        {
            var text = RandomText(random);
            JSONNode? node;
            try
            {
                node = JSONNode.Parse(text);
            }
            catch (FormatException error)
            {
                // Only a FormatException gets this far; any other exception type leaves the loop
                // and fails the test.
                Count(outcomes, AllowedFailure(text, error));
                continue;
            }
            AssertWrittenTextIsStable(text, node);
            Count(outcomes, node is null ? "none" : "parsed");
        }

        // The generator must keep reaching every outcome, or the test proves little.
        Assert.Equal(new[] { "brackets", "none", "parsed", "quotes", "unicode" }, outcomes.Keys.Order());
    }

    private static void Count(Dictionary<string, int> outcomes, string outcome) =>
        outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;

    private static string AllowedFailure(string text, FormatException error)
    {
        if (error.Message == "JSON Parse: Too many closing brackets") return "brackets";
        if (error.Message == "JSON Parse: Quotation marks seems to be messed up.") return "quotes";
        Assert.True(text.Contains("\\u"), $"unexpected failure '{error.Message}' for: {text}");
        return "unicode";
    }

    // Whatever the parser built, its own text must read back to the same text.
    private static void AssertWrittenTextIsStable(string text, JSONNode? node)
    {
        if (node is null) return;
        var written = node.ToString();
        // The written text is compared with its own rereading and not with the input, because the
        // parser tolerates input that it writes differently: [1,,2] is written as [1,2].
        Assert.True(written == JSONNode.Parse(written)?.ToString(), $"unstable text for: {text}");
        // The indented form must read back to the compact one, so the added white space carries no
        // meaning.
        Assert.Equal(written, JSONNode.Parse(node.ToString(2))?.ToString());
    }

    private static string RandomText(Random random)
    {
        var builder = new StringBuilder();
        var length = random.Next(0, 40);
        for (var i = 0; i < length; i++)
        {
            if (random.Next(8) == 0) builder.Append((char)random.Next(0, 0x3000));
            else builder.Append(Pieces[random.Next(Pieces.Length)]);
        }
        return builder.ToString();
    }
}
