namespace Quillo.Engine.Drawing;

// The rendering quality levels the platform offers, lowest first, and the one in force. The window
// draws the same at every level; game code reads the level to leave out what a weak device cannot
// afford.
public static class QualitySettings
{
    public static readonly IReadOnlyList<string> Names = ["Low", "Medium", "High"];

    public static int DefaultLevel => Names.Count - 1;

    public static int Level { get; private set; } = DefaultLevel;

    // Whether the last change allowed costly work (reloading textures at another size); the
    // window has none to do, so it is only kept.
    public static bool LastChangeWasExpensive { get; private set; } = true;

    public static event Action<int>? LevelChanged;

    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        var kept = Math.Clamp(level, 0, Names.Count - 1);
        LastChangeWasExpensive = applyExpensiveChanges;
        if (kept == Level) return;
        Level = kept;
        LevelChanged?.Invoke(kept);
    }
}
