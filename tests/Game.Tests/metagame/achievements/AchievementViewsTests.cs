/*
 * Tests the component that fills a container with one view per achievement, cloned from a
 * template. A small subclass supplies the catalogue, and Init clears the old views and builds the
 * new ones. The tests look at the container's children, both straight after Init and after a
 * frame, because destroyed views may remain attached until the frame ends.
 */
using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.Achievements;
using Tolvar.Services.MetaGame.Achievements.Model;
using static Quillo.Game.Tests.Metagame.ShopWorld;

namespace Quillo.Game.Tests.Metagame.Achievements;

public sealed class AchievementViewsTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    // The list a screen would derive: it shows the catalogue it is given.
    private sealed class ListOfAchievements : AchievementsContainerComponent
    {
        public AchievementsCatalogue Shown = new();

        /// <summary>
        /// An already resolved promise lets Init finish within the call, so tests can inspect the
        /// container without running frames.
        /// </summary>
        public override Promise<AchievementsCatalogue> GetAchievements() => Promise<AchievementsCatalogue>.Resolved(Shown);
    }

    private static ListOfAchievements List(string catalogue, bool templateHasView = true)
    {
        var list = new SceneObject("List").AddComponent<ListOfAchievements>();
        list.AchievementsContainer = new SceneObject("Container");
        list.AchievementTemplate = new SceneObject("Template");
        // Leaving the view off gives a template that can be cloned but has no component to show an
        // achievement.
        if (templateHasView) list.AchievementTemplate.AddComponent<AchievementComponent>();
        list.Shown = new AchievementsCatalogue(Json(catalogue));
        return list;
    }

    /// <summary>
    /// Views waiting for destruction are skipped, since they may still be children beside their
    /// replacements.
    /// </summary>
    private static string[] Shown(ListOfAchievements list) =>
        [.. list.AchievementsContainer!.Transform.Children.Where(child => !child.SceneObject.IsDestroyPending)
            .Select(child => child.SceneObject.GetComponent<AchievementComponent>()!.Achievement!.Id!)];

    [Fact]
    public void Rebuilding_the_list_replaces_the_old_views_by_one_view_per_achievement_in_catalogue_order()
    {
        var list = List("{\"medals\":{},\"levels\":{}}");
        list.Init();
        list.Shown = new AchievementsCatalogue(Json("{\"levels\":{},\"challenges\":{},\"medals\":{}}"));

        list.Init();

        Assert.Equal(["levels", "challenges", "medals"], Shown(list));
        world.RunFrames();
        // Running a frame carries out the pending destruction, so the two old views must be gone
        // and three children remain.
        Assert.Equal(3, list.AchievementsContainer!.Transform.ChildCount);
    }

    [Fact]
    public void An_empty_catalogue_leaves_the_container_empty()
    {
        var list = List("{}");

        list.Init();
        world.RunFrames();

        Assert.Equal(0, list.AchievementsContainer!.Transform.ChildCount);
    }

    [Fact]
    public void A_list_without_template_fails_at_once_and_a_template_without_view_stops_the_rebuild()
    {
        var withoutTemplate = List("{\"levels\":{}}");
        withoutTemplate.AchievementTemplate = null;
        // The missing template is thrown by Init itself, while the missing view below arrives as a
        // rejected promise; callers have to handle both ways.
        Assert.Equal(AchievementsContainerComponent.NoTemplate, Assert.Throws<InvalidOperationException>(() => withoutTemplate.Init()).Message);

        var withoutView = List("{\"levels\":{},\"medals\":{}}", templateHasView: false);

        Assert.Equal(AchievementsContainerComponent.NoView, world.Rejection(withoutView.Init()).Message);
        // The rebuild stops at the first achievement: its clone stays in the container, and none
        // is made for medals.
        Assert.Equal(1, withoutView.AchievementsContainer!.Transform.ChildCount);
    }

    [Fact]
    public void A_view_made_with_an_achievement_holds_it()
    {
        var levels = new Achievement("levels");

        // The view is built by its constructor without a scene object, so the achievement must be
        // held before any scene call.
        Assert.Same(levels, new AchievementComponent(levels).Achievement);
    }
}
