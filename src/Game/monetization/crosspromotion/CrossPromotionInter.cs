using Tolvar.Services.MetaGame.CrossPromotion;

// The slot of the interstitial promotion's scene.
public class CrossPromotionInter : CrossPromotionMediasView
{
}
