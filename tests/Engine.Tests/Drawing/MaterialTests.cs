/*
 * Checks a material's named values, arrays and copies, and the colour arithmetic used for tints
 * and gradients. It needs no host and no frame, as materials and colours work on their own.
 */
using System.Numerics;
using Quillo.Engine.Drawing;

namespace Quillo.Engine.Tests.Drawing;

public sealed class MaterialTests
{
    [Fact]
    public void Named_values_are_kept_by_kind_and_unset_ones_read_as_nothing()
    {
        var material = new Material(new Shader("shock", "void main() {}"));
        var mask = new Texture(2, 2, "mask");

        material.SetFloat("_Width", 0.1f);
        material.SetVector("_Origin", new Vector4(0.5f, 0.25f, 0f, 0f));
        material.SetTexture("_Mask", mask);
        material.SetColor("_DissolveColor", new Color(255, 0, 0, 255));

        Assert.Equal(0.1f, material.GetFloat("_Width"));
        Assert.Equal(new Vector4(0.5f, 0.25f, 0f, 0f), material.GetVector("_Origin"));
        Assert.Same(mask, material.GetTexture("_Mask"));
        // A colour is stored as a vector with parts from 0 to 1, so 255 reads back as 1.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), material.GetVector("_DissolveColor"));
        // Kinds are kept apart: the name holds a vector, so reading it as a float gives 0 and not
        // its x of 0.5.
        Assert.Equal(0f, material.GetFloat("_Origin"));
        Assert.Equal(Color.White, material.Color);
        Assert.False(material.HasProperty("_Progress"));
    }

    [Fact]
    public void A_vector_array_is_copied_into_an_array_the_material_keeps()
    {
        var material = new Material();
        var drops = new[] { new Vector4(1, 2, 3, 0), new Vector4(4, 5, 6, 0) };

        material.SetVectorArray("_Drops", drops);
        drops[0] = Vector4.Zero;
        // Shorter than the first array, so nothing of the two vectors set before may be left when
        // it is read back.
        material.SetVectorArray("_Drops", [new Vector4(7, 8, 9, 0)]);

        Assert.Equal(new[] { new Vector4(7, 8, 9, 0) }, material.GetVectorArray("_Drops").ToArray());
    }

    [Fact]
    public void A_copy_changes_alone()
    {
        var shared = new Material { Color = new Color(10, 20, 30) };
        shared.SetVectorArray("_Drops", [Vector4.One]);
        var copy = new Material(shared);

        copy.Color = Color.Black;
        // If the copy shared the array, this write would show through the material it was made
        // from.
        copy.SetVectorArray("_Drops", [Vector4.Zero]);

        Assert.Equal(new Color(10, 20, 30), shared.Color);
        Assert.Equal(Vector4.One, shared.GetVectorArray("_Drops")[0]);
    }

    [Fact]
    public void Colours_multiply_as_tints_and_blend_along_gradients()
    {
        Assert.Equal(new Color(255, 0, 0, 128), new Color(255, 0, 0) * Color.White.WithAlpha(128));
        // Channels multiply as shares of 255: 128 * 128 / 255 is about 64.
        Assert.Equal(new Color(64, 64, 64), new Color(128, 128, 128) * new Color(128, 128, 128));

        // The keys are given out of order and have to be sorted by time. At 0.25, halfway from
        // white to red, green and blue are 127.5, rounded to 128; times of -1 and 3 take the
        // nearest end key.
        var gradient = new ColorGradient(new ColorKey(1f, Color.Black), new ColorKey(0f, Color.White), new ColorKey(0.5f, new Color(255, 0, 0)));
        Assert.Equal(Color.White, gradient.Evaluate(-1f));
        Assert.Equal(new Color(255, 128, 128), gradient.Evaluate(0.25f));
        Assert.Equal(new Color(128, 0, 0), gradient.Evaluate(0.75f));
        Assert.Equal(Color.Black, gradient.Evaluate(3f));
    }
}
