using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tolvar.Tools.Json;

// Number, flag and string text as every node reads and writes it: invariant whatever the
// device's language, so a file written on one phone reads back on any other.
internal static class JSONText
{
    private const NumberStyles NumberStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    public static bool TryReadNumber(string text, out double number) =>
        double.TryParse(text, NumberStyle, CultureInfo.InvariantCulture, out number);

    public static bool TryReadNumber(ReadOnlySpan<char> text, out double number) =>
        double.TryParse(text, NumberStyle, CultureInfo.InvariantCulture, out number);

    // Exact powers of ten: every one up to 1e22 is a double without rounding.
    private static readonly double[] PowersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    // Reads a plain decimal (an optional minus, digits, an optional point and more digits) of at most
    // 15 significant digits and 22 decimals to the very double TryReadNumber gives: its digits and its
    // power of ten are exact doubles, so one division rounds the value once, correctly. Anything else,
    // negative zero included, is left to TryReadNumber.
    public static bool TryReadPlainDecimal(ReadOnlySpan<char> text, out double number)
    {
        number = 0;
        var negative = text.Length > 0 && text[0] == '-';
        var start = negative ? 1 : 0;
        long digits = 0;
        var significant = 0;
        var decimals = 0;
        var pointAt = -1;
        for (var i = start; i < text.Length; i++)
        {
            var digit = text[i] - '0';
            if ((uint)digit <= 9)
            {
                if (pointAt >= 0) decimals++;
                if (digits == 0 && digit == 0) continue;
                if (++significant > 15) return false;
                digits = digits * 10 + digit;
                continue;
            }
            if (text[i] != '.' || pointAt >= 0 || i == start) return false;
            pointAt = i;
        }
        if (text.Length == start || decimals > 22 || (negative && digits == 0)) return false;
        number = decimals == 0 ? digits : digits / PowersOfTen[decimals];
        if (negative) number = -number;
        return true;
    }

    public static string NumberText(double number) => number.ToString("G15", CultureInfo.InvariantCulture);

    // Written as NumberText writes it, through the runtime's own formatters into a buffer on the stack:
    // a whole number of at most 15 digits (not negative zero) is what G15 writes as its plain digits, and
    // the integer formatter is the cheaper one. The shop's save writes a few hundred numbers at once, in
    // code that runs too rarely to be optimised by the runtime on its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendNumber(StringBuilder builder, double number)
    {
        Span<char> text = stackalloc char[32];
        int length;
        var isPlainWhole = Math.Abs(number) < 1e15 && number == Math.Floor(number) && !(number == 0 && double.IsNegative(number));
        var isWritten = isPlainWhole
            ? ((long)number).TryFormat(text, out length, default, CultureInfo.InvariantCulture)
            : number.TryFormat(text, out length, "G15", CultureInfo.InvariantCulture);
        if (isWritten) builder.Append(text[..length]);
        else builder.Append(NumberText(number));
    }

    public static bool TryReadBool(string text, out bool flag)
    {
        var word = text.AsSpan().Trim();
        if (word.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            flag = true;
            return true;
        }
        flag = false;
        return word.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    // Escapes straight into the caller's buffer, so two writers never share a scratch buffer. Optimised
    // from its first run, as AppendNumber is, and the runs between escapes go in whole.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AppendEscaped(StringBuilder builder, string text)
    {
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Every escaped character is a quote, a backslash or a control character.
            if (c >= ' ' && c != '"' && c != '\\') continue;
            var escape = EscapeOf(c);
            if (escape is null) continue;
            builder.Append(text, start, i - start).Append(escape);
            start = i + 1;
        }
        builder.Append(text, start, text.Length - start);
    }

    private static string? EscapeOf(char c) => c switch
    {
        '\\' => "\\\\",
        '"' => "\\\"",
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        '\b' => "\\b",
        '\f' => "\\f",
        _ => null,
    };
}
