namespace Quillo.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Int,
    Float,

    // A bool that a transition using it clears again when it is taken.
    Trigger,
}
