/*
 * Holds one theme's colours, each white until set; ColorChanger.SubSetLevelColor copies them to
 * the camera background, the shared materials and the skip button.
 */
using Quillo.Engine.Drawing;

// One colour theme of the game scene.
[Serializable]
public sealed class LevelColors
{
    public Color CameraBackgroundColor = Color.White;
    public Color EffectBackgroundColor = Color.White;
    public Color ShadowColor = Color.White;
    public Color TargetsBackgroundColor = Color.White;
    public Color FinishLightColor = Color.White;
    public Color WallsReflectionColor = Color.White;
    public Color SkipButtonBGColor = Color.White;
}
