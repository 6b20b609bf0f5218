using System.Globalization;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

// A label showing the level of the mode being played, shifted by an offset.
public sealed class TextLevelSetter : Component
{
    public int offset;

    protected override void OnEnabled()
    {
        var hub = GameManager.Instance;
        if (hub?.levelManager is not { } levels || GetComponent<TextRenderer>() is not { } label) return;
        var level = hub.modeManager?.unlockModes.GetValueOrDefault(levels.gameMode)?.GetCurrentLevel(false) ?? 1;
        label.text = (level + offset).ToString(CultureInfo.InvariantCulture);
    }
}
