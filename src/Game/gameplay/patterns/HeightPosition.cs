namespace Tolvar.Services.GameTools.PatternSpawner;

// Heights at which a pattern is entered or left; a pattern's exit is matched against the next one's entry.
[Flags]
public enum HeightPosition
{
    Low = 1,
    Mid = 2,
    High = 4,
}
