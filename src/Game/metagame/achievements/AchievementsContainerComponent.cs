using Quillo.Engine.Async;
using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.Achievements.Model;

namespace Tolvar.Services.MetaGame.Achievements;

// A list of achievement views, one copy of the template per achievement of the catalogue a derived
// list supplies, placed under the container.
public abstract class AchievementsContainerComponent : Component
{
    public const string NoTemplate = "The achievements template is not defined";
    public const string NoView = "The achievement template carries no achievement view";

    // Without a container of their own, the views are placed under this list's object.
    public SceneObject? AchievementsContainer;

    public SceneObject? AchievementTemplate;

    public abstract Promise<AchievementsCatalogue> GetAchievements();

    public virtual AchievementComponent InitProduct(Achievement achievement)
    {
        var copy = SceneObject.Instantiate(AchievementTemplate ?? throw new InvalidOperationException(NoTemplate), Container.Transform);
        var view = copy.GetComponent<AchievementComponent>() ?? throw new InvalidOperationException(NoView);
        view.Init(achievement);
        return view;
    }

    // A set-up fault stops the rebuild where it occurs; the views made before it stay.
    public Promise<AchievementsCatalogue> Init()
    {
        if (AchievementTemplate is null) throw new InvalidOperationException(NoTemplate);
        foreach (var child in Container.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        return GetAchievements().Then(catalogue =>
        {
            foreach (var achievement in catalogue.Achievements.Values) InitProduct(achievement);
        });
    }

    private SceneObject Container => AchievementsContainer ?? SceneObject;
}
