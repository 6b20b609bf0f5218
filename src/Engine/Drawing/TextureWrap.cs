/*
 * Chooses whether coordinates past a texture's edge hold or start over; textures start as Clamp.
 */
namespace Quillo.Engine.Drawing;

public enum TextureWrap
{
    Clamp,
    Repeat,
}
