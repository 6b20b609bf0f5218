namespace Revenbloom;

// Part of the ghost package; it holds nothing yet.
public sealed class Phantra2DAnalyzer
{
    public Phantra2DAnalyzer()
    {
    }
}
