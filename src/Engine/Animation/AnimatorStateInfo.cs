namespace Quillo.Engine.Animation;

// Where an animator is: its state, and how far through the state's clip it has played
// (NormalizedTime 1 = once through; it keeps growing as a looping clip goes round).
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => Name == name;
}
