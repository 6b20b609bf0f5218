using Quillo.Engine.Animation;
using Quillo.Engine.UI;
using Tolvar.Tools.Singletons;

// A page with two score texts that its own buttons open and close.
public sealed class GameCenterPopupManager : SceneSingleton<GameCenterPopupManager>
{
    public Animator? animator;
    public UIText? levelsScore;
    public UIText? medalsScore;

    public void Show() => animator?.SetTrigger("Show");

    public void Hide() => animator?.SetTrigger("Hide");
}
