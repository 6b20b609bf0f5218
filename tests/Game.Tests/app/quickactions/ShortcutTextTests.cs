/*
 * Checks that escaped texts, single shortcuts, lists of them and the opening action are written as
 * exact strings, and that the first three read back with the same values. The layers build on each
 * other: StringHelpers escapes a text, DynamicShortcut writes its members as one object, and
 * DynamicShortcutList wraps such objects in an array. No game world is needed, since the calls
 * work on plain values.
 */
namespace Quillo.Game.Tests.App.QuickActions;

// The text forms handed to the platform's shortcut service, written and read back.
public sealed class ShortcutTextTests
{
    /// <summary>
    /// Two rows stand out: the slash is escaped although JSON does not demand it, and the vertical
    /// tab has no short form in JSON and passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("\b", "\\b")]
    [InlineData("\t", "\\t")]
    [InlineData("\n", "\\n")]
    [InlineData("\f", "\\f")]
    [InlineData("\r", "\\r")]
    [InlineData("\"", "\\\"")]
    [InlineData("\\", "\\\\")]
    [InlineData("/", "\\/")]
    [InlineData("\v", "\v")]
    [InlineData("Level 3", "Level 3")]
    public void Each_character_is_escaped_as_listed_and_comes_back_as_itself(string text, string escaped)
    {
        Assert.Equal(escaped, StringHelpers.ToJsonString(text));
        Assert.Equal(text, StringHelpers.FromJsonString(escaped));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_or_empty_text_stays_empty(string? text)
    {
        // Null and empty give the same output, so a null does not come back as null but as an
        // empty text.
        Assert.Equal("", StringHelpers.ToJsonString(text));
        Assert.Equal("", StringHelpers.FromJsonString(text));
    }

    [Fact]
    public void A_text_of_every_escaped_character_round_trips_whole()
    {
        // Plain letters between the escapes reveal a lost or doubled character. The backslash
        // before "d" must be read as a pair and not as an escape of "d", and the one at the end
        // checks that the last escape is not cut off.
        const string text = "a\"b/c\\d\ne\tf\rg\bh\fi\\";
        Assert.Equal(text, StringHelpers.FromJsonString(StringHelpers.ToJsonString(text)));
    }

    [Fact]
    public void A_shortcut_is_one_object_without_spaces_with_a_bare_icon_number()
    {
        var shortcut = new DynamicShortcut { type = "StartNextLevel", icon = 1, title = "Play", subtitle = "Level 12" };

        // The image was not set, yet its member is written as an empty text: members keep a fixed
        // order and are not left out.
        Assert.Equal("{\"type\":\"StartNextLevel\",\"icon\":1,\"image\":\"\",\"title\":\"Play\",\"subtitle\":\"Level 12\"}", shortcut.ToJson());
        Assert.Equal(shortcut.ToJson(), shortcut.ToString());
    }

    // Quotes and backslashes inside the texts used to end a member early or lose the backslash.
    [Theory]
    [InlineData("StartNextLevel", 1, "", "Play", "Level 12")]
    [InlineData("Custom \"quoted\"", -1, "icons/play.png", "Back\\slash", "Line\nfeed\\")]
    [InlineData("tab\there", 28, "a/b", "ends with a backslash\\", "")]
    public void A_shortcut_read_back_from_its_text_has_the_same_values(string type, int icon, string image, string title, string subtitle)
    {
        // The rows also cover a negative icon, a control character inside the type and a backslash
        // right before the closing quote.
        var written = new DynamicShortcut { type = type, icon = icon, image = image, title = title, subtitle = subtitle };

        var read = DynamicShortcut.FromJson(written.ToJson());

        Assert.Equal((type, icon, image, title, subtitle), (read.type, read.icon, read.image, read.title, read.subtitle));
    }

    [Fact]
    public void A_list_reads_back_in_its_order_and_an_empty_list_reads_as_empty()
    {
        var list = new DynamicShortcutList();
        Assert.Equal("{\"shortcuts\":[]}", list.ToJson());
        Assert.Empty(DynamicShortcutList.FromJson(list.ToJson()).shortcuts);

        list.shortcuts.Add(new DynamicShortcut { type = "StartNextLevel", icon = 1, title = "Play" });
        list.shortcuts.Add(new DynamicShortcut { type = "StartNextLevelRace", icon = 26, title = "Race", subtitle = "Race 2" });
        var read = DynamicShortcutList.FromJson(list.ToJson());

        Assert.Equal(["StartNextLevel", "StartNextLevelRace"], read.shortcuts.Select(shortcut => shortcut.type));
        // Comparing the whole texts covers the icons, titles and subtitles that the line above
        // does not look at.
        Assert.Equal(list.ToJson(), read.ToJson());
    }

    [Fact]
    public void An_icon_that_is_not_an_integer_fails_naming_the_value()
    {
        // The icon stands without quotes, so the bare word play reaches the number parsing, and
        // the error must quote it.
        var error = Assert.Throws<FormatException>(() => DynamicShortcut.FromJson("{\"type\":\"StartNextLevel\",\"icon\":play,\"image\":\"\",\"title\":\"\",\"subtitle\":\"\"}"));

        Assert.Contains("'play'", error.Message);
    }

    [Fact]
    public void The_opening_action_says_its_type_length_and_whether_the_app_was_running()
    {
        // The length counts the characters of the type: 5 + 4 + 5 + 4 = 18 for StartNextLevelRace.
        Assert.Equal("  Type: StartNextLevelRace (length: 18)\n  isAwakeFromBackground: True", new QuickAction("StartNextLevelRace", true).ToString());
    }

    [Fact]
    public void The_desktop_bridge_publishes_nothing_and_has_no_support()
    {
        var list = new DynamicShortcutList { shortcuts = { new DynamicShortcut { type = "StartNextLevel" } } };

        // One shortcut goes in and none comes back, so the result reports what was published and
        // not what was asked for.
        Assert.Empty(QuickActionsPlugin.SetDynamicShortcuts(list).shortcuts);
        Assert.Empty(QuickActionsPlugin.GetDynamicShortcuts().shortcuts);
        Assert.Equal(QuickActionSupportState.NoSupport, QuickActionsPlugin.GetSupportState());
    }
}
