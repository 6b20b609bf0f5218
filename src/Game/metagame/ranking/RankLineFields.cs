using Quillo.Engine.UI;

namespace Tolvar.Services.MetaGame.Ranking;

// The labels and picture of one row, set in the scene.
[Serializable]
public class RankLineFields
{
    public UIImage? Profile;
    public UIText? UserName;
    public UIText? Score;
    public UIText? Position;
}
