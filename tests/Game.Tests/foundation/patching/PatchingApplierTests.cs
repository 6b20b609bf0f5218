/*
 * Checks which patches PatchingApplier runs, in what order, and which version it saves afterwards.
 * Patches are registered by version, then Apply runs those above the saved version, or above the
 * starting version if none is saved, and stores the current version in DataCache. The list ran
 * records what was run and in which order. Registrations and the mark of having applied are
 * static, so ForgetForRestart is called around each test and for each simulated start.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Resources;
using Quillo.Game.Tests.Foundation.Cache;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Class;
using Tolvar.Tools.Logging;

namespace Quillo.Game.Tests.Foundation.Patching;

public sealed class PatchingApplierTests : IDisposable
{
    private readonly CacheTestWorld world = new();
    private readonly List<string> ran = [];

    public PatchingApplierTests() => PatchingApplier.ForgetForRestart();

    public void Dispose()
    {
        PatchingApplier.ForgetForRestart();
        KerrowLog.ForgetSwitches();
        world.Dispose();
    }

    private static string? SavedVersion => DataCache.GetValue(PatchingApplier.KeyVersion, null)?.Value;

    // A start of the given build: the process begins again with that build's patches.
    private void StartBuild(string currentVersion, string? startingFromVersion, params string[] patchVersions)
    {
        // The saved version has to survive this restart. ForgetForRestart then clears the
        // registrations, without which registering the same versions again would throw.
        world.Restart();
        PatchingApplier.ForgetForRestart();
        foreach (var version in patchVersions) PatchingApplier.RegisterPatch(version, () => ran.Add(version));
        PatchingApplier.Apply(startingFromVersion, currentVersion);
    }

    [Fact]
    public void Patches_run_once_per_version_in_version_order_across_restarts_and_updates()
    {
        // Registered out of order on purpose. 1.2 equals the starting version and does not run:
        // only versions strictly above it do.
        StartBuild("1.5", "1.2", "1.5", "1.3", "1.2", "1.4");
        Assert.Equal(["1.3", "1.4", "1.5"], ran);
        Assert.Equal("1.5", SavedVersion);

        // Now the saved 1.5 counts and not the starting 1.2, so nothing is added to ran.
        StartBuild("1.5", "1.2", "1.5", "1.3", "1.2", "1.4");
        Assert.Equal(["1.3", "1.4", "1.5"], ran);

        // From the saved 1.5 only 1.9 and 1.10 are left, in that order; compared as text, 1.10
        // would come before 1.9.
        StartBuild("1.10", null, "1.5", "1.3", "1.9", "1.10", "1.4");
        Assert.Equal(["1.3", "1.4", "1.5", "1.9", "1.10"], ran);
        Assert.Equal("1.10", SavedVersion);
    }

    [Fact]
    public void Every_version_above_the_saved_one_runs_in_order_even_above_the_current_one()
    {
        DataCache.CacheValue(PatchingApplier.KeyVersion, "1.2", -1, TIME_UNIT.Milliseconds, keepOnLogout: true);

        StartBuild("1.5", null, "1.3", "1.10", "1.2", "2.0");

        Assert.Equal(["1.3", "1.10", "2.0"], ran);
        // The build's own version is saved, not the 2.0 that was the highest to run.
        Assert.Equal("1.5", SavedVersion);
    }

    [Fact]
    public void Without_a_saved_or_starting_version_nothing_runs_and_nothing_is_saved()
    {
        StartBuild("1.5", null, "1.3", "1.4");

        Assert.Empty(ran);
        Assert.False(DataCache.HasDataKey(PatchingApplier.KeyVersion));
    }

    [Fact]
    public void The_version_is_saved_only_after_the_patches_ran()
    {
        // The start value tells a patch that never ran from one that ran and saw no saved version.
        string? seenByPatch = "unread";
        PatchingApplier.RegisterPatch("1.3", () => seenByPatch = SavedVersion);

        PatchingApplier.Apply("1.2", "1.5");

        Assert.Null(seenByPatch);
        Assert.Equal("1.5", SavedVersion);
    }

    [Fact]
    public void A_throwing_patch_is_logged_and_the_later_ones_still_run()
    {
        PatchingApplier.RegisterPatch("1.3", () => throw new InvalidOperationException("no such wallet"));
        PatchingApplier.RegisterPatch("1.4", () => ran.Add("1.4"));

        PatchingApplier.Apply("1.2", "1.5");

        Assert.Equal(["1.4"], ran);
        Assert.Contains(world.Log.At(LogLevel.Error), line => line.Contains("1.3") && line.Contains("no such wallet"));
        // Saving 1.5 also puts the failed 1.3 behind the saved version, so a later start does not
        // try it again.
        Assert.Equal("1.5", SavedVersion);
    }

    [Fact]
    public void A_version_text_that_is_not_numbers_runs_and_saves_nothing_and_says_why()
    {
        PatchingApplier.RegisterPatch("1.3", () => ran.Add("1.3"));
        // One unreadable version holds back the whole set, even the valid 1.3, so the versions
        // must be compared before the first patch runs.
        PatchingApplier.RegisterPatch("1.4-beta", () => ran.Add("1.4-beta"));

        PatchingApplier.Apply("1.2", "1.5");

        Assert.Empty(ran);
        Assert.False(DataCache.HasDataKey(PatchingApplier.KeyVersion));
        Assert.Contains(world.Log.At(LogLevel.Error), line => line.Contains("1.4-beta"));
    }

    [Fact]
    public void Patches_apply_once_per_process_and_a_version_takes_one_patch()
    {
        // The two messages checked at the end are plain Kerrow lines, which are dropped while that
        // source is off.
        ShowFrameworkLines();
        PatchingApplier.RegisterPatch("1.3", () => ran.Add("first"));

        Assert.Throws<ArgumentException>(() => PatchingApplier.RegisterPatch("1.3", () => ran.Add("second")));
        PatchingApplier.Apply("1.2", "1.5");
        // With the version gone, 1.3 would be due again from 1.2, so only the once-per-process
        // rule keeps it from running twice.
        DataCache.RemoveOne(PatchingApplier.KeyVersion);
        PatchingApplier.Apply("1.2", "1.5");

        Assert.Equal(["first"], ran);
        Assert.Equal(["[kerrow]: " + PatchingApplier.PATCH_ALREADY_EXIST, "[kerrow]: " + PatchingApplier.ALREADY_PATCH], world.Log.At(LogLevel.Log).Where(line => line.Contains("PATCHS")));
    }

    // The console settings switch the framework's plain lines on.
    private void ShowFrameworkLines()
    {
        world.WritePackaged(Path.Combine(Resources.Folder, KerrowLog.SwitchesPath + ".json"),
            "{\"type\":\"ConsoleTagEnablerObject\",\"TagsEnabled\":[{\"source\":\"Kerrow\",\"enabled\":true}]}");
        // Drops whatever Resources and KerrowLog may have loaded before, so that the asset just
        // written is the one read.
        Resources.UnloadUnusedAssets();
        KerrowLog.ForgetSwitches();
    }
}
