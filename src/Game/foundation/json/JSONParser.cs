using System.Buffers;
using System.Globalization;
using System.Text;

namespace Tolvar.Tools.Json;

// The tolerant one-pass reader. It accepts far more than JSON (missing commas and colons,
// unquoted words, mismatched brackets) and fails only on a closing bracket with nothing
// open, on a text that ends inside quotes, or on nesting deeper than the model writes.
// Runs of plain characters are taken whole: a token that is one run of the text becomes a string
// in one step, and only a token broken by escapes or blanks is put together in a builder.
internal sealed class JSONParser
{
    public const string TooManyClosingBrackets = "JSON Parse: Too many closing brackets";
    public const string QuotationMarksMessedUp = "JSON Parse: Quotation marks seems to be messed up.";

    // Nothing deeper than the writers write is read, so whatever parses can be written back.
    public static readonly string TooDeep = "JSON Parse: the text is nested deeper than " + JSONNode.MaxDepth + " levels.";

    // What ends a run inside quotes, and outside them.
    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\\\r\n");
    private static readonly SearchValues<char> PlainStops = SearchValues.Create("{}[]:,\"\r\n \t\\");

    private const int NameSlots = 64;

    private readonly string text;
    private readonly Stack<JSONNode> open = new();
    private readonly string?[] names = new string?[NameSlots];
    private readonly StringBuilder token = new();
    private readonly int[] membersAtDepth = new int[16];
    // The part of the token still only a slice of the text (start -1: none), ahead of the builder's.
    private int sliceStart = -1;
    private int sliceLength;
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

    private bool IsTokenEmpty => sliceStart < 0 && token.Length == 0;

    // Handles the character at i and answers the index of the last character it consumed.
    private int Read(int i)
    {
        var c = text[i];
        if (quoteMode) return ReadQuoted(c, i);
        switch (c)
        {
            case '{': Open(new JSONObject(ExpectedMembers())); break;
            case '[': Open(new JSONArray()); break;
            case '}' or ']': Close(); break;
            case ':':
                tokenName = NameText();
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
            default: return TakeRun(i, PlainStops);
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
            default: return TakeRun(i, QuotedStops);
        }
        return i;
    }

    // Adds the characters from i up to the next stop to the token; answers the last one's index.
    private int TakeRun(int i, SearchValues<char> stops)
    {
        var length = RunLength(i, stops);
        AppendSlice(i, length);
        return i + length - 1;
    }

    private int RunLength(int i, SearchValues<char> stops)
    {
        var run = text.AsSpan(i).IndexOfAny(stops);
        return run < 0 ? text.Length - i : run;
    }

    private void AppendSlice(int start, int length)
    {
        if (sliceStart < 0 && token.Length == 0)
        {
            sliceStart = start;
            sliceLength = length;
            return;
        }
        if (sliceStart >= 0 && token.Length == 0 && sliceStart + sliceLength == start)
        {
            sliceLength += length;
            return;
        }
        FlushSlice();
        token.Append(text, start, length);
    }

    private void AppendChar(char c)
    {
        FlushSlice();
        token.Append(c);
    }

    private void FlushSlice()
    {
        if (sliceStart < 0) return;
        token.Append(text, sliceStart, sliceLength);
        sliceStart = -1;
        sliceLength = 0;
    }

    private ReadOnlySpan<char> TokenSpan => token.Length == 0 && sliceStart >= 0 ? text.AsSpan(sliceStart, sliceLength) : default;

    // Member names repeat from record to record: a name met again is answered by the string made
    // for it before, from a small table indexed by its length and its ends.
    private string NameText()
    {
        if (token.Length > 0 || sliceStart < 0) return TokenText();
        var span = text.AsSpan(sliceStart, sliceLength);
        if (span.Length == 0) return "";
        ref var slot = ref names[(span.Length * 31 + span[0] * 7 + span[^1]) & (NameSlots - 1)];
        if (slot is not null && span.SequenceEqual(slot)) return slot;
        return slot = span.ToString();
    }

    private string TokenText()
    {
        if (token.Length == 0) return sliceStart < 0 ? "" : text.Substring(sliceStart, sliceLength);
        FlushSlice();
        return token.ToString();
    }

    private int ReadEscape(int i)
    {
        // A backslash at the very end leaves the text inside quotes, which Run reports.
        if (i >= text.Length) return i;
        switch (text[i])
        {
            case 't': AppendChar('\t'); break;
            case 'r': AppendChar('\r'); break;
            case 'n': AppendChar('\n'); break;
            case 'b': AppendChar('\b'); break;
            case 'f': AppendChar('\f'); break;
            case 'u':
                AppendChar(ReadUnicodeUnit(i + 1));
                return i + 4;
            default: AppendChar(text[i]); break;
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
        ClearTokenText();
        ctx = container;
    }

    // Objects side by side at one depth tend to be records of one kind: each is made with room for
    // as many members as the one before it had.
    private int ExpectedMembers() => open.Count < membersAtDepth.Length ? membersAtDepth[open.Count] : 0;

    private void Close()
    {
        if (open.Count == 0) throw new FormatException(TooManyClosingBrackets);
        var closed = open.Pop();
        StoreToken();
        if (closed is JSONObject && open.Count < membersAtDepth.Length) membersAtDepth[open.Count] = closed.Count;
        tokenName = "";
        ClearToken();
        if (open.Count > 0) ctx = open.Peek();
    }

    private void ClearTokenText()
    {
        token.Clear();
        sliceStart = -1;
        sliceLength = 0;
    }

    private void ClearToken()
    {
        ClearTokenText();
        tokenIsQuoted = false;
    }

    // Every element goes through Add, so null elements and empty or unnamed members vanish.
    private void StoreToken()
    {
        if (ctx is null || (IsTokenEmpty && !tokenIsQuoted)) return;
        if (tokenIsQuoted)
        {
            ctx.Add(tokenName, new JSONString(TokenText()));
            return;
        }
        if (token.Length == 0)
        {
            ctx.Add(tokenName, ReadWord(TokenSpan));
            return;
        }
        ctx.Add(tokenName, ReadWord(TokenText()));
    }

    // Most numbers are whole and short: read without the general number parser, to the same value.
    private static bool TryReadWhole(ReadOnlySpan<char> word, out double number)
    {
        number = 0;
        var negative = word.Length > 1 && word[0] == '-';
        var digits = negative ? word[1..] : word;
        if (digits.Length is 0 or > 15) return false;
        long value = 0;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
        }
        // "-0" is left to the general parser, which keeps its sign.
        if (negative && value == 0) return false;
        number = negative ? -value : value;
        return true;
    }

    private JSONNode? ReadWord(ReadOnlySpan<char> word)
    {
        if (word.Equals("true", StringComparison.OrdinalIgnoreCase)) return new JSONBool(true);
        if (word.Equals("false", StringComparison.OrdinalIgnoreCase)) return new JSONBool(false);
        if (word.Equals("null", StringComparison.OrdinalIgnoreCase)) return null;
        if (TryReadWhole(word, out var whole) || JSONText.TryReadNumber(word, out whole)) return new JSONNumber(whole);
        return new JSONString(word.ToString());
    }
}
