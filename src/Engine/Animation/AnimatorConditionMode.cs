namespace Quillo.Engine.Animation;

public enum AnimatorConditionMode
{
    // The bool or trigger is set.
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
