/*
 * Chooses between blending neighbouring texels and taking the nearest; textures start as Bilinear.
 */
namespace Quillo.Engine.Drawing;

public enum TextureFilter
{
    Bilinear,
    Point,
}
