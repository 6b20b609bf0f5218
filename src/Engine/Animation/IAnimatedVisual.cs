using Quillo.Engine.Drawing;

namespace Quillo.Engine.Animation;

// What colour, alpha and sprite tracks change: a sprite renderer, a UI image or a UI text.
public interface IAnimatedVisual
{
    Color Color { get; set; }

    // None for a visual that shows no sprite (a text); setting it there changes nothing.
    Sprite? Sprite { get; set; }
}
