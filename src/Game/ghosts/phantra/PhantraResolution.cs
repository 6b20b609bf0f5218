namespace Revenbloom;

// How often the 3D ghost tool samples a recording: VeryHigh every physics step, lower ones every
// few steps, with the steps between filled in by interpolation when the recording is loaded.
public enum PhantraResolution
{
    VeryLow = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    VeryHigh = 4,
}
