using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Tools.Cache;

// Tints the game scene with colour themes: the camera background, five shared materials (every
// object drawn with them changes at once) and the skip button. Normal levels move through the
// themes block by block and the chosen index is remembered; Challenge and Race have one theme each.
public sealed class ColorChanger : Component
{
    public int selectedSkin;
    public List<LevelColors> levelColors = new();
    public int NbLevelsToChange = 10;
    public LevelColors? challengeLevelColor;
    public LevelColors? raceLevelColor;
    public Camera? cameraBackground;
    public Material? fadeBackGroundMaterial;
    public Material? shadowsMaterial;
    public Material? targetsBackgroundMaterial;
    public Material? finishLightMaterial;
    public Material? wallsReflectionMaterial;
    public UIImage? skipButtonBG;
    public string selectedStringKey = "SelectedStringKey";

    protected override void OnCreated()
    {
        var stored = DataCache.GetIntValue(selectedStringKey, 0);
        selectedSkin = stored;
        SetLevelColor(stored, false);
    }

    // The Normal theme of a level: the themes follow each other every themeCount levels, and
    // start again after the last.
    public static int ThemeIndexForLevel(int level, int themeCount) => themeCount <= 0 ? 0 : (level - 1) / themeCount % themeCount;

    // Applies Normal theme i; an index outside the list derives the theme from the Normal level,
    // which is stored and applied when it changes (or when forced).
    public void SetLevelColor(int i, bool force)
    {
        if (i >= 0 && i < levelColors.Count)
        {
            SubSetLevelColor(GetSelectedLevelColor(i));
            return;
        }
        if (levelColors.Count == 0) return;
        var theme = ThemeIndexForLevel(NormalLevel(), levelColors.Count);
        if (theme == selectedSkin && !force) return;
        selectedSkin = theme;
        DataCache.CacheValue(selectedStringKey, theme, -1, keepOnLogout: true);
        SubSetLevelColor(GetSelectedLevelColor(theme));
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
        if (level is null) return;
        if (cameraBackground is not null) cameraBackground.backgroundColor = level.CameraBackgroundColor;
        Tint(fadeBackGroundMaterial, level.EffectBackgroundColor);
        Tint(shadowsMaterial, level.ShadowColor);
        Tint(targetsBackgroundMaterial, level.TargetsBackgroundColor);
        Tint(finishLightMaterial, level.FinishLightColor);
        Tint(wallsReflectionMaterial, level.WallsReflectionColor);
        if (skipButtonBG is not null) skipButtonBG.Color = level.SkipButtonBGColor;
    }

    private static void Tint(Material? material, Color color)
    {
        if (material is not null) material.Color = color;
    }

    // Before the hub knows the modes, the first level.
    private static int NormalLevel() =>
        GameManager.Instance?.modeManager?.unlockModes.GetValueOrDefault(LevelsManager.GameMode.Normal)?.GetCurrentLevel(false) ?? 1;
}
