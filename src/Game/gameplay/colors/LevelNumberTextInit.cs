using System.Globalization;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// A label showing the Normal level with the end of its block of levels ("Level 7 / 10").
public sealed class LevelNumberTextInit : Component
{
    private const int DefaultBlock = 10;

    public bool addTargetLevel = true;
    public bool isInShop;
    public bool addPrefix = true;
    public bool forceChallenge;
    public bool forceMedals;

    protected override void OnEnabled() => UpdateText();

    public void UpdateText()
    {
        var hub = GameManager.Instance;
        var record = hub?.modeManager?.unlockModes.GetValueOrDefault(LevelsManager.GameMode.Normal);
        if (record is null) return;
        var level = record.GetCurrentLevel(false);
        var block = hub!.colorChanger?.NbLevelsToChange ?? DefaultBlock;
        if (block <= 0) block = DefaultBlock;
        if (level < 0)
        {
            SetText("");
            return;
        }
        // The next multiple of the block strictly above the level: 7 shows 10, 10 shows 20.
        var target = block * (level / block + 1);
        var text = (addPrefix ? "Level " : "") + level.ToString(CultureInfo.InvariantCulture);
        if (addTargetLevel) text += " / " + target.ToString(CultureInfo.InvariantCulture);
        SetText(text);
    }

    public void SetText(string text)
    {
        if (GetComponent<TextRenderer>() is { } label) label.text = text;
        else if (GetComponent<UIText>() is { } uiLabel) uiLabel.text = text;
    }
}
