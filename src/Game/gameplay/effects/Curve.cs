// A smooth curve through keys in time order (cubic Hermite between neighbours); before the first
// key and after the last it holds their values.
[Serializable]
public sealed class Curve
{
    public List<CurveKey> keys = new();

    public Curve()
    {
    }

    public Curve(params CurveKey[] keys)
    {
        this.keys = keys.ToList();
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        var next = 1;
        while (keys[next].time < time) next++;
        var from = keys[next - 1];
        var to = keys[next];
        var span = to.time - from.time;
        if (!(span > 0f)) return to.value;
        var t = (time - from.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * from.value
            + (t3 - 2f * t2 + t) * span * from.outTangent
            + (-2f * t3 + 3f * t2) * to.value
            + (t3 - t2) * span * to.inTangent;
    }
}
