using System.Numerics;
using Quillo.Engine.Scene;

namespace Revenbloom;

// One sample of a recorded 3D object: its placement, whether it was shown, and for a skinned mesh
// recorded with its blend shapes the shapes' weights by index (none otherwise).
public struct GhostTransform
{
    public Vector3 position;
    public Vector3 scale;
    // World rotation as Euler angles in degrees.
    public Vector3 rotation;
    public bool isEnabled;
    public float[]? shapes;

    public GhostTransform(Vector3 position, Vector3 scale, Vector3 rotation, bool isEnabled)
        : this(position, scale, rotation, isEnabled, null)
    {
    }

    public GhostTransform(Vector3 position, Vector3 scale, Vector3 rotation, bool isEnabled, float[]? shapes)
    {
        this.position = position;
        this.scale = scale;
        this.rotation = rotation;
        this.isEnabled = isEnabled;
        this.shapes = shapes;
    }

    // The sample at fraction t (clamped to 0..1) of the way from a to b: placement and weights
    // interpolated, the rotation along the shorter turn between the two, the shown flag of b.
    // Weights are blended only when both samples carry them.
    public GhostTransform(GhostTransform a, GhostTransform b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        position = Vector3.Lerp(a.position, b.position, t);
        scale = Vector3.Lerp(a.scale, b.scale, t);
        rotation = Rotations.ToEuler(Quaternion.Lerp(Rotations.FromEuler(a.rotation), Rotations.FromEuler(b.rotation), t));
        isEnabled = b.isEnabled;
        shapes = null;
        if (a.shapes is null || b.shapes is null) return;
        shapes = new float[a.shapes.Length];
        for (var i = 0; i < shapes.Length; i++) shapes[i] = i < b.shapes.Length ? a.shapes[i] + (b.shapes[i] - a.shapes[i]) * t : a.shapes[i];
    }
}
