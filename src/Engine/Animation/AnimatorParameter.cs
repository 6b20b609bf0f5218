namespace Quillo.Engine.Animation;

// A named value the game sets and the transitions read; bools and triggers hold 0 or 1.
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
