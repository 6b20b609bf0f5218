namespace Quillo.Game.Tests.Foundation.Extensions;

// A generator that answers scripted draws and remembers the bound of each.
public sealed class ScriptedRandom(params int[] draws) : Random
{
    private int next;

    public List<int> Bounds { get; } = [];

    public override int Next(int maxValue)
    {
        Bounds.Add(maxValue);
        return draws[next++];
    }

    public override int Next(int minValue, int maxValue) => minValue + Next(maxValue - minValue);
}
