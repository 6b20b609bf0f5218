/*
 * Samples a track once and assigns the result to the transform, its scene object or its visual;
 * visual cases are skipped when the visual is null.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Animation;

// Writes a track's value at a time onto its object, touching only the parts the track gives.
internal static class TrackWriter
{
    public static void Write(AnimationTrack track, float time, Transform transform, IAnimatedVisual? visual)
    {
        var value = track.ValueAt(time);
        switch (track.Property)
        {
            case AnimatedProperty.Position:
                transform.LocalPosition = Merge(transform.LocalPosition, value, track.Components);
                break;
            case AnimatedProperty.Scale:
                transform.LocalScale = Merge(transform.LocalScale, value, track.Components);
                break;
            case AnimatedProperty.Rotation:
                // A lone number is the angle about Z, carried in value.X.
                transform.LocalEulerAngles = track.Components == 1 ? transform.LocalEulerAngles with { Z = value.X } : new Vector3(value.X, value.Y, value.Z);
                break;
            case AnimatedProperty.Color when visual is not null:
                // Without a fourth component the current alpha is kept, rescaled to a fraction: 51
                // becomes 0.2.
                var alpha = track.Components == 4 ? value.W : visual.Color.A / 255f;
                visual.Color = Color.FromFloats(value.X, value.Y, value.Z, alpha);
                break;
            case AnimatedProperty.Alpha when visual is not null:
                // Only the converted alpha of this temporary colour is used; its zeros never reach
                // the visual.
                visual.Color = visual.Color.WithAlpha(Color.FromFloats(0f, 0f, 0f, value.X).A);
                break;
            case AnimatedProperty.Active:
                // Active tracks are stepped, so this is a keyframe's exact value, never a blend.
                transform.SceneObject.SetActive(value.X != 0f);
                break;
            case AnimatedProperty.Sprite when visual is not null:
                // Sprites can't travel in the Vector4, so the keyframe is looked up again.
                var sprite = track.Keyframes[track.KeyIndexAt(time)].Sprite;
                if (visual.Sprite != sprite) visual.Sprite = sprite;
                break;
        }
    }

    /// <summary>
    /// With two components, value (3, 4, 0) over current (1, 2, 5) gives (3, 4, 5).
    /// </summary>
    private static Vector3 Merge(Vector3 current, Vector4 value, int components) => new(
        value.X,
        components >= 2 ? value.Y : current.Y,
        components >= 3 ? value.Z : current.Z);
}
