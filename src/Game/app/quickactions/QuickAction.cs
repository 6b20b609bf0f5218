// The app-icon action the app was opened or resumed with.
public sealed class QuickAction
{
    public string type = "";
    public bool isAwakeFromBackground;

    public QuickAction()
    {
    }

    public QuickAction(string type, bool isAwakeFromBackground = false)
    {
        this.type = type;
        this.isAwakeFromBackground = isAwakeFromBackground;
    }

    public override string ToString() =>
        "  Type: " + type + " (length: " + type.Length + ")\n  isAwakeFromBackground: " + (isAwakeFromBackground ? "True" : "False");
}
