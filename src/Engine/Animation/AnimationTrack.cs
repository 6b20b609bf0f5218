using System.Numerics;

namespace Quillo.Engine.Animation;

// One property of one object over a clip's time. Path names the object below the animator's
// ("" is the animator's own, "Body/Face" a grandchild). Components says how many of the value's
// numbers the keyframes give: the rest of the property keeps its current value.
public sealed class AnimationTrack
{
    private readonly Keyframe[] keys;

    public AnimationTrack(string path, AnimatedProperty property, int components, IReadOnlyList<Keyframe> keyframes)
    {
        if (keyframes.Count == 0) throw new ArgumentException("a track needs at least one keyframe", nameof(keyframes));
        for (var i = 1; i < keyframes.Count; i++)
        {
            if (keyframes[i].Time < keyframes[i - 1].Time) throw new ArgumentException($"keyframe {i} comes before the one ahead of it", nameof(keyframes));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(components, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(components, 4);
        Path = path;
        Property = property;
        Components = components;
        keys = keyframes.ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public int Components { get; }
    public IReadOnlyList<Keyframe> Keyframes => keys;
    public float EndTime => keys[^1].Time;

    // Flags and sprites change only at their keyframes.
    public bool IsStepped => Property is AnimatedProperty.Active or AnimatedProperty.Sprite;

    // The last keyframe at or before the time (the first before it starts).
    public int KeyIndexAt(float time)
    {
        var index = 0;
        while (index + 1 < keys.Length && keys[index + 1].Time <= time) index++;
        return index;
    }

    public Vector4 ValueAt(float time)
    {
        var index = KeyIndexAt(time);
        var key = keys[index];
        if (IsStepped || index + 1 == keys.Length || time <= key.Time) return key.Value;
        var next = keys[index + 1];
        var span = next.Time - key.Time;
        var progress = span <= 0f ? 1f : (time - key.Time) / span;
        return Vector4.Lerp(key.Value, next.Value, EasingCurves.Apply(key.Easing, progress));
    }
}
