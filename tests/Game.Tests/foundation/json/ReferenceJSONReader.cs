/*
 * Builds a tree of JSONNode values in a single walk over the text. Parse strips one outer pair of
 * quotes and starts Run, which feeds each index to Read; Read returns the last index it used up,
 * so escapes can skip ahead. Characters gather in token until a comma or closing bracket makes
 * StoreToken add them to ctx, the container being filled, under tokenName. While quoteMode is set,
 * ReadQuoted takes over and brackets, commas and colons are plain text. An instance holds the
 * state of one parse.
 */
using System.Globalization;
using System.Text;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Foundation.Json;

// The reader as it was first written, one character at a time through a builder and every value
// through the public Add: slow, but plain enough to read as the statement of the parse rules. The
// differential test holds JSONNode.Parse to it.
internal sealed class ReferenceJSONReader
{
    private readonly string text;
    /// <summary>
    /// Containers still to be closed, innermost on top. When the last one closes, ctx keeps
    /// pointing at it, which is how Run comes to return the root.
    /// </summary>
    private readonly Stack<JSONNode> open = new();
    private readonly StringBuilder token = new();
    private JSONNode? ctx;
    private string tokenName = "";
    private bool quoteMode;
    /// <summary>
    /// Keeps "12" a string rather than a number, and lets a quoted token without characters be
    /// stored.
    /// </summary>
    private bool tokenIsQuoted;

    private ReferenceJSONReader(string text)
    {
        this.text = text;
    }

    public static JSONNode? Parse(string? aJSON)
    {
        if (string.IsNullOrEmpty(aJSON)) return null;
        // The length check matters for a lone quote, where the range 1..^1 would throw.
        if (aJSON.Length >= 2 && aJSON[0] == '"' && aJSON[^1] == '"') aJSON = aJSON[1..^1];
        return new ReferenceJSONReader(aJSON).Run();
    }

    private JSONNode? Run()
    {
        for (var i = 0; i < text.Length; i++)
        {
            i = Read(i);
        }
        if (quoteMode) throw new FormatException("JSON Parse: Quotation marks seems to be messed up.");
        return ctx;
    }

    private int Read(int i)
    {
        var c = text[i];
        if (quoteMode) return ReadQuoted(c, i);
        switch (c)
        {
            case '{': Open(new JSONObject()); break;
            case '[': Open(new JSONArray()); break;
            case '}' or ']': Close(); break;
            case ':':
                tokenName = token.ToString();
                // Also drops the quoted mark of the key, so in {"a":1} the 1 is read as a number.
                ClearToken();
                break;
            case ',':
                StoreToken();
                tokenName = "";
                ClearToken();
                break;
            case '"':
                quoteMode = true;
                tokenIsQuoted = true;
                break;
            case '\r' or '\n' or ' ' or '\t': break;
            case '\\': return i + 1;
            default: token.Append(c); break;
        }
        return i;
    }

    private int ReadQuoted(char c, int i)
    {
        switch (c)
        {
            case '"': quoteMode = false; break;
            case '\r' or '\n': break;
            case '\\': return ReadEscape(i + 1);
            default: token.Append(c); break;
        }
        return i;
    }

    private int ReadEscape(int i)
    {
        // A backslash that ends the text leaves quoteMode set, so Run throws.
        if (i >= text.Length) return i;
        switch (text[i])
        {
            case 't': token.Append('\t'); break;
            case 'r': token.Append('\r'); break;
            case 'n': token.Append('\n'); break;
            case 'b': token.Append('\b'); break;
            case 'f': token.Append('\f'); break;
            case 'u':
                token.Append(ReadUnicodeUnit(i + 1));
                // Index of the last digit: with the u at 10 the digits are 11 to 14, and Run's i++
                // goes on at 15.
                return i + 4;
            default: token.Append(text[i]); break;
        }
        return i;
    }

    private char ReadUnicodeUnit(int start)
    {
        if (start + 4 > text.Length) throw new FormatException("JSON Parse: a \\u escape needs four hexadecimal digits.");
        return (char)int.Parse(text.AsSpan(start, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
    }

    private void Open(JSONNode container)
    {
        if (open.Count >= JSONNode.MaxDepth) throw new FormatException(JSONParser.TooDeep);
        ctx?.Add(tokenName, container);
        open.Push(container);
        tokenName = "";
        token.Clear();
        ctx = container;
    }

    private void Close()
    {
        if (open.Count == 0) throw new FormatException("JSON Parse: Too many closing brackets");
        // Only the stack moves here; ctx is still the closing container, so in [1,2] the bracket
        // stores the 2 there before ctx returns to the parent.
        open.Pop();
        StoreToken();
        tokenName = "";
        ClearToken();
        if (open.Count > 0) ctx = open.Peek();
    }

    private void ClearToken()
    {
        token.Clear();
        tokenIsQuoted = false;
    }

    private void StoreToken()
    {
        // In [[1],2] the first comma meets an empty token, as the inner array was already added by
        // Open. Words outside a container are dropped.
        if (ctx is null || (token.Length == 0 && !tokenIsQuoted)) return;
        var value = token.ToString();
        ctx.Add(tokenName, tokenIsQuoted ? new JSONString(value) : ReadWord(value));
    }

    private static JSONNode? ReadWord(string word)
    {
        if (word.Equals("true", StringComparison.OrdinalIgnoreCase)) return new JSONBool(true);
        if (word.Equals("false", StringComparison.OrdinalIgnoreCase)) return new JSONBool(false);
        if (word.Equals("null", StringComparison.OrdinalIgnoreCase)) return null;
        if (double.TryParse(word, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var number))
        {
            return new JSONNumber(number);
        }
        return new JSONString(word);
    }
}
