namespace Quillo.Engine.Physics;

// The axis along which a capsule's straight part runs.
public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}
