using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.DailyRewards.Model;

namespace Tolvar.Services.MetaGame.DailyRewards.Views;

// The list of reward days: one copy of the template per day, placed under the container in list order.
public class DailyRewardsContainerComponent : Component
{
    public const string NoTemplate = "The daily rewards template is not defined";
    public const string NoView = "The daily reward template has no DailyRewardComponent";

    // Without a container of its own, the days are placed under this list's object.
    public SceneObject? DailyRewardsContainer;

    public SceneObject? DailyRewardTemplate;

    // Asking for the list also checks today in.
    public virtual Promise<List<DailyRewardProduct>> GetDailyRewards() => DailyRewardController.Get(false, true);

    public virtual DailyRewardComponent InitProduct(DailyRewardProduct dailyRewardProduct, int index)
    {
        var copy = SceneObject.Instantiate(DailyRewardTemplate ?? throw new InvalidOperationException(NoTemplate), Container.Transform);
        var view = copy.GetComponent<DailyRewardComponent>() ?? throw new InvalidOperationException(NoView);
        view.Init(dailyRewardProduct, index);
        return view;
    }

    // The old days go at once; the new ones come with the list.
    public Promise<List<DailyRewardProduct>> Init()
    {
        if (DailyRewardTemplate is null) throw new InvalidOperationException(NoTemplate);
        RemoveDays();
        return GetDailyRewards().Then(list =>
        {
            ShowDays(list);
            return Promise<List<DailyRewardProduct>>.Resolved(list);
        });
    }

    // The old days stay until the new list has come.
    public virtual Promise<List<DailyRewardProduct>> RefreshDailyRewardProductsList()
    {
        return DailyRewardController.Get(true, true).Then(list =>
        {
            RemoveDays();
            ShowDays(list);
            return Promise<List<DailyRewardProduct>>.Resolved(list);
        });
    }

    private void ShowDays(List<DailyRewardProduct> list)
    {
        for (var i = 0; i < list.Count; i++) InitProduct(list[i], i + 1);
    }

    private void RemoveDays()
    {
        foreach (var child in Container.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    private SceneObject Container => DailyRewardsContainer ?? SceneObject;
}
