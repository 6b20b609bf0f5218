using System.Numerics;
using Quillo.Engine.Drawing;

namespace Quillo.Engine.Animation;

// A value of a track at a time of its clip. Value holds up to four numbers (x, y, z or r, g, b, a,
// or one for alpha and rotation about z; 1 or 0 for the active flag); a sprite track's keyframes
// hold the sprite shown from then on (none hides it).
public readonly record struct Keyframe(float Time, Vector4 Value, Easing Easing = Easing.Linear, Sprite? Sprite = null);
