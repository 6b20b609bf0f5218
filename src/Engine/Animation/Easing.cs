namespace Quillo.Engine.Animation;

// How a keyframe's value moves on to the next one's.
public enum Easing
{
    Linear,

    // Holds the value until the next keyframe (the only way flags and sprites change).
    Constant,
    EaseIn,
    EaseOut,
    EaseInOut,
}
