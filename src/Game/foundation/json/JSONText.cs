using System.Globalization;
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

    public static string NumberText(double number) => number.ToString("G15", CultureInfo.InvariantCulture);

    public static void AppendNumber(StringBuilder builder, double number) =>
        builder.Append(CultureInfo.InvariantCulture, $"{number:G15}");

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

    // Escapes straight into the caller's buffer, so two writers never share a scratch buffer.
    public static void AppendEscaped(StringBuilder builder, string text)
    {
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var escape = EscapeOf(text[i]);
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
