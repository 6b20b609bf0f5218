using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Quillo.Engine.Video;
using Tolvar.Services.Monetization.AdType;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// A promotion of a video format, its player prepared and paused at its first frame. Showing it
// plays it into the shared texture and starts preparing the format's next promotion meanwhile.
public sealed class CrossPromotionUIVideoManager(CrossPromotionModel model, VideoPlayer player, Texture? texture) : ICrossPromotionUIManager
{
    public const string NotReady = "Video is not ready to be displayed";

    public CrossPromotionModel Model { get; } = model;

    public VideoPlayer Player { get; } = player;

    public override Promise<CrossPromotionModel> ShowCrossPromo(string crossPromoId)
    {
        Player.TargetTexture = texture;
        Player.Play();
        if (!Player.IsPrepared) return Promise<CrossPromotionModel>.Rejected(new Exception(NotReady));
        CrossPromotionManager.Instance?.Init(Model.AdsFormatEnum).Catch(CrossPromotionManager.LogFailure);
        Model.LoadedCrossPromoId = crossPromoId;
        return Promise<CrossPromotionModel>.Resolved(Model);
    }

    public override void HideCrossPromo()
    {
        if (Player.IsDestroyed) return;
        Player.TargetTexture = null;
        Player.Pause();
        Player.Frame = 0;
    }

    // Impressions are not tracked.
    public void TrackImpression(AD_TYPE adType)
    {
    }
}
