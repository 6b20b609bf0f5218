/*
 * Checks the typed LiveOps reads against the liveOps object of a packaged application record. The
 * constructor writes that record before any test body runs, and the world resolves the promise
 * each read returns. Simple values, containers and a missing application differ in how they fall
 * back, so each has its own test.
 */
using Tolvar.Services.Applications;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Backend.LiveOperations;

public sealed class LiveOpsTests : IDisposable
{
    private readonly BackendWorld world = new();

    public LiveOpsTests()
    {
        world.WritePackaged(ApplicationController.FILE_PATH,
            "[{\"slug\":\"quillo\",\"liveOps\":{\"speed\":2.5,\"on\":true,\"title\":\"Spring\",\"nothing\":null,\"bonus\":{\"x\":1},\"days\":[1,2]}}]");
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Numbers_flags_and_texts_read_as_their_type_or_give_the_default()
    {
        Assert.Equal(2.5f, world.Resolution(LiveOps.GetFloat("speed", 1f)));
        // The stored 2.5 reads as 2 and not as the default 1: a fractional number still counts as
        // a number.
        Assert.Equal(2, world.Resolution(LiveOps.GetInt("speed", 1)));
        Assert.Equal(9, world.Resolution(LiveOps.GetInt("missing", 9)));
        // A key that holds null is treated like a missing key, for texts as well as numbers.
        Assert.Equal(7, world.Resolution(LiveOps.GetInt("nothing", 7)));
        Assert.True(world.Resolution(LiveOps.GetBool("on", false)));
        Assert.True(world.Resolution(LiveOps.GetBool("missing", true)));
        Assert.Equal("Spring", world.Resolution(LiveOps.GetString("title", "default")));
        Assert.Equal("2.5", world.Resolution(LiveOps.GetString("speed", "default")));
        Assert.Equal("default", world.Resolution(LiveOps.GetString("missing", "default")));
        Assert.Equal("default", world.Resolution(LiveOps.GetString("nothing", "default")));
    }

    [Fact]
    public void Objects_and_arrays_give_the_default_for_another_kind_and_a_new_empty_value_for_a_missing_key()
    {
        var fallback = new JSONObject();

        Assert.Equal("{\"x\":1}", world.Resolution(LiveOps.GetJsonObject("bonus"))!.ToString());
        // A number where an object is asked for returns the very fallback instance passed in; the
        // array read below passes none and gets null.
        Assert.Same(fallback, world.Resolution(LiveOps.GetJsonObject("speed", fallback)));
        Assert.Null(world.Resolution(LiveOps.GetJsonArray("bonus")));
        Assert.Equal("[1,2]", world.Resolution(LiveOps.GetJsonArray("days"))!.ToString());

        // For a missing key the fallback is not used: a new empty object comes back, and it stays
        // in the live values, as GetAll shows below.
        Assert.Equal("{}", world.Resolution(LiveOps.GetJsonObject("fresh", fallback))!.ToString());
        Assert.Equal("[]", world.Resolution(LiveOps.GetJsonArray("list"))!.ToString());
        var all = world.Resolution(LiveOps.GetAll());
        Assert.True(all.Has("fresh") && all.Has("list"));
    }

    [Fact]
    public void Without_a_selected_application_every_read_fails()
    {
        // Removes the record the constructor wrote before anything reads it. Reads then reject
        // even though GetInt was given a default, because defaults cover missing values and not a
        // missing application.
        File.Delete(Path.Combine(world.PackagedFolder, ApplicationController.FILE_PATH));

        Assert.Equal(ApplicationController.NoApplicationSelected, world.Rejection(LiveOps.GetInt("speed", 1)).Message);
        Assert.Equal(ApplicationController.NoApplicationSelected, world.Rejection(LiveOps.GetJsonObject("bonus")).Message);
    }
}
