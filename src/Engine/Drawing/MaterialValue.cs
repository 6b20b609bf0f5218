using System.Numerics;

namespace Quillo.Engine.Drawing;

internal enum MaterialValueKind
{
    Float,
    Vector,
    Texture,
    VectorArray,
}

// One named value of a material, as the shader receives it.
internal struct MaterialValue
{
    public MaterialValueKind Kind;
    public float Float;
    public Vector4 Vector;
    public Texture? Texture;
    public Vector4[]? Array;
    public int ArrayLength;
}
