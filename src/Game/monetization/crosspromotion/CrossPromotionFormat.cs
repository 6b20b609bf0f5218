using System.Numerics;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// One display format: its name in the data, whether it plays a video, and the slot size it takes
// on a canvas.
public sealed class CrossPromotionFormat
{
    public string adsType;
    public bool isVideo;
    public Vector2 size;

    public CrossPromotionFormat(string adsType, int width, int height, bool isVideo)
    {
        this.adsType = adsType;
        this.isVideo = isVideo;
        size = new Vector2(width, height);
    }
}
