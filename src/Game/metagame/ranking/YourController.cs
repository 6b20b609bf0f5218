using Quillo.Engine.Scene;

namespace Tolvar.Services.MetaGame.Ranking;

// The player's own row under a board: shown only once the player has a score there.
public class YourController : Component
{
    public RankLine? yourLine;

    public void Init(RankResponse response)
    {
        var mine = response.MyRank;
        var isShown = mine is not null && mine.BestScore != 0;
        SceneObject.SetActive(isShown);
        if (isShown) yourLine?.Init(mine!, 0);
    }
}
