using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Ranking;

namespace Quillo.Game.App;

// A step of the rewards scene's podium, painted in its place's colour under the row's labels.
public sealed class PodiumStep : PodiumElement
{
    public UIImage? step;

    public override void Init(UserRank rank, int position)
    {
        base.Init(rank, position);
        if (step is not null) step.Color = colors.GetColor(position, false);
        if (Complement is not null) Complement.text = rank.ScoreDouble(1).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";
    }
}
