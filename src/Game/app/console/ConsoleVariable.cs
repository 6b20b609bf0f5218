using System.Globalization;
using System.Reflection;

// One public field of a console command, read and written as the console shows it: numbers and
// texts are typed, a flag is toggled and a choice of names is cycled.
public sealed class ConsoleVariable
{
    private readonly ConsoleCommand command;
    private readonly FieldInfo member;

    public ConsoleVariable(ConsoleCommand command, FieldInfo member)
    {
        this.command = command;
        this.member = member;
    }

    public string Name => member.Name;

    public Type Type => member.FieldType;

    public bool IsFlag => Type == typeof(bool);

    public bool IsChoice => Type.IsEnum;

    // Numbers and texts take typed characters; a flag or a choice changes by a click.
    public bool IsTyped => !IsFlag && !IsChoice;

    public object? Value => member.GetValue(command);

    public string Text => Value switch
    {
        null => "",
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString() ?? "",
    };

    public static IReadOnlyList<ConsoleVariable> Of(ConsoleCommand command) =>
        command.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(member => IsShown(member.FieldType))
            .Select(member => new ConsoleVariable(command, member))
            .ToList();

    // Writes a typed value; false, and nothing changes, when the text is not a value of the field's kind.
    public bool TrySetText(string text)
    {
        if (!TryParse(text.Trim(), out var value)) return false;
        Set(value);
        return true;
    }

    public void Toggle()
    {
        if (Value is bool flag) Set(!flag);
    }

    // The next name of the choice, back to the first after the last.
    public void Cycle()
    {
        if (!IsChoice) return;
        var names = Enum.GetValues(Type);
        var index = Array.IndexOf(names, Value);
        Set(names.GetValue((index + 1) % names.Length));
    }

    private void Set(object? value)
    {
        member.SetValue(command, value);
        command.OnValueChanged(Name);
    }

    private bool TryParse(string text, out object? value)
    {
        value = null;
        var invariant = CultureInfo.InvariantCulture;
        if (Type == typeof(string)) value = text;
        else if (Type == typeof(int) && int.TryParse(text, NumberStyles.Integer, invariant, out var whole)) value = whole;
        else if (Type == typeof(long) && long.TryParse(text, NumberStyles.Integer, invariant, out var wide)) value = wide;
        else if (Type == typeof(float) && float.TryParse(text, NumberStyles.Float, invariant, out var single)) value = single;
        else if (Type == typeof(double) && double.TryParse(text, NumberStyles.Float, invariant, out var number)) value = number;
        else if (IsChoice && Enum.TryParse(Type, text, ignoreCase: true, out var choice) && Enum.IsDefined(Type, choice!)) value = choice;
        return value is not null;
    }

    private static bool IsShown(Type type) =>
        type == typeof(string) || type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) || type == typeof(bool) || type.IsEnum;
}
