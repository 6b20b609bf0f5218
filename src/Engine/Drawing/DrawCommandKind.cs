/*
 * Tells which surface call a recorded DrawCommand stands for.
 */
namespace Quillo.Engine.Drawing;

public enum DrawCommandKind
{
    Clear,
    BeginCamera,
    EndCamera,
    Rectangle,
    Texture,
    Strip,
    Text,
    ScreenPass,
    BeginPerspective,
    EndPerspective,
    Mesh,
}
