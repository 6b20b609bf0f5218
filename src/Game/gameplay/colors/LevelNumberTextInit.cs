using System.Globalization;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// A label showing the Normal level with the end of its block of levels ("Level 7 / 10"); in the
// skin shop, by page, the Challenge level with the number of challenges, or the medal count. A label
// that follows the mode being played (the in-game one) shows the Challenge level while a challenge is
// played and nothing in a race, whose level is drawn at random and which has its own countdown.
public sealed class LevelNumberTextInit : Component
{
    private const int DefaultBlock = 10;

    public bool addTargetLevel = true;
    public bool isInShop;
    public bool addPrefix = true;
    public bool forceChallenge;
    public bool forceMedals;
    public bool followPlayedMode;

    protected override void OnEnabled() => UpdateText();

    // The next multiple of the block strictly above the level: 7 shows 10, 10 shows 20.
    public static int TargetLevel(int level, int block) => block * (level / block + 1);

    public void UpdateText()
    {
        var hub = GameManager.Instance;
        var modes = hub?.modeManager?.unlockModes;
        if (modes is null) return;
        var level = modes.GetValueOrDefault(LevelsManager.GameMode.Normal)?.GetCurrentLevel(false) ?? 1;
        var block = hub!.colorChanger?.NbLevelsToChange ?? DefaultBlock;
        if (block <= 0) block = DefaultBlock;
        var target = TargetLevel(level, block);
        var prefix = addPrefix ? "Level " : "";
        var played = followPlayedMode ? hub.levelManager?.gameMode ?? LevelsManager.GameMode.Normal : LevelsManager.GameMode.Normal;
        if (played == LevelsManager.GameMode.Race)
        {
            SetText("");
            return;
        }
        var challenge = forceChallenge || played == LevelsManager.GameMode.Challenge;
        if (isInShop || challenge || forceMedals)
        {
            var page = hub.shopManager?.shopScrollView?.CurrentPage ?? 0;
            if (page == 2 || challenge)
            {
                level = modes.GetValueOrDefault(LevelsManager.GameMode.Challenge)?.GetCurrentLevel(false) ?? 1;
                target = hub.levelManager?.nbChallengeLevels ?? 0;
                prefix = addPrefix ? "Challenge " : "";
            }
            else if (page == 3 || forceMedals)
            {
                ShowMedals(hub);
                return;
            }
            else if (page != 1)
            {
                SetText("");
                return;
            }
        }
        if (level < 0)
        {
            SetText("");
            return;
        }
        var text = prefix + level.ToString(CultureInfo.InvariantCulture);
        if (addTargetLevel) text += " / " + target.ToString(CultureInfo.InvariantCulture);
        SetText(text);
    }

    // A label of the text-rendering package on this object when there is one, else the UI text.
    public void SetText(string text)
    {
        if (GetComponent<TextRenderer>() is { } label) label.text = text;
        else if (GetComponent<UIText>() is { } uiLabel) uiLabel.text = text;
    }

    private void ShowMedals(GameManager hub)
    {
        var achievements = hub.achievementManager;
        if (achievements is null)
        {
            SetText("");
            return;
        }
        achievements.GetNbMedals()
            .Then(count => SetText(count.ToString(CultureInfo.InvariantCulture) + (addPrefix ? " Medals" : "")))
            .Catch(_ => SetText(""));
    }
}
