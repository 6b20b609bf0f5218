/*
 * Exercises the colour themes of the levels and the labels that print a level number. The theme
 * tests fill the hub's ColorChanger with numbered themes, set a current level, then compare what
 * the camera shows, what selectedSkin holds and what the data cache keeps, since these three can
 * differ. The label tests build a label through a template, choose its flags and the level or mode
 * it should follow, and read its UIText after UpdateText. All of them share one game world, made
 * anew for each test.
 */
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Achievements.Model;
using Tolvar.Tools.Cache;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Game.Tests.Gameplay.Colors;

public sealed class ColorChangerTests : IDisposable
{
    /// <summary>
    /// Must equal the key the ColorChanger itself caches under, or Stored would stay null and the
    /// seeded value would go unread.
    /// </summary>
    private const string Key = "SelectedStringKey";

    private readonly TestWorld world = new();
    private readonly Material walls = new(name: "Walls");

    public void Dispose() => world.Dispose();

    // Five themes whose camera colour's red channel is the theme's index.
    private static List<LevelColors> Themes(int count) =>
        Enumerable.Range(0, count).Select(i => new LevelColors { CameraBackgroundColor = new Color((byte)i, 0, 0), WallsReflectionColor = new Color(0, (byte)i, 0) }).ToList();

    private ColorChanger Colors => world.Hub.colorChanger!;

    /// <summary>
    /// Turns the camera's background back into a theme index, which works because Themes writes
    /// each index into the red channel.
    /// </summary>
    private int Shown => Colors.cameraBackground!.backgroundColor.R;

    /// <summary>
    /// Null means that nothing was stored, which keeps it apart from a stored index 0. The -1 is
    /// just the fallback GetValue asks for.
    /// </summary>
    private int? Stored => DataCache.HasDataKey(Key) ? DataCache.GetValue(Key, -1)!.AsInt : null;

    private void WithThemes(int count, int selected)
    {
        // The selection is written straight to the field, without a call to SetLevelColor, so
        // Stored stays null until the code under test stores something.
        Colors.levelColors = Themes(count);
        Colors.selectedSkin = selected;
        Colors.wallsReflectionMaterial = walls;
    }

    /// <summary>
    /// The rows fit (level - 1) / themes % themes in whole numbers, so the theme count is also the
    /// length of a block. Level 26 with five themes gives 25 / 5 = 5 and 5 % 5 = 0, and level 7
    /// with three gives 6 / 3 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(6, 5, 1)]
    [InlineData(10, 5, 1)]
    [InlineData(21, 5, 4)]
    [InlineData(25, 5, 4)]
    [InlineData(26, 5, 0)]
    [InlineData(31, 5, 1)]
    [InlineData(7, 1, 0)]
    [InlineData(7, 3, 2)]
    public void The_theme_of_a_level_changes_every_theme_count_levels_and_starts_again_after_the_last(int level, int themes, int index)
    {
        Assert.Equal(index, ColorChanger.ThemeIndexForLevel(level, themes));
    }

    [Fact]
    public void The_level_after_the_last_block_goes_back_to_theme_0_and_stores_it()
    {
        // Starting from theme 4 makes theme 0 a real change, so the call applies and stores it
        // without being forced.
        WithThemes(5, selected: 4);
        world.Mode(GameMode.Normal).SetCurrentLevel(26);

        Colors.SetLevelColor(-1, false);

        Assert.Equal((0, 0), (Colors.selectedSkin, Shown));
        Assert.Equal(0, Stored);
        Assert.Equal(new Color(0, 0, 0), walls.Color);
    }

    [Fact]
    public void An_unchanged_theme_is_applied_again_only_when_forced()
    {
        // Level 7 belongs to theme 1, which is already selected, so the unforced call has nothing
        // to change.
        WithThemes(5, selected: 1);
        world.Mode(GameMode.Normal).SetCurrentLevel(7);
        // White has a red channel of 255, which none of the five themes has. If it is still there
        // after the call, no theme was applied.
        Colors.cameraBackground!.backgroundColor = Color.White;

        Colors.SetLevelColor(-1, false);
        Assert.Equal(Color.White, Colors.cameraBackground.backgroundColor);
        Assert.Null(Stored);

        Colors.SetLevelColor(-1, true);
        Assert.Equal(1, Shown);
        Assert.Equal(1, Stored);
    }

