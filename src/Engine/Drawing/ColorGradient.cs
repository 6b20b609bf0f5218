namespace Quillo.Engine.Drawing;

// Colours along a span from 0 to 1, blended linearly between keys; before the first key and
// after the last the end colours hold. Keys are kept in time order.
[Serializable]
public sealed class ColorGradient
{
    [Content.Serialized]
    private ColorKey[] keys;

    // For content files and copies, which fill the keys themselves.
    private ColorGradient()
    {
        keys = [new ColorKey(0f, Color.White)];
    }

    public ColorGradient(params ColorKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs one key at least", nameof(keys));
        this.keys = (ColorKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static ColorGradient Solid(Color color) => new(new ColorKey(0f, color));

    public static ColorGradient Between(Color start, Color end) => new(new ColorKey(0f, start), new ColorKey(1f, end));

    public IReadOnlyList<ColorKey> Keys => keys;

    public Color Evaluate(float time)
    {
        if (keys.Length == 0) return Color.White;
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var from = keys[i - 1];
            var to = keys[i];
            var span = to.Time - from.Time;
            return span <= 0f ? to.Color : Color.Lerp(from.Color, to.Color, (time - from.Time) / span);
        }
        return keys[^1].Color;
    }
}
