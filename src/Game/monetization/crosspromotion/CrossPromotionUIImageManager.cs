using Quillo.Engine.Async;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// A promotion of a picture format: nothing to prepare, nothing to hide.
public sealed class CrossPromotionUIImageManager(CrossPromotionModel model) : ICrossPromotionUIManager
{
    public CrossPromotionModel Model { get; } = model;

    public override Promise<CrossPromotionModel> ShowCrossPromo(string crossPromoId)
    {
        Model.LoadedCrossPromoId = crossPromoId;
        return Promise<CrossPromotionModel>.Resolved(Model);
    }

    public override void HideCrossPromo()
    {
    }
}