    [Fact]
    public void An_index_in_range_is_applied_without_being_stored_and_so_are_the_fixed_themes()
    {
        WithThemes(5, selected: 1);
        Colors.raceLevelColor = new LevelColors { CameraBackgroundColor = new Color(200, 0, 0) };

        // An index from 0 to 4 is a plain request to show that theme: the camera changes, while
        // selectedSkin stays 1 and the cache stays empty. Passing -1, as the tests above do,
        // derives the theme from the level instead.
        Colors.SetLevelColor(3, false);
        Assert.Equal(3, Shown);
        Colors.SetRaceColor();
        Assert.Equal(200, Shown);

        Assert.Equal(1, Colors.selectedSkin);
        Assert.Null(Stored);
        // Here -1 means the selected theme, and an index past the end gives the last one: 12 with
        // five themes yields theme 4, not 12 % 5 = 2.
        Assert.Same(Colors.levelColors[1], Colors.GetSelectedLevelColor(-1));
        Assert.Same(Colors.levelColors[4], Colors.GetSelectedLevelColor(12));
    }

    /// <summary>
    /// A stored 3 is valid and wins, although level 12 would give theme 11 / 5 = 2. A stored 9 lies
    /// outside the five themes, so the level decides: theme 2 for level 12 and theme 0 for level 2,
    /// and that result replaces the 9 in the cache.
    /// </summary>
    [Theory]
    [InlineData(3, 12, 3, 3)]
    [InlineData(9, 12, 2, 2)]
    [InlineData(9, 2, 0, 0)]
    public void At_creation_the_stored_theme_is_applied_or_one_out_of_range_is_derived_and_stored(int stored, int level, int expected, int storedAfter)
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(level);
        DataCache.CacheValue(Key, stored, -1, keepOnLogout: true);
        // The level and the cached index are in place first, and the template carries the themes
        // and the camera, because the theme is chosen while the instance is being created.
        var template = SceneObject.CreateTemplate("Colors");
        var changer = template.AddComponent<ColorChanger>();
        changer.levelColors = Themes(5);
        changer.cameraBackground = world.Hub.camera;

        var made = SceneObject.Instantiate(template).GetComponent<ColorChanger>()!;

