using Quillo.Engine.Content;
using Quillo.Engine.Input;
using Quillo.Engine.Scene;

namespace Quillo.Engine.UI;

// A one-line text the player types into. A tap on it starts the typing and another ends it, as Enter
// does; letters (lower case), digits, blanks, minus signs and points go at its end, Backspace takes
// the last character away. Its text element shows the text, followed by a bar while typing.
public sealed class TextField : Component, IPointerHandler
{
    private const char Caret = '|';

    public UIText? textComponent;
    public int characterLimit = 32;

    [Serialized] private string text = "";

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Show();
        }
    }

    public bool IsTyping { get; private set; }

    void IPointerHandler.OnPointerDown(PointerEvent pointer)
    {
    }

    void IPointerHandler.OnPointerUp(PointerEvent pointer)
    {
    }

    void IPointerHandler.OnPointerClick(PointerEvent pointer)
    {
        IsTyping = !IsTyping;
        Show();
    }

    public void EndTyping()
    {
        if (!IsTyping) return;
        IsTyping = false;
        Show();
    }

    protected internal override void OnEnabled() => Show();

    protected internal override void OnDisabled()
    {
        IsTyping = false;
        Show();
    }

    protected internal override void OnUpdate()
    {
        if (!IsTyping) return;
        if (Input.Input.GetKeyDown(Key.Enter))
        {
            IsTyping = false;
            Show();
            return;
        }
        var typed = text;
        if (Input.Input.GetKeyDown(Key.Backspace) && typed.Length > 0) typed = typed[..^1];
        for (var key = Key.A; key <= Key.Z; key++) typed = Typed(typed, key, (char)('a' + (key - Key.A)));
        for (var key = Key.Digit0; key <= Key.Digit9; key++) typed = Typed(typed, key, (char)('0' + (key - Key.Digit0)));
        typed = Typed(Typed(Typed(typed, Key.Space, ' '), Key.Minus, '-'), Key.Period, '.');
        if (typed == text) return;
        text = typed;
        Show();
    }

    private string Typed(string typed, Key key, char character) =>
        Input.Input.GetKeyDown(key) && typed.Length < characterLimit ? typed + character : typed;

    private void Show()
    {
        if (textComponent is null) return;
        textComponent.text = IsTyping ? text + Caret : text;
    }
}
