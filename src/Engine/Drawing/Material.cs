using System.Numerics;

namespace Quillo.Engine.Drawing;

// How something is drawn: a main colour that tints everything drawn with the material, an
// optional shader and the named values handed to it ("_Progress", "_Center", ...). Materials
// are shared: every renderer that uses one changes when it changes.
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, MaterialValue> values = new(StringComparer.Ordinal);

    public Material(Shader? shader = null, string name = "")
    {
        Shader = shader;
        Name = name;
    }

    // A copy with its own values (arrays copied too), for one object to change alone.
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var (key, value) in source.values)
        {
            var copy = value;
            if (value.Array is not null) copy.Array = (Vector4[])value.Array.Clone();
            values[key] = copy;
        }
    }

    public string Name { get; set; }
    public Shader? Shader { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    internal Dictionary<string, MaterialValue> Values => values;

    public bool HasProperty(string name) => values.ContainsKey(name);

    public void SetFloat(string name, float value) => values[name] = new MaterialValue { Kind = MaterialValueKind.Float, Float = value };

    public float GetFloat(string name) => values.TryGetValue(name, out var value) && value.Kind == MaterialValueKind.Float ? value.Float : 0f;

    public void SetVector(string name, Vector4 value) => values[name] = new MaterialValue { Kind = MaterialValueKind.Vector, Vector = value };

    public Vector4 GetVector(string name) => values.TryGetValue(name, out var value) && value.Kind == MaterialValueKind.Vector ? value.Vector : Vector4.Zero;

    // Colours reach the shader as four floats from 0 to 1.
    public void SetColor(string name, Color color) => SetVector(name, new Vector4(color.R, color.G, color.B, color.A) / 255f);

    // White when the material has no such colour, so an unset tint changes nothing.
    public Color GetColor(string name)
    {
        if (!values.TryGetValue(name, out var value) || value.Kind != MaterialValueKind.Vector) return Color.White;
        var v = value.Vector;
        return Color.FromFloats(v.X, v.Y, v.Z, v.W);
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (texture is null)
        {
            values.Remove(name);
            return;
        }
        values[name] = new MaterialValue { Kind = MaterialValueKind.Texture, Texture = texture };
    }

    public Texture? GetTexture(string name) => values.TryGetValue(name, out var value) && value.Kind == MaterialValueKind.Texture ? value.Texture : null;

    // Copied into the material's own array, which is reused while the length fits: setting the
    // same array every frame allocates nothing.
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> vectors)
    {
        values.TryGetValue(name, out var value);
        var array = value.Kind == MaterialValueKind.VectorArray && value.Array is { } existing && existing.Length >= vectors.Length ? existing : new Vector4[vectors.Length];
        vectors.CopyTo(array);
        values[name] = new MaterialValue { Kind = MaterialValueKind.VectorArray, Array = array, ArrayLength = vectors.Length };
    }

    public ReadOnlySpan<Vector4> GetVectorArray(string name) =>
        values.TryGetValue(name, out var value) && value.Kind == MaterialValueKind.VectorArray ? value.Array.AsSpan(0, value.ArrayLength) : ReadOnlySpan<Vector4>.Empty;

    public override string ToString() => Name;
}
