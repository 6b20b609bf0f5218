/*
 * Checks how the reward list component fills its container with one view per day, and how it fails
 * when its template is unusable. A helper builds a list with a container and a template, the world
 * supplies the fake backend and the clock, and Init or a refresh hands back a promise that the
 * world runs to its end. The tests then look at the container's children.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.DailyRewards.Model;
using Tolvar.Services.MetaGame.DailyRewards.Views;
using static Tolvar.Services.MetaGame.DailyRewards.Model.DailyRewardProduct.STATE;

namespace Quillo.Game.Tests.Metagame.DailyRewards;

public sealed class DailyRewardViewsTests : IDisposable
{
    private readonly DailyRewardWorld world = new();

    public void Dispose() => world.Dispose();

    // A list whose days come when the test says so.
    private sealed class HeldList : DailyRewardsContainerComponent
    {
        /// <summary>
        /// Replaceable between two calls, so a test can let one load finish and leave the next one
        /// pending.
        /// </summary>
        public Promise<List<DailyRewardProduct>> Coming = new();

        public override Promise<List<DailyRewardProduct>> GetDailyRewards() => Coming;
    }

    private static T List<T>(bool templateHasView = true) where T : DailyRewardsContainerComponent, new()
    {
        var list = new SceneObject("List").AddComponent<T>();
        list.DailyRewardsContainer = new SceneObject("Container");
        list.DailyRewardTemplate = new SceneObject("Template");
        // Without this view the template can still be copied, but the copy has nothing to show a
        // day with.
        if (templateHasView) list.DailyRewardTemplate.AddComponent<DailyRewardComponent>();
        return list;
    }

    /// <summary>
    /// Views marked for destruction can still be children of the container, so they are filtered
    /// out to leave the ones that count as shown.
    /// </summary>
    private static DailyRewardComponent[] Shown(DailyRewardsContainerComponent list) =>
        [.. list.DailyRewardsContainer!.Transform.Children.Where(child => !child.SceneObject.IsDestroyPending)
            .Select(child => child.SceneObject.GetComponent<DailyRewardComponent>()!)];

    [Fact]
    public void The_week_gives_seven_days_numbered_from_one_in_list_order_with_today_checked_in()
    {
        var list = List<DailyRewardsContainerComponent>();

        world.Resolution(list.Init());

        var days = Shown(list);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], days.Select(day => day.Index));
        Assert.Equal(DailyRewardWorld.Week, days.Select(day => day.DailyRewardProduct!.Product.ProductId));
        Assert.Equal(CLAIMABLE, days[0].DailyRewardProduct!.State);
    }

    [Fact]
    public void Init_empties_the_container_at_once_and_a_refresh_replaces_every_day_once_the_new_list_has_come()
    {
        var held = List<HeldList>();
        held.Coming = Promise<List<DailyRewardProduct>>.Resolved(world.Get());
        world.Resolution(held.Init());
        // This promise is never resolved, so whatever the second Init does to the container
        // happens before any list arrives.
        held.Coming = new Promise<List<DailyRewardProduct>>();

        held.Init();

        Assert.Empty(Shown(held));
        var old = List<DailyRewardsContainerComponent>();
        world.Resolution(old.Init());
        var before = Shown(old);
        world.Resolution(old.RefreshDailyRewardProductsList());
        // The old views are checked through references taken before the refresh, since Shown would
        // already skip them.
        Assert.All(before, day => Assert.True(day.SceneObject.IsDestroyPending));
        Assert.Equal(7, Shown(old).Length);
    }

    [Fact]
    public void A_list_without_template_fails_at_once_and_a_template_without_day_view_stops_at_the_first_day()
    {
        var withoutTemplate = List<DailyRewardsContainerComponent>();
        withoutTemplate.DailyRewardTemplate = null;
        // The missing template is thrown straight from Init, whereas the missing view below comes
        // as a rejected promise.
        Assert.Equal(DailyRewardsContainerComponent.NoTemplate, Assert.Throws<InvalidOperationException>(() => withoutTemplate.Init()).Message);

        var withoutView = List<DailyRewardsContainerComponent>(templateHasView: false);

        Assert.Equal(DailyRewardsContainerComponent.NoView, world.Rejection(withoutView.Init()).Message);
        // One child remains: the first copy enters the container before its view is found missing,
        // and no second copy follows.
        Assert.Equal(1, withoutView.DailyRewardsContainer!.Transform.ChildCount);
    }
}
