/*
 * Drives the static DataSave store inside a BackendWorld and checks when writes try to push, what
 * survives a restart, and how a pull changes the stored values. The test framework builds a new
 * instance per test, so each test has its own world until Dispose ends it. Push attempts follow
 * two rules, one counting writes and one measuring time, and the tests trigger them by writing
 * keys and moving the wall clock by hand. Expected counts depend on the exact number of writes and
 * on the order of writes and clock steps.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.Data;
using Tolvar.Services.Data.CustomData;
using Tolvar.Tools.Cache;

namespace Quillo.Game.Tests.Backend.CustomData;

public sealed class DataSaveTests : IDisposable
{
    private readonly BackendWorld world = new();

    public DataSaveTests()
    {
        // Push attempts show only as log lines: the loader refuses player routes before sending.
        world.ShowEveryLogLine();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Recounted from the whole log on each read, so the numbers a test expects are running totals,
    /// not the attempts since the last assert.
    /// </summary>
    private int PushAttempts => world.Logged(LogLevel.Log).Count(line => line.Contains("Custom user data not pushed") && line.Contains(DataLoader.OfflineSelected));

    /// <summary>
    /// Writes keys prefix0 to prefix(count-1), each holding its own index, so Write(1, "tenth")
    /// stores 0 under tenth0.
    /// </summary>
    private void Write(int count, string prefix = "k")
    {
        for (var i = 0; i < count; i++) DataSave.Set(prefix + i, i);
    }

    [Fact]
    public void The_tenth_write_pushes_and_starts_a_new_batch_which_never_leaves_the_device()
    {
        // Nine writes stay one short of the batch size of ten, so the single write that follows is
        // the one that reaches it.
        Write(9);
        Assert.Equal(0, PushAttempts);

        Write(1, "tenth");

        Assert.Equal(1, PushAttempts);
        Assert.Empty(world.Backend.Received);
        Assert.Equal((8, 0), (DataSave.Get<int>("k8"), DataSave.Get<int>("tenth0")));
    }

    [Fact]
    public void Writes_after_a_refused_push_wait_for_the_next_batch_without_a_line_each()
    {
        Write(10);
        Assert.Equal(1, PushAttempts);

        Write(9, "after");
        Assert.Equal(1, PushAttempts);
        // That makes 30 writes in all: the attempts come at the 10th, 20th and 30th, and the 20th
        // is the first write of this group.
        Write(11, "later");

        Assert.Equal(3, PushAttempts);
        Assert.Equal((8, 10), (DataSave.Get<int>("after8"), DataSave.Get<int>("later10")));
    }

    [Fact]
    public void After_a_refused_push_the_time_rule_counts_from_the_attempt()
    {
        Write(10);
        world.AdvanceWallClock(29_000);
        DataSave.Set("soon", 1);
        Assert.Equal(1, PushAttempts);

        // 29 000 + 1 000 ms brings the clock to 30 seconds after the refused push. The new batch
        // holds two writes, so the time rule alone explains the second attempt.
        world.AdvanceWallClock(1_000);
        DataSave.Set("late", 2);

        Assert.Equal(2, PushAttempts);
    }

    [Fact]
    public void The_first_write_thirty_seconds_after_the_first_use_pushes_and_nothing_pushes_without_a_write()
    {
        DataSave.Set("a", 1);
        world.AdvanceWallClock(29_900);
        DataSave.Set("b", 2);
        Assert.Equal(0, PushAttempts);

        // 29 900 + 200 ms passes the thirty seconds, yet running frames pushes nothing: the
        // elapsed time is looked at when a value is written, not by a timer.
        world.AdvanceWallClock(200);
        world.RunFrames(5);
        Assert.Equal(0, PushAttempts);
        DataSave.Set("c", 3);

        Assert.Equal(1, PushAttempts);
    }

    [Fact]
    public void Switched_off_rules_push_nothing_and_only_the_time_rule_is_left_after_the_largest_count()
    {
        // The largest count switches the count rule off, so 25 writes, enough for two batches of
        // ten, leave no attempt.
        DataSave.SetMaxSetPush(int.MaxValue);
        Write(25);
        Assert.False(DataSave.SetPushEnabled);
        Assert.Equal(0, PushAttempts);
        world.AdvanceWallClock(31_000);
        DataSave.Set("late", 1);
        Assert.Equal(1, PushAttempts);

        // With both rules off, neither a further minute nor 25 more writes add to the one attempt
        // made by the time rule.
        DataSave.DisableTimePush();
        world.AdvanceWallClock(60_000);
        Write(25);

        Assert.Equal(1, PushAttempts);
        // Setting an ordinary maximum switches the count rule back on.
        DataSave.SetMaxSetPush(3);
        Assert.Equal((true, 3), (DataSave.SetPushEnabled, DataSave.MAX_SET_PUSH));
    }

    [Fact]
    public void The_rating_flag_defaults_to_false_and_survives_a_restart_once_set()
    {
        Assert.False(DataSave.Get("alreadyRatedApp", false));

        DataSave.Set("alreadyRatedApp", true);
        world.Restart();

        Assert.True(DataSave.Exist("alreadyRatedApp"));
        // Asked before the Get below, so it sees memory as the restart left it: the key exists
        // through the cache alone.
        Assert.False(DataSave.ExistInRam("alreadyRatedApp"));
        Assert.True(DataSave.Get("alreadyRatedApp", false));
        // The value is kept as text inside a small object, so the boolean is stored as the string
        // "true".
        Assert.Equal("{\"value\":\"true\"}", DataCache.GetJSONObject("user_data_alreadyRatedApp")!.ToString());
    }

    [Fact]
    public void A_first_write_of_a_key_lists_it_for_good_and_a_second_write_leaves_the_list_alone()
    {
        DataSave.Set("a", "x");
        DataSave.Set("b", 2);
        var listed = world.Stored(DataSave.CACHE_KEY);
        // Moving the clock first means that a list written again with a new date would differ from
        // the text taken above, even with the same keys.
        world.AdvanceWallClock(5);
        DataSave.Set("a", "y");

        Assert.Equal(listed, world.Stored(DataSave.CACHE_KEY));
        Assert.Equal("[\"a\",\"b\"]", DataCache.GetJSONArray(DataSave.CACHE_KEY)!.ToString());
        // Removing the cached entries takes the value of a with it but leaves the key list
        // readable.
        DataCache.RemoveAll();
        Assert.Equal("[\"a\",\"b\"]", DataCache.GetJSONArray(DataSave.CACHE_KEY)!.ToString());
        Assert.False(DataSave.ExistInCache("a"));
    }

    [Fact]
    public void Clearing_a_key_forgets_its_value_and_pushes_once_and_clearing_all_pushes_per_key()
    {
        DataSave.Set("a", 1);
        DataSave.Set("b", 2);
        DataSave.Set("c", 3);

        DataSave.Clear("a");
        Assert.False(DataSave.Exist("a"));
        Assert.Equal(1, world.Logged(LogLevel.Log).Count(line => line.Contains("after clearing a")));

        // Clearing a key does not take it off the list, so a is cleared a second time here: one
        // line from before plus three for a, b and c gives four.
        DataSave.ClearCache();

        Assert.Equal(4, world.Logged(LogLevel.Log).Count(line => line.Contains("after clearing")));
        Assert.All(new[] { "a", "b", "c" }, key => Assert.False(DataSave.Exist(key)));
        Assert.Equal(["a", "b", "c"], DataSave._Instance._cachedKey);
    }

    [Fact]
    public void Reading_a_key_never_written_fails_with_the_shameful_key()
    {
        // Without a default to fall back on, a missing key throws, and the message ends with the
        // key.
        var error = Assert.Throws<UndefinedKeyException>(() => DataSave.Get<int>("missing"));

        Assert.Equal("YOU ARE TRYING TO ACCESS A KEY THAT DOESN'T EXIST THE SHAMEFUL KEY IS → missing", error.Message);
    }

    [Fact]
    public void A_null_value_counts_as_absent_in_memory_and_after_a_restart()
    {
        DataSave.Set<string?>("name", null);
        Assert.Equal("fallback", DataSave.Get("name", "fallback"));

        world.Restart();

        // The key does have a cache entry after the restart, but its null content is treated as no
        // value: the default is returned, or the read throws when none is given.
        Assert.True(DataSave.ExistInCache("name"));
        Assert.Equal("fallback", DataSave.Get("name", "fallback"));
        Assert.Throws<UndefinedKeyException>(() => DataSave.Get<string>("name"));
    }

    [Fact]
    public void A_stored_value_of_the_wrong_shape_gives_the_default_with_a_logged_error_and_is_kept()
    {
        DataSave.Set("level", "seven");

        // Given a default, a failed conversion is logged and swallowed. The same read without a
        // default, at the end of the test, lets the FormatException through.
        Assert.Equal(3, DataSave.Get("level", 3));

        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("The custom user value level cannot be read as Int32"));
        Assert.Equal("seven", DataSave.Get<string>("level"));
        Assert.Throws<FormatException>(() => DataSave.Get<int>("level"));
    }

    [Fact]
    public void A_pull_asks_for_the_known_keys_and_keeps_every_value_as_its_json_text()
    {
        DataSave.Set("a", 1);
        // The answer changes a from 1 to 5 and brings b and c, which the request did not ask for;
        // they are kept and join the key list.
        world.Backend.Answer("/quillo/custom_user_data/get", "{\"status\":1,\"data\":{\"custom_user_data\":{\"a\":5,\"b\":\"x\",\"c\":{\"n\":[1,2]}}}}");

        var answer = world.Resolution(DataSave.Pull());

        Assert.True(answer.IsSuccess);
        var request = Assert.Single(world.Backend.At("/quillo/custom_user_data/get"));
        Assert.Equal("[\"a\"]", request.Field("containers_id"));
        // In memory the pulled string x keeps its JSON quotes, and the cache escapes them once
        // more inside "value". Get<string> takes them off again and returns plain x.
        Assert.Equal(("5", "\"x\"", "{\"n\":[1,2]}"), (DataSave._Instance._cachedData["a"], DataSave._Instance._cachedData["b"], DataSave._Instance._cachedData["c"]));
        Assert.Equal("{\"value\":\"\\\"x\\\"\"}", DataCache.GetJSONObject("user_data_b")!.ToString());
        Assert.Equal(("x", 5), (DataSave.Get<string>("b"), DataSave.Get<int>("a")));
        Assert.Equal("[\"a\",\"b\",\"c\"]", DataCache.GetJSONArray(DataSave.CACHE_KEY)!.ToString());
    }

    /// <summary>
    /// The first body succeeds but has no custom_user_data, so the pull resolves; the second has
    /// status 0, so it rejects. Both leave the key list and the value of a as they were.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":1,\"data\":{\"other\":1}}", false)]
    [InlineData("{\"status\":0,\"errors\":[{\"code\":700,\"message\":\"no\"}]}", true)]
    public void A_pull_without_values_changes_nothing_and_a_failed_one_rejects(string body, bool rejects)
    {
        DataSave.Set("a", 1);
        world.Backend.Answer("/quillo/custom_user_data/get", body);

        var (_, error) = world.Settle(DataSave.Pull());

        Assert.Equal(rejects, error is not null);
        Assert.Equal(["a"], DataSave._Instance._cachedKey);
        Assert.Equal(1, DataSave.Get<int>("a"));
    }
}
