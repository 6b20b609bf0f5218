using Quillo.Engine.Cameras;
using Quillo.Engine.Scene;

// Tints the game scene with colour themes: the Normal themes by index, and the fixed Challenge and
// Race themes. A theme colours the camera background; with no theme set nothing changes.
public sealed class ColorChanger : Component
{
    public int selectedSkin;
    public List<LevelColors> levelColors = new();
    public int NbLevelsToChange = 10;
    public LevelColors? challengeLevelColor;
    public LevelColors? raceLevelColor;
    public Camera? cameraBackground;

    // Applies Normal theme i when there is one; the other indices choose nothing.
    public void SetLevelColor(int i, bool force)
    {
        if (i >= 0 && i < levelColors.Count) SubSetLevelColor(GetSelectedLevelColor(i));
    }

    // The theme at i (-1: the one in force), the index kept inside the list.
    public LevelColors? GetSelectedLevelColor(int i)
    {
        if (levelColors.Count == 0) return null;
        if (i == -1) i = selectedSkin;
        return levelColors[Math.Clamp(i, 0, levelColors.Count - 1)];
    }

    public void SetChallengeColor() => SubSetLevelColor(challengeLevelColor);

    public void SetRaceColor() => SubSetLevelColor(raceLevelColor);

    public void SubSetLevelColor(LevelColors? level)
    {
        if (level is null || cameraBackground is null) return;
        cameraBackground.backgroundColor = level.CameraBackgroundColor;
    }
}
