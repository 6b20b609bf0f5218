using System.Buffers;
using System.Globalization;
using System.Text;

namespace Tolvar.Tools.Json;

// The tolerant one-pass reader. It accepts far more than JSON (missing commas and colons,
// unquoted words, mismatched brackets) and fails only on a closing bracket with nothing
// open, on a text that ends inside quotes, or on nesting deeper than the model writes.
// Runs of plain characters are taken whole: a token that is one run of the text becomes a string
// in one step (short ones met before reuse the string made for them), and only a token broken by
// escapes or blanks is put together in a builder.
internal sealed class JSONParser
{
    public const string TooManyClosingBrackets = "JSON Parse: Too many closing brackets";
    public const string QuotationMarksMessedUp = "JSON Parse: Quotation marks seems to be messed up.";

    // Nothing deeper than the writers write is read, so whatever parses can be written back.
    public static readonly string TooDeep = "JSON Parse: the text is nested deeper than " + JSONNode.MaxDepth + " levels.";

    // What ends a run inside quotes, and outside them; a long run goes on with the vectorised search.
    private static readonly SearchValues<char> QuotedStops = SearchValues.Create(QuotedStopChars);
    private static readonly SearchValues<char> PlainStops = SearchValues.Create(PlainStopChars);
    private const string QuotedStopChars = "\"\\\r\n";
    private const string PlainStopChars = "{}[]:,\"\r\n \t\\";
    private const byte QuotedStop = 1;
    private const byte PlainStop = 2;
    private static readonly byte[] StopKinds = MakeStopKinds();
    private const int ShortRun = 16;
    // A short text (a message, a settings file) repeats too little to pay for large string tables.
    private const int LongText = 4096;

    private readonly string text;
    private readonly TextCache names;
    private readonly TextCache values;
    private readonly int[] membersAtDepth = new int[16];
    private JSONNode[] open = new JSONNode[16];
    private int depth;
    private JSONNode? ctx;
    private string tokenName = "";
    // The token is a slice of the text (start -1: none) while it is one run; once broken it moves
    // to the builder, and the slice then holds only what was met after the builder's part.
    private StringBuilder? token;
    private bool isBuilt;
    private int sliceStart = -1;
    private int sliceLength;
    private bool quoteMode;
    private bool tokenIsQuoted;

    private JSONParser(string text)
    {
        this.text = text;
        var isLong = text.Length >= LongText;
        names = new TextCache(isLong ? 64 : 16, 64);
        values = new TextCache(isLong ? 256 : 16, 24);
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
        var i = 0;
        while (i < text.Length)
        {
            i = quoteMode ? ReadQuoted(i) : Read(i);
        }
        if (quoteMode) throw new FormatException(QuotationMarksMessedUp);
        return ctx;
    }

    private bool IsTokenEmpty => sliceStart < 0 && !isBuilt;

    private bool IsTokenOneSlice => !isBuilt;

    // Handles what starts at i outside quotes and answers the index of the next character to read.
    private int Read(int i)
    {
        switch (text[i])
        {
            case '{': Open(new JSONObject(ExpectedMembers())); break;
            case '[': Open(new JSONArray()); break;
            case '}' or ']': Close(); break;
            case ':': EndName(); break;
            case ',': EndValue(); break;
            case '"':
                quoteMode = true;
                tokenIsQuoted = true;
                return ReadQuoted(i + 1);
            case '\r' or '\n' or ' ' or '\t': break;
            // Outside quotes a backslash and the character after it are both dropped.
            case '\\': return i + 2;
            default: return AfterToken(TakeRun(i, PlainStop, PlainStops));
        }
        return i + 1;
    }

    // The same inside quotes, where a run is taken at once and its closing quote with it.
    private int ReadQuoted(int i)
    {
        if (i >= text.Length) return i;
        switch (text[i])
        {
            case '"':
                quoteMode = false;
                return AfterToken(i + 1);
            case '\r' or '\n': return i + 1;
            case '\\': return ReadEscape(i + 1) + 1;
        }
        var end = TakeRun(i, QuotedStop, QuotedStops);
        if (end < text.Length && text[end] == '"')
        {
            quoteMode = false;
            return AfterToken(end + 1);
        }
        return end;
    }

    // What most often follows a token outside quotes, blanks and then a colon or a comma, is
    // handled here at once, as Read would handle it.
    private int AfterToken(int i)
    {
        var s = text;
        while (i < s.Length && s[i] is ' ' or '\t' or '\r' or '\n') i++;
        if (i >= s.Length) return i;
        if (s[i] == ':') EndName();
        else if (s[i] == ',') EndValue();
        else return i;
        return i + 1;
    }

    // A colon makes the token the name of the next member.
    private void EndName()
    {
        tokenName = NameText();
        ClearToken();
    }

    // A comma stores the token.
    private void EndValue()
    {
        StoreToken();
        tokenName = "";
        ClearToken();
    }

