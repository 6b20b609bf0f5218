using Quillo.Engine.Animation;

namespace Tolvar.Tools.Animations;

// A clip playing on an animator layer, with its share of the layer's pose.
public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);
