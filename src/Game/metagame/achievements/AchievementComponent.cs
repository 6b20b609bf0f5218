using Quillo.Engine.Scene;
using Tolvar.Services.MetaGame.Achievements.Model;

namespace Tolvar.Services.MetaGame.Achievements;

// The view of one achievement; a derived view draws it.
public class AchievementComponent : Component
{
    public AchievementComponent()
    {
    }

    public AchievementComponent(Achievement achievement)
    {
        Init(achievement);
    }

    public Achievement? Achievement { get; private set; }

    public virtual void Init(Achievement achievement) => Achievement = achievement;
}
