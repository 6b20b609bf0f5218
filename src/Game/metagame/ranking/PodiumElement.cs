using Quillo.Engine.UI;

namespace Tolvar.Services.MetaGame.Ranking;

// A row of the podium, with a label of its own beside the row's.
public class PodiumElement : RankLine
{
    public UIText? Complement;

    public override void Init(UserRank rank, int position) => base.Init(rank, position);
}
