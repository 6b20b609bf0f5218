namespace Quillo.Engine.UI;

// Where something sits inside a rectangle: a text in its box, a layout's children in its area.
public enum UIAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
