using Quillo.Engine.UI;

// The console opener as a text button: "OPEN\nCONSOLE" and clickable for staff, empty otherwise.
public sealed class ConsoleDisplayerText : ConsoleDisplayer
{
    public const string OpenText = "OPEN\nCONSOLE";

    public UIText? text;
    public Button? button;

    protected override void OnStart()
    {
        text = GetComponent<UIText>();
        button = GetComponent<Button>();
        base.OnStart();
    }

    public void Activate(bool b)
    {
        if (text is not null) text.text = b ? OpenText : "";
        if (button is not null) button.Interactable = b;
    }
}
