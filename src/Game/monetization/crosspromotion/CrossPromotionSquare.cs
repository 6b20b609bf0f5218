using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.CrossPromotion;

// The game's square promotion slot: a white card with the app's title and a shadow, and for the
// square video the ad mark and the maker's logo behind it.
public class CrossPromotionSquare : CrossPromotionMediasView
{
    public SceneObject? whiteContainer;
    public UIText? gameTitle;
    public UIImage? shadow;
    public SceneObject? adIcon;
    public SceneObject? tolvarLogoBackground;

    protected override void BeforeLoadingCrossPromo()
    {
        whiteContainer?.SetActive(false);
        if (gameTitle is not null) gameTitle.Enabled = false;
        if (shadow is not null) shadow.Enabled = false;
        adIcon?.SetActive(false);
        tolvarLogoBackground?.SetActive(false);
    }

    protected override void AfterCrossPromoIsLoaded()
    {
        if (gameTitle is not null)
        {
            gameTitle.text = PromotedApplication?.Name ?? "";
            gameTitle.Enabled = true;
        }
        whiteContainer?.SetActive(true);
        if (shadow is not null) shadow.Enabled = true;
        if (crossPromoFormat != CROSSPROMOTION_FORMAT.VIDEO_SQUARE_404_434) return;
        adIcon?.SetActive(true);
        tolvarLogoBackground?.SetActive(true);
    }
}