    // Adds the characters from i up to the next stop to the token; answers the stop's index.
    private int TakeRun(int i, byte kind, SearchValues<char> stops)
    {
        var end = RunEnd(i, kind, stops);
        AppendSlice(i, end - i);
        return end;
    }

    // Most runs are short: they are scanned one character at a time, and a longer one is left to
    // the vectorised search after its first characters.
    private int RunEnd(int i, byte kind, SearchValues<char> stops)
    {
        var s = text;
        var shortEnd = Math.Min(s.Length, i + ShortRun);
        var table = StopKinds;
        for (var j = i; j < shortEnd; j++)
        {
            var c = s[j];
            if (c < table.Length && (table[c] & kind) != 0) return j;
        }
        if (shortEnd == s.Length) return shortEnd;
        var run = s.AsSpan(shortEnd).IndexOfAny(stops);
        return run < 0 ? s.Length : shortEnd + run;
    }

    private void AppendSlice(int start, int length)
    {
        if (sliceStart < 0 && IsTokenOneSlice)
        {
            sliceStart = start;
            sliceLength = length;
            return;
        }
        if (sliceStart >= 0 && IsTokenOneSlice && sliceStart + sliceLength == start)
        {
            sliceLength += length;
            return;
        }
        FlushSlice().Append(text, start, length);
    }

    private void AppendChar(char c) => FlushSlice().Append(c);

    private StringBuilder FlushSlice()
    {
        token ??= new StringBuilder();
        isBuilt = true;
        if (sliceStart < 0) return token;
        token.Append(text, sliceStart, sliceLength);
        sliceStart = -1;
        sliceLength = 0;
        return token;
    }

    private ReadOnlySpan<char> TokenSlice => sliceStart >= 0 ? text.AsSpan(sliceStart, sliceLength) : default;

    private string NameText() => IsTokenOneSlice ? names.TextOf(TokenSlice) : TokenText();

    private string TokenText()
    {
        if (IsTokenOneSlice) return sliceStart < 0 ? "" : text.Substring(sliceStart, sliceLength);
        return FlushSlice().ToString();
    }

    // Answers the index of the last character the escape at i took.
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
        if (depth >= JSONNode.MaxDepth) throw new FormatException(TooDeep);
        if (ctx is not null) AddTo(ctx, tokenName, container);
        if (depth == open.Length) Array.Resize(ref open, depth * 2);
        open[depth++] = container;
        tokenName = "";
        ClearTokenText();
        ctx = container;
    }

    // Objects side by side at one depth tend to be records of one kind: each is made with room for
    // as many members as the one before it had.
    private int ExpectedMembers() => depth < membersAtDepth.Length ? membersAtDepth[depth] : 0;

    private void Close()
    {
        if (depth == 0) throw new FormatException(TooManyClosingBrackets);
        var closed = open[--depth];
        open[depth] = null!;
        StoreToken();
        if (closed is JSONObject && depth < membersAtDepth.Length) membersAtDepth[depth] = closed.Count;
        tokenName = "";
        ClearToken();
        if (depth > 0) ctx = open[depth - 1];
    }

    private void ClearTokenText()
    {
        if (isBuilt) token!.Clear();
        isBuilt = false;
        sliceStart = -1;
        sliceLength = 0;
    }

    private void ClearToken()
    {
        ClearTokenText();
        tokenIsQuoted = false;
    }

    // Null elements and empty or unnamed members vanish, as Add would have them.
    private void StoreToken()
    {
        if (ctx is null || (IsTokenEmpty && !tokenIsQuoted)) return;
        JSONNode? value;
        if (tokenIsQuoted) value = new JSONString(IsTokenOneSlice ? values.TextOf(TokenSlice) : TokenText());
        else if (IsTokenOneSlice) value = ReadWord(TokenSlice);
        else value = ReadWord(TokenText());
        if (value is not null) AddTo(ctx, tokenName, value);
    }

    // The parser makes only these two containers; this is what their Add does with a value it made.
    private static void AddTo(JSONNode container, string name, JSONNode value)
    {
        if (container is JSONArray array) array.AddElement(value);
        else ((JSONObject)container).AddMember(name, value);
    }

    private JSONNode? ReadWord(ReadOnlySpan<char> word)
    {
        if (JSONText.TryReadPlainDecimal(word, out var number)) return new JSONNumber(number);
        if (word.Equals("true", StringComparison.OrdinalIgnoreCase)) return new JSONBool(true);
        if (word.Equals("false", StringComparison.OrdinalIgnoreCase)) return new JSONBool(false);
        if (word.Equals("null", StringComparison.OrdinalIgnoreCase)) return null;
        if (JSONText.TryReadNumber(word, out number)) return new JSONNumber(number);
        return new JSONString(word.ToString());
    }

    private static byte[] MakeStopKinds()
    {
        var kinds = new byte[128];
        foreach (var c in QuotedStopChars) kinds[c] |= QuotedStop;
        foreach (var c in PlainStopChars) kinds[c] |= PlainStop;
        return kinds;
    }
}
