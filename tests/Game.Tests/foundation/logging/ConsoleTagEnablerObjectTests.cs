/*
 * Checks the switch list that decides which log sources write their plain lines, and the separate
 * switch for free tags. Each test makes its own ConsoleTagEnablerObject, changes it through its
 * methods or its list, and reads it back source by source and as a whole. The list may hold
 * doubles or gaps, so several tests fix how those are read.
 */
using Tolvar.Tools.Logging;
using static Tolvar.Tools.Logging.KerrowLog;

namespace Quillo.Game.Tests.Foundation.Logging;

public class ConsoleTagEnablerObjectTests
{
    [Fact]
    public void An_empty_asset_gets_every_source_off_in_value_order()
    {
        var switches = new ConsoleTagEnablerObject();

        Assert.False(switches.IsTagEnabled(LogSource.Web));
        Assert.True(switches.AreCustomTagsEnabled());
        Assert.Equal("CUSTOM_FLAGS_ENABLED", switches.CustomFlagKey);
        Assert.Equal(Enum.GetValues<LogSource>(), switches.TagsEnabled!.Select(entry => entry.source));
        Assert.All(switches.GetTags().Values, Assert.False);
    }

    [Fact]
    public void Switches_are_set_one_by_one_or_all_at_once()
    {
        var switches = new ConsoleTagEnablerObject();

        switches.EnableTag(LogSource.Ads, true);
        Assert.True(switches.IsTagEnabled(LogSource.Ads));
        Assert.False(switches.IsTagEnabled(LogSource.Web));

        switches.SetAllTags(true);
        Assert.All(switches.GetTags().Values, Assert.True);
        // One entry per LogSource: a source added to the enum changes this number.
        Assert.Equal(14, switches.TagsEnabled!.Count);
    }

    [Fact]
    public void The_first_entry_for_a_source_counts_and_a_missing_source_is_off()
    {
        var switches = new ConsoleTagEnablerObject
        {
            TagsEnabled =
            [
                new ConsoleTagEnablerObject.TagEnabler { source = LogSource.Web, enabled = true },
                new ConsoleTagEnablerObject.TagEnabler { source = LogSource.Web, enabled = false },
            ],
        };

        Assert.True(switches.IsTagEnabled(LogSource.Web));
        Assert.False(switches.IsTagEnabled(LogSource.Ads));
        // The double collapses to its first entry, and the unlisted Ads is left out rather than
        // given as false.
        Assert.Equal(new Dictionary<LogSource, bool> { [LogSource.Web] = true }, switches.GetTags());

        // Ads has no entry, so one is added and the count goes from 2 to 3. Web changes in place;
        // it must be the first entry that turns off, since the second was off already.
        switches.SetTag(LogSource.Ads, true);
        switches.SetTag(LogSource.Web, false);
        Assert.Equal(3, switches.TagsEnabled!.Count);
        Assert.True(switches.GetTag(LogSource.Ads)!.enabled);
        Assert.False(switches.IsTagEnabled(LogSource.Web));
    }

    [Fact]
    public void An_asset_without_the_list_keeps_its_free_tag_switch_until_started_afresh()
    {
        var switches = new ConsoleTagEnablerObject { CustomTagsEnabled = false };

        Assert.False(switches.AreCustomTagsEnabled());
        Assert.NotNull(switches.TagsEnabled);

        switches.EnableTag(LogSource.Ads, true);
        // Starting afresh resets both parts: the free tag switch goes back on and Ads, just
        // enabled, goes off.
        switches.CreateDictionary();
        Assert.True(switches.AreCustomTagsEnabled());
        Assert.False(switches.IsTagEnabled(LogSource.Ads));
    }
}
