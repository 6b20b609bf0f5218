using System.Globalization;
using System.Text;

namespace Tolvar.Tools.Json;

// The tolerant one-pass reader. It accepts far more than JSON (missing commas and colons,
// unquoted words, mismatched brackets) and fails only on a closing bracket with nothing
// open, on a text that ends inside quotes, or on nesting deeper than the model writes.
internal sealed class JSONParser
{
    public const string TooManyClosingBrackets = "JSON Parse: Too many closing brackets";
    public const string QuotationMarksMessedUp = "JSON Parse: Quotation marks seems to be messed up.";

    // Nothing deeper than the writers write is read, so whatever parses can be written back.
    public static readonly string TooDeep = "JSON Parse: the text is nested deeper than " + JSONNode.MaxDepth + " levels.";

    private readonly string text;
    private readonly Stack<JSONNode> open = new();
    private readonly StringBuilder token = new();
    private JSONNode? ctx;
    private string tokenName = "";
    private bool quoteMode;
    private bool tokenIsQuoted;

    private JSONParser(string text)
    {
        this.text = text;
    }

    public static JSONNode? Parse(string? aJSON)
    {
        if (string.IsNullOrEmpty(aJSON)) return null;
        // A document that was stored as a quoted string reads as the text inside.
        if (aJSON.Length >= 2 && aJSON[0] == '"' && aJSON[^1] == '"') aJSON = aJSON[1..^1];
        return new JSONParser(aJSON).Run();
    }

    private JSONNode? Run()
    {
        for (var i = 0; i < text.Length; i++)
        {
            i = Read(i);
        }
        if (quoteMode) throw new FormatException(QuotationMarksMessedUp);
        return ctx;
    }

    // Handles the character at i and answers the index of the last character it consumed.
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
            // Outside quotes a backslash and the character after it are both dropped.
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
        // A backslash at the very end leaves the text inside quotes, which Run reports.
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
        if (open.Count >= JSONNode.MaxDepth) throw new FormatException(TooDeep);
        ctx?.Add(tokenName, container);
        open.Push(container);
        tokenName = "";
        token.Clear();
        ctx = container;
    }

    private void Close()
    {
        if (open.Count == 0) throw new FormatException(TooManyClosingBrackets);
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

    // Every element goes through Add, so null elements and empty or unnamed members vanish.
    private void StoreToken()
    {
        if (ctx is null || (token.Length == 0 && !tokenIsQuoted)) return;
        var value = token.ToString();
        ctx.Add(tokenName, tokenIsQuoted ? new JSONString(value) : ReadWord(value));
    }

    private static JSONNode? ReadWord(string word)
    {
        if (word.Equals("true", StringComparison.OrdinalIgnoreCase)) return new JSONBool(true);
        if (word.Equals("false", StringComparison.OrdinalIgnoreCase)) return new JSONBool(false);
        if (word.Equals("null", StringComparison.OrdinalIgnoreCase)) return null;
        if (JSONText.TryReadNumber(word, out var number)) return new JSONNumber(number);
        return new JSONString(word);
    }
}
