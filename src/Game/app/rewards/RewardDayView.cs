using Quillo.Engine.Drawing;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Services.MetaGame.DailyRewards.Views;

namespace Quillo.Game.App;

// One reward day of the rewards scene: a tile in the colour of its state with the day's number, the
// product it gives and the state's name, placed in the week's row by its number.
public sealed class RewardDayView : DailyRewardComponent
{
    public const float Width = 140f;
    public const float Gap = 10f;

    public static readonly Color Claimable = new(60, 200, 100);
    public static readonly Color Claimed = new(96, 112, 150);
    public static readonly Color Missed = new(220, 64, 64);
    public static readonly Color Unavailable = new(58, 62, 82);

    public UIImage? tile;
    public UIText? day;
    public UIText? product;
    public UIText? state;

    public static Color ColorOf(DailyRewardProduct.STATE state) => state switch
    {
        DailyRewardProduct.STATE.CLAIMED => Claimed,
        DailyRewardProduct.STATE.MISSED => Missed,
        DailyRewardProduct.STATE.UNAVAILABLE => Unavailable,
        _ => Claimable,
    };

    public override void Init(DailyRewardProduct dailyRewardProduct, int index)
    {
        base.Init(dailyRewardProduct, index);
        RectTransform.Of(SceneObject).AnchoredPosition = new System.Numerics.Vector2((index - 1) * (Width + Gap), 0f);
        if (tile is not null) tile.Color = ColorOf(dailyRewardProduct.State);
        if (day is not null) day.text = "Day " + index;
        if (product is not null) product.text = dailyRewardProduct.Product.ProductId ?? "";
        if (state is not null) state.text = DailyRewardProduct.GetString(dailyRewardProduct.State);
        SceneObject.SetActive(true);
    }
}
