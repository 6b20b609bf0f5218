using System.Globalization;
using System.Text;

// One app-icon shortcut as the platform's shortcut service takes it, with its JSON text form.
[Serializable]
public sealed class DynamicShortcut
{
    private const string IconMember = "\"icon\":";
    private const string ImageMember = ",\"image\":";

    public string type = "";
    public int icon = (int)UIApplicationShortcutIconType.None;
    public string image = "";
    public string title = "";
    public string subtitle = "";

    // One object without spaces: "type", "icon" (a bare integer), "image", "title", "subtitle".
    public string ToJson()
    {
        var builder = new StringBuilder();
        builder.Append("{\"type\":\"").Append(StringHelpers.ToJsonString(type)).Append('"');
        builder.Append(",\"icon\":").Append(icon.ToString(CultureInfo.InvariantCulture));
        builder.Append(",\"image\":\"").Append(StringHelpers.ToJsonString(image)).Append('"');
        builder.Append(",\"title\":\"").Append(StringHelpers.ToJsonString(title)).Append('"');
        builder.Append(",\"subtitle\":\"").Append(StringHelpers.ToJsonString(subtitle)).Append('"');
        return builder.Append('}').ToString();
    }

    public override string ToString() => ToJson();

    // Reads the text ToJson writes. The icon number is quoted first so that every member reads as a
    // name and a text; a backslash inside a name or a text keeps the character after it, so an
    // escaped quote or backslash never ends it early. Fails on an icon that is not an integer.
    public static DynamicShortcut FromJson(string json)
    {
        var shortcut = new DynamicShortcut();
        var text = json.Replace(IconMember, IconMember + "\"").Replace(ImageMember, "\"" + ImageMember);
        var state = 0;
        var name = "";
        var buffer = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var character = text[i];
            var isQuote = character == '"';
            switch (state)
            {
                case 0 when isQuote:
                case 2 when isQuote:
                    buffer.Clear();
                    state++;
                    break;
                case 1 or 3 when isQuote:
                    if (state == 1) name = buffer.ToString();
                    else SetProperty(shortcut, name, buffer.ToString());
                    state = state == 1 ? 2 : 0;
                    break;
                case 1 or 3:
                    buffer.Append(character);
                    if (character == '\\' && i + 1 < text.Length) buffer.Append(text[++i]);
                    break;
            }
        }
        return shortcut;
    }

    public static void SetProperty(DynamicShortcut shortcut, string propertyName, string propertyValue)
    {
        switch (propertyName)
        {
            case "type": shortcut.type = StringHelpers.FromJsonString(propertyValue); break;
            case "image": shortcut.image = StringHelpers.FromJsonString(propertyValue); break;
            case "title": shortcut.title = StringHelpers.FromJsonString(propertyValue); break;
            case "subtitle": shortcut.subtitle = StringHelpers.FromJsonString(propertyValue); break;
            case "icon": shortcut.icon = ParseIcon(propertyValue); break;
        }
    }

    private static int ParseIcon(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var icon)) return icon;
        throw new FormatException($"a shortcut's icon must be an integer, not '{value}'");
    }
}
