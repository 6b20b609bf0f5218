using System.Text;

// The escaping of the texts inside a shortcut's JSON.
public static class StringHelpers
{
    public static string ToJsonString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var builder = new StringBuilder(text.Length + 4);
        foreach (var character in text)
        {
            switch (character)
            {
                case '\b': builder.Append("\\b"); break;
                case '\t': builder.Append("\\t"); break;
                case '\n': builder.Append("\\n"); break;
                case '\f': builder.Append("\\f"); break;
                case '\r': builder.Append("\\r"); break;
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '/': builder.Append("\\/"); break;
                default: builder.Append(character); break;
            }
        }
        return builder.ToString();
    }

    // The exact inverse of ToJsonString: each escape comes back as the character it stands for. A
    // backslash before any other character, or a lone one at the end, is dropped.
    public static string FromJsonString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var builder = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var character = text[i];
            if (character != '\\')
            {
                builder.Append(character);
                continue;
            }
            if (i + 1 < text.Length) builder.Append(Unescaped(text[++i]));
        }
        return builder.ToString();
    }

    private static char Unescaped(char escaped) => escaped switch
    {
        'b' => '\b',
        't' => '\t',
        'n' => '\n',
        'f' => '\f',
        'r' => '\r',
        _ => escaped,
    };
}
