using System.Globalization;
using Quillo.Engine.Scene;
using Tolvar.Services.Backend;
using Tolvar.Tools.Extensions;

namespace Tolvar.Services.MetaGame.Ranking;

// One row of a board: place, name, score and picture, coloured by place and for the player's own row.
public class RankLine : Component
{
    public RankLineFields Fields = new();
    public Colors colors = new();

    public virtual void Init(UserRank rank, int position)
    {
        var me = IsMine(rank);
        if (position == 0 && me) position = rank.Rank;
        Show(Fields.Position, position.ToString(CultureInfo.InvariantCulture), colors.GetColor(position, me));
        Show(Fields.UserName, rank.Name, me ? colors.MySelf : colors.Grey);
        Show(Fields.Score, rank.BestScore.ToString(CultureInfo.InvariantCulture), colors.Gold);
        rank.ProfilePicture.Then(picture =>
        {
            if (Fields.Profile is not { IsDestroyed: false } frame) return;
            var size = frame.RectTransform.Size;
            frame.Sprite = picture.Rescale((int)size.X, (int)size.Y, RESCALE_MODE.COVER);
        }).Catch(_ => { });
    }

    // A row without a user id is nobody's own, also while no session is open.
    public static bool IsMine(User rank) => rank.Id is not null && rank.Id == Session.Instance.Id;

    private static void Show(Quillo.Engine.UI.UIText? label, string text, Quillo.Engine.Drawing.Color color)
    {
        if (label is null) return;
        label.text = text;
        label.Color = color;
    }
}