        Assert.Equal(expected, made.selectedSkin);
        Assert.Equal(expected, Shown);
        Assert.Equal(storedAfter, Stored);
    }

    /// <summary>
    /// The rows show the end of a block as the next multiple of ten above the level, so 9 gives 10
    /// but 10 already gives 20. Prefix and target are switched on separately.
    /// </summary>
    [Theory]
    [InlineData(10, true, true, "Level 10 / 20")]
    [InlineData(9, true, true, "Level 9 / 10")]
    [InlineData(9, false, false, "9")]
    [InlineData(1, true, false, "Level 1")]
    public void A_level_label_shows_the_level_and_the_end_of_its_block(int level, bool prefix, bool target, string text)
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(level);
        var label = Label(prefix, target);

        label.UpdateText();

        Assert.Equal(text, label.GetComponent<UIText>()!.text);
    }

    /// <summary>
    /// Page 1 shows the Normal level and page 2 the Challenge level. The other pages tried, 0 and
    /// 4, must leave the text empty.
    /// </summary>
    [Theory]
    [InlineData(2, "Challenge 3 / 20")]
    [InlineData(1, "Level 4 / 10")]
    [InlineData(0, "")]
    [InlineData(4, "")]
    public void A_shop_label_follows_the_shop_page(int page, string text)
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(4);
        world.Mode(GameMode.Challenge).SetCurrentLevel(3);
        var scroller = new SceneObject("Pages").AddComponent<PageScroller>();
        var content = new SceneObject("Content");
        content.Transform.SetParent(scroller.Transform);
        // Five pages make each index used by the rows, 0 to 4, a real page.
        for (var i = 0; i < 5; i++)
        {
            var pageObject = new SceneObject("Page" + i);
            pageObject.Transform.SetParent(content.Transform);
            pageObject.AddComponent<RectTransform>();
        }
        scroller.content = RectTransform.Of(content);
        world.Hub.shopManager!.shopScrollView = scroller;
        world.RunFrames(1);
        // Changing instantly avoids a scroll animation, so the label can be updated straight away.
        scroller.ChangePage(page, instantly: true);
        var label = Label(prefix: true, target: true);
        label.isInShop = true;

        label.UpdateText();

        Assert.Equal(text, label.GetComponent<UIText>()!.text);
    }

    // The in-game label: a label set to follow the mode shows the mode being played; the others keep
    // showing the Normal level whatever is played.
    [Theory]
    [InlineData(GameMode.Normal, true, "Level 4 / 10")]
    [InlineData(GameMode.Challenge, true, "Challenge 3 / 20")]
    [InlineData(GameMode.Race, true, "")]
    [InlineData(GameMode.Challenge, false, "Level 4 / 10")]
    [InlineData(GameMode.Race, false, "Level 4 / 10")]
    public void A_label_following_the_played_mode_shows_that_mode(GameMode played, bool follow, string text)
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(4);
        world.Mode(GameMode.Challenge).SetCurrentLevel(3);
        // Setting the field alone is enough for the label to tell which mode is played; no game
        // has to be started.
        world.Hub.levelManager!.gameMode = played;
        var label = Label(prefix: true, target: true);
        label.followPlayedMode = follow;

        label.UpdateText();

        Assert.Equal(text, label.GetComponent<UIText>()!.text);
    }

    // The game scene's in-game label is such a label: a challenge shows its own level there.
    [Theory]
    [InlineData(GameMode.Normal, "Level 4 / 10")]
    [InlineData(GameMode.Challenge, "Challenge 3 / 20")]
    public void The_in_game_label_shows_the_level_of_the_mode_started(GameMode mode, string text)
    {
        world.Mode(GameMode.Normal).SetCurrentLevel(4);
        world.Mode(GameMode.Challenge).SetCurrentLevel(3);

        // Goes through the real start of a game and never calls UpdateText, so the label has to
        // fill itself in. It is found by its object name under the in-game canvas.
        world.Hub.uiManager!.StartGame(mode);
        world.RunFrames(1);

        var label = world.Hub.uiManager.inGameCanvas!.Transform.Find("LevelText")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void A_medal_label_shows_the_medal_count()
    {
        // The splash starts the achievements; the medals count once their catalogue is there.
        world.RunUntil(() => AchievementsCatalogue.Instance is not null);
        world.Hub.achievementManager!.SendMedalsAchievement(42, false);
        var label = Label(prefix: true, target: true);
        // Prefix and target are on as well, yet the text is just the medal count, so this flag
        // overrides both.
        label.forceMedals = true;

        label.UpdateText();
        world.RunFrames(1);

        Assert.Equal("42 Medals", label.GetComponent<UIText>()!.text);
    }

    /// <summary>
    /// The alpha goes in as a fraction from 0 to 1 and is kept as a byte: 128 / 255 has to come
    /// back as exactly 128.
    /// </summary>
    [Fact]
    public void With_alpha_keeps_the_colour_and_replaces_its_alpha()
    {
        Assert.Equal(new Color(10, 20, 30, 128), new Color(10, 20, 30).WithAlpha(128 / 255f));
    }

    /// <summary>
    /// The UIText is added beside the label because UpdateText writes into it. The two flags are
    /// set on the template, so the instance has them from its creation, while isInShop,
    /// followPlayedMode and forceMedals are set by the tests before they call UpdateText.
    /// </summary>
    private static LevelNumberTextInit Label(bool prefix, bool target)
    {
        var template = SceneObject.CreateTemplate("Label");
        template.AddComponent<UIText>();
        var label = template.AddComponent<LevelNumberTextInit>();
        label.addPrefix = prefix;
        label.addTargetLevel = target;
        return SceneObject.Instantiate(template).GetComponent<LevelNumberTextInit>()!;
    }
}
