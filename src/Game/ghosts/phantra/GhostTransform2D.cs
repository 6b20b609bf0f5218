using System.Numerics;

namespace Revenbloom;

// One sample of a recorded sprite object: where it was, how it looked. Its order in a ".ghost"
// file differs from this field order (the shown flag comes first there, the sprite name last).
public struct GhostTransform2D
{
    public Vector3 position;
    public Vector3 scale;
    // World rotation as Euler angles in degrees.
    public Vector3 rotation;
    public string spriteName;
    public bool isEnabled;
    public bool flipX;
    public bool flipY;

    public GhostTransform2D(Vector3 position, Vector3 scale, Vector3 rotation, string spriteName, bool isEnabled, bool flipX, bool flipY)
    {
        this.position = position;
        this.scale = scale;
        this.rotation = rotation;
        this.spriteName = spriteName;
        this.isEnabled = isEnabled;
        this.flipX = flipX;
        this.flipY = flipY;
    }

    // The blend of two samples at t: placement interpolated component by component, the look of a,
    // the shown flag of b.
    public GhostTransform2D(GhostTransform2D a, GhostTransform2D b, float t)
    {
        position = Vector3.Lerp(a.position, b.position, t);
        scale = Vector3.Lerp(a.scale, b.scale, t);
        rotation = Vector3.Lerp(a.rotation, b.rotation, t);
        spriteName = a.spriteName;
        flipX = a.flipX;
        flipY = a.flipY;
        isEnabled = b.isEnabled;
    }
}
