namespace Tolvar.Tools.Extensions;

public enum RESCALE_MODE
{
    // Scale to fit inside the frame.
    FIT = 0,

    // Scale to cover the frame.
    COVER = 1,
}
