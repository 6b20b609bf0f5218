using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.DailyRewards.Model;

namespace Tolvar.Services.MetaGame.DailyRewards.Views;

// The view of one reward day and its place in the list, counted from 1; a derived view draws it.
public class DailyRewardComponent : Component
{
    public DailyRewardComponent()
    {
    }

    public DailyRewardComponent(DailyRewardProduct dailyRewardProduct, int index)
    {
        Init(dailyRewardProduct, index);
    }

    public DailyRewardProduct? DailyRewardProduct { get; private set; }

    public int Index { get; private set; }

    public virtual void Init(DailyRewardProduct dailyRewardProduct, int index)
    {
        DailyRewardProduct = dailyRewardProduct;
        Index = index;
    }
}
