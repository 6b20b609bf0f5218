using Quillo.Engine.Scene;

// When the end-of-level page closes, the scene goes back to the current Normal level's colours
// and the skins other than the selected one let go of their animations.
public sealed class EndGameUIBehavior : Component
{
    protected override void OnDisabled()
    {
        GameManager.Instance?.colorChanger?.SetLevelColor(-1, false);
        ShopThemeEnabler.FreeAllSkins();
    }
}
