namespace Quillo.Engine.UI;

// Room a layout keeps free inside its edges, in canvas units.
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom);
