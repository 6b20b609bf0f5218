using System.Numerics;

namespace Quillo.Engine.UI;

// An alignment as fractions of the free room: (0, 0) keeps to the top left, (1, 1) to the bottom right.
internal static class UIAlignments
{
    public static Vector2 Fraction(UIAlignment alignment)
    {
        var index = (int)alignment;
        return new Vector2(index % 3 * 0.5f, index / 3 * 0.5f);
    }
}
