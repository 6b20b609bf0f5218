using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// Copies the shop's owned-skins counter ("owned/total") when it shows.
public sealed class NbSkinsDisplayer : Component
{
    public UIText? text;

    protected override void OnEnabled()
    {
        text ??= GetComponent<UIText>();
        var counter = GameManager.Instance?.shopManager?.nbUnlockedText;
        if (text is not null && counter is not null) text.text = counter.text;
    }
}
