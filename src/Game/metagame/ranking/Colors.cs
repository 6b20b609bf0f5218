using Quillo.Engine.Drawing;

namespace Tolvar.Services.MetaGame.Ranking;

// The colours of a board: gold for the first place and for scores, copper for the third, grey for the
// other places and names (the second place too), and one for the player's own row.
[Serializable]
public class Colors
{
    public Color Gold = new(255, 196, 48);
    public Color Grey = new(168, 176, 192);
    public Color Coper = new(205, 127, 50);
    public Color MySelf = new(72, 200, 255);

    public Color GetColor(int position, bool me)
    {
        if (me) return MySelf;
        return position switch
        {
            1 => Gold,
            3 => Coper,
            _ => Grey,
        };
    }
}
