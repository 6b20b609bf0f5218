/*
 * Pins down how DataCache behaves between its two layers, the entries held in memory and the text
 * in the saved-settings store. Tests write through the cache or put text straight into the store,
 * then compare what the cache returns with what CacheTestWorld.Stored shows. Restart drops the
 * memory layer so that the next read must come from the store, and AdvanceWallClock ages entries
 * without running frames. The last tests cover calls from another thread, whose store work waits
 * until RunFrames lets the main thread do it.
 */
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;
using Quillo.Game.Tests.Foundation.Records;
using Tolvar.Services.Settings;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Environment = Tolvar.Services.Settings.WorkspaceSettings.ENVIRONMENT;

namespace Quillo.Game.Tests.Foundation.Cache;

public sealed class DataCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so each theory row starts with an empty store and
    /// empty cache memory.
    /// </summary>
    private readonly CacheTestWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("SHOP_CATALOGUE", null, "SHOP_CATALOGUE")]
    [InlineData("SHOP_CATALOGUE", Environment.PRODUCTION, "SHOP_CATALOGUE")]
    [InlineData("SHOP_CATALOGUE", Environment.STAGE, "STAGE_SHOP_CATALOGUE")]
    [InlineData("UserSession", Environment.LOCAL, "LOCAL_UserSession")]
    [InlineData("SYMBOLS", Environment.STAGE, "SYMBOLS")]
    [InlineData("WORKSPACE_SETTINGS", Environment.LOCAL, "WORKSPACE_SETTINGS")]
    public void Stored_keys_take_the_prefix_and_outside_production_the_environment(string key, Environment? environment, string expectedAfterPrefix)
    {
        DataCache.CacheValue(key, 1, -1, TIME_UNIT.Milliseconds, false, environment);

        var storedKey = world.Prefix + "_" + expectedAfterPrefix;
        Assert.NotNull(world.Stored(storedKey));
        Assert.True(DataCache.HasDataKey(key, environment));
        // The key list takes the environment even where the entry does not: SYMBOLS on STAGE is
        // stored as Quillo_SYMBOLS but listed under Quillo_STAGE_ and the list's own key. The list
        // holds the bare key, without prefix or environment.
        var listKey = world.Prefix + "_" + (environment is null or Environment.PRODUCTION ? "" : environment + "_") + DataCache.KEY_FOR_KEYS;
        Assert.Equal("[\"" + key + "\"]", world.Stored(listKey));
    }

    [Fact]
    public void The_shipped_settings_asset_gives_the_cache_prefix()
    {
        // Other tests here spell out stored keys such as Quillo_coins, so they fail along with
        // this one if the shipped prefix changes.
        Assert.Equal("Quillo", world.Prefix);
    }

    [Fact]
    public void A_value_kept_forever_has_the_stored_form_and_survives_a_restart()
    {
        DataCache.CacheValue("coins", 5, -1, TIME_UNIT.Days, true);

        // The lifetime is stored in milliseconds: -1 day is -1 × 86,400,000. It stays negative,
        // which is what marks the entry as kept forever.
        Assert.Equal("{\"data\":[{\"value\":5}],\"lifetime\":-86400000,\"date\":" + world.WallClock + "}", world.Stored("Quillo_coins"));
        // The long literal matters: ten years is 315,360,000,000 ms, far beyond an int.
        world.AdvanceWallClock(10L * 365 * 86_400_000);
        world.Restart();
        Assert.Equal(5, DataCache.GetValue("coins", 0)!.AsInt);
        Assert.Equal(7, DataCache.GetValue("missing", 7)!.AsInt);
    }

    /// <summary>
    /// The limit is exclusive: a one-second entry is valid at 999 ms and expired at 1000. A
    /// lifetime of zero is expired at once, a negative one holds even after 100 months, and a month
    /// counts as 30 days, 2,592,000,000 ms.
    /// </summary>
    [Theory]
    [InlineData(1, TIME_UNIT.Seconds, 999, true)]
    [InlineData(1, TIME_UNIT.Seconds, 1000, false)]
    [InlineData(0, TIME_UNIT.Days, 0, false)]
    [InlineData(3, TIME_UNIT.Hours, 3 * 3_600_000 - 1, true)]
    [InlineData(1, TIME_UNIT.Months, 2_592_000_000 - 1, true)]
    [InlineData(1, TIME_UNIT.Months, 2_592_000_000, false)]
    [InlineData(-1, TIME_UNIT.Months, 100 * 2_592_000_000L, true)]
    public void An_entry_is_valid_until_its_lifetime_has_passed_in_memory_and_after_a_restart(long time, TIME_UNIT unit, long elapsed, bool isValid)
    {
        DataCache.CacheValue("offer", "on", time, unit);
        var stored = world.Stored("Quillo_offer");
        world.AdvanceWallClock(elapsed);

        Assert.Equal(isValid, DataCache.GetValue("offer", null) is not null);
        world.Restart();
        Assert.Equal(isValid, DataCache.GetValue("offer", null) is not null);
        // The out parameter hands over the entry even when it has expired, which is why the
        // lifetime can be checked in the rows that read as null.
        DataCache.GetJSONArray("offer", out var entry);
        Assert.Equal(time * (long)unit, entry!._lifetime);
        // Expiry never deletes: the entry waits to be overwritten or removed.
        Assert.Equal(stored, world.Stored("Quillo_offer"));
    }

    [Theory]
    [InlineData("{\"data\":[\"open")]
    [InlineData("}")]
    [InlineData("[1,2]")]
    [InlineData("no json here")]
    public void A_corrupt_entry_is_logged_and_removed_and_reads_as_none(string storedText)
    {
        // The entry and its name in the key list are both planted, since a removal has to clear
        // both. The row [1,2] is valid JSON but not an object, and counts as corrupt too.
        SavedSettings.SetString("Quillo_progress", storedText);
        SavedSettings.SetString("Quillo_key_for_keys", "[\"progress\"]");

        Assert.Null(DataCache.GetJSONArray("progress"));
        var error = Assert.Single(world.Log.At(LogLevel.Error));
        Assert.StartsWith("[kerrow]: Error : ", error);
        Assert.Contains("Quillo_progress", error);
        Assert.False(SavedSettings.HasKey("Quillo_progress"));
        Assert.Equal("[]", world.Stored("Quillo_key_for_keys"));

        world.Log.Clear();
        // The first read removed the entry, so this one finds a plain missing key and logs
        // nothing.
        Assert.Null(DataCache.GetOne<TestItem>("progress"));
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void A_corrupt_key_list_counts_as_empty()
    {
        // Valid JSON of the wrong shape. The next write logs one error and starts a new list
        // holding only its own key.
        SavedSettings.SetString("Quillo_key_for_keys", "{\"not\":\"a list\"}");

        DataCache.CacheValue("level", 3);

        Assert.Single(world.Log.At(LogLevel.Error));
        Assert.Equal("[\"level\"]", world.Stored("Quillo_key_for_keys"));
    }

    [Fact]
    public void A_record_cached_in_this_run_reads_back_as_itself_and_after_a_restart_as_a_new_record_each_time()
    {
        var item = new TestItem { id = "hat" };
        DataCache.CacheOne("ITEM", item);

        // Memory keeps the very object that was cached, so a caller who changes it changes what
        // later reads return. After a restart the record is built from the stored text on each
        // call, and two reads share nothing.
        Assert.Same(item, DataCache.GetOne<TestItem>("ITEM"));
        Assert.Same(item, Assert.Single(DataCache.GetList<TestItem>("ITEM")!));
        world.Restart();
        var first = DataCache.GetOne<TestItem>("ITEM");
        var second = DataCache.GetOne<TestItem>("ITEM");
        Assert.Equal(("hat", "hat"), (first!.id, second!.id));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Entries_cached_as_json_read_back_as_records_in_the_same_run()
    {
        var catalogue = JSON.Parse("[{\"id\":\"a\"},{\"id\":\"b\"}]")!.AsArray!;
        DataCache.CacheJSONArray("CATALOGUE", catalogue);
        DataCache.CacheJSONObject("PRODUCT", JSON.Parse("{\"id\":\"c\"}")!.AsObject);

        // Memory holds JSON here, not TestItem objects, so the records have to be converted on
        // reading without a restart in between.
        Assert.Equal(["a", "b"], DataCache.GetList<TestItem>("CATALOGUE")!.Select(item => item.id));
        Assert.Equal("c", DataCache.GetOne<TestItem>("PRODUCT")!.id);
        // The caller's array still holds its plain objects.
        Assert.Equal("a", catalogue[0]["id"].Value);
    }

    [Fact]
    public void A_missing_list_removes_the_key_and_an_empty_one_is_cached_empty()
    {
        DataCache.CacheOne("OWNED", new TestItem { id = "x" });
        // Null acts as a removal, while the empty list below is a real entry: GetList then gives
        // an empty list, not null, and GetOne gives null for want of a first element.
        DataCache.CacheList<TestItem>("OWNED", null);
        Assert.False(DataCache.HasDataKey("OWNED"));
        Assert.Null(DataCache.GetList<TestItem>("OWNED"));

        DataCache.CacheList("OWNED", new List<TestItem>());
        Assert.Empty(DataCache.GetList<TestItem>("OWNED")!);
        Assert.Null(DataCache.GetOne<TestItem>("OWNED"));
    }

    [Fact]
    public void An_array_read_from_memory_is_a_copy()
    {
        DataCache.CacheJSONArray("LIST", JSON.Parse("[1,2]")!.AsArray);

        var read = DataCache.GetJSONArray("LIST")!;
        // Changes only the caller's copy; handing out the cached array itself would make the next
        // read [1,2,3].
        read.Add(3);

        Assert.Equal("[1,2]", DataCache.GetJSONArray("LIST")!.ToString());
    }

    [Fact]
    public void An_empty_text_value_is_cached_as_an_empty_object_and_its_placeholder_writes_into_memory()
    {
        DataCache.CacheValue("name", "");

        Assert.StartsWith("{\"data\":[{}],", world.Stored("Quillo_name"));
        var value = DataCache.GetValue("name", 9)!;
        // The reference is not null, as the next line uses it, yet its == operator says it equals
        // null. The fallback 9 is not used, because the entry exists.
        Assert.True(value == null);
        // Reading AsInt is what puts the 0 into the cached object, so the JSON check below has to
        // come after it.
        Assert.Equal(0, value!.AsInt);
        Assert.Equal("{\"value\":0}", DataCache.GetJSONObject("name")!.ToString());
    }

    [Fact]
    public void Remove_all_removes_the_keys_not_kept_on_logout()
    {
        DataCache.CacheValue("a", 1);
        DataCache.CacheValue("b", 2);
        DataCache.CacheValue("kept", 3, -1, TIME_UNIT.Milliseconds, true);
        // Caching a key again neither repeats nor moves it in the list. The key cached with the
        // keep flag is not listed at all.
        DataCache.CacheValue("a", 4);
        Assert.Equal("[\"a\",\"b\"]", world.Stored("Quillo_key_for_keys"));

        // With memory gone, RemoveAll can learn which keys to remove only from the stored list.
        world.Restart();
        DataCache.RemoveAll();

        Assert.False(DataCache.HasDataKey("a") || DataCache.HasDataKey("b"));
        Assert.Null(DataCache.GetValue("a", null));
        Assert.Equal(3, DataCache.GetValue("kept", null)!.AsInt);
        Assert.Equal("[]", world.Stored("Quillo_key_for_keys"));
    }

    [Fact]
    public void A_write_from_another_thread_is_seen_at_once_and_reaches_the_store_on_the_main_thread()
    {
        OnAnotherThread(() => DataCache.CacheValue("score", 12));

        Assert.Equal(12, DataCache.GetValue("score", null)!.AsInt);
        // HasDataKey answers from the store, not from memory, so it stays false until the queued
        // write has run on the main thread.
        Assert.False(DataCache.HasDataKey("score"));
        world.RunFrames(2);
        Assert.True(DataCache.HasDataKey("score"));
        world.Restart();
        Assert.Equal(12, DataCache.GetValue("score", null)!.AsInt);
    }

    [Fact]
    public void A_removal_is_not_undone_by_a_write_still_queued()
    {
        OnAnotherThread(() => DataCache.CacheValue("token", "t1"));

        // The store write of t1 is still queued here. When the frames run it, it must not bring
        // the removed token back.
        DataCache.RemoveOne("token");
        world.RunFrames(2);

        Assert.False(DataCache.HasDataKey("token"));
        Assert.Null(DataCache.GetValue("token", null));
        world.Restart();
        Assert.Null(DataCache.GetValue("token", null));
    }

    [Fact]
    public void A_removal_queued_from_another_thread_is_not_undone_by_a_read_and_does_not_undo_a_later_write()
    {
        DataCache.CacheValue("gone", 1);
        DataCache.CacheValue("again", 1);
        OnAnotherThread(() =>
        {
            DataCache.RemoveOne("gone");
            DataCache.RemoveOne("again");
        });

        // Read while the removal is still queued: the read must not load the old value back into
        // memory.
        Assert.Null(DataCache.GetValue("gone", null));
        // Newer than the queued removal of the same key, so the 2 must survive when that removal
        // runs.
        DataCache.CacheValue("again", 2);
        world.RunFrames(2);

        Assert.False(DataCache.HasDataKey("gone"));
        world.Restart();
        Assert.Null(DataCache.GetValue("gone", null));
        Assert.Equal(2, DataCache.GetValue("again", null)!.AsInt);
    }

    /// <summary>
    /// Returns only after the action has finished, so its place in the order of calls is fixed;
    /// only the work it queued for the main thread is still open.
    /// </summary>
    private static void OnAnotherThread(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                // An exception left unhandled on a plain thread would end the test process, so it
                // is carried over and thrown, wrapped, on the test's own thread after Join.
                failure = exception;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the other thread failed", failure);
    }
}
