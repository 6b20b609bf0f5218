namespace Quillo.Engine.Video;

// How a video's picture fills its target texture.
public enum VideoAspectRatio
{
    // The whole picture, its proportions kept, bars where it does not reach.
    FitInside,

    // The picture stretched over the whole texture.
    Stretch,
}
