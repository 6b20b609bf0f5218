/*
 * Checks the action token: what a new one holds, that it survives being written as JSON and read
 * back, and how its user_token_id is put together. A token can be made from an action id with
 * optional data, from a JSON object, or from nothing. Its date follows the world's wall clock, and
 * its user_token_id takes the user from the shared session.
 */
using Quillo.Game.Tests.Backend;
using Tolvar.Services.Backend;
using Tolvar.Services.Security;
using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.Metagame.Security;

public sealed class ActionTokenTests : IDisposable
{
    private readonly BackendWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void New_tokens_are_dated_now_with_fresh_version_4_identifiers_and_an_empty_object_without_data()
    {
        var first = new ActionToken("daily_reward");
        // The clock moves between the two tokens, so the second must carry the new time and not
        // one kept from the first.
        world.AdvanceWallClock(5);
        var second = new ActionToken("daily_reward", JSON.Parse("{\"reward_key\":3}")!.AsObject);

        Assert.NotEqual(first.action_token, second.action_token);
        // The 4 that opens the third group and the 8, 9, a or b that opens the fourth mark a
        // version 4 UUID; the letters must be lower case.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", first.action_token);
        Assert.True(second.date >= first.date);
        Assert.Equal(world.WallClock, (long)second.date);
        Assert.Equal("{}", first.data.ToString());
        // Only the start is compared, since the date and the identifier after it change from run
        // to run.
        Assert.StartsWith("{\"data\":{},\"action_id\":\"daily_reward\",\"date\":", first.ToJSON().ToString());
        Assert.Equal(3, (int)second.data["reward_key"]);
    }

    [Fact]
    public void A_token_written_and_read_back_holds_the_same_four_values()
    {
        var made = new ActionToken("daily_reward", JSON.Parse("{\"reward\":{\"product_id\":\"fox\"}}")!.AsObject);

        // The token goes through text and the parser, so the date, a double, must come back from
        // its written form without loss.
        var read = new ActionToken(JSON.Parse(made.ToJSON().ToString())!.AsObject);

        Assert.Equal((made.action_id, made.date, made.action_token, made.data.ToString()), (read.action_id, read.date, read.action_token, read.data.ToString()));
        // With nothing to read, the action id is null and the date 0, but the data is an empty
        // object and not null.
        Assert.Equal((null, 0d, "{}"), (new ActionToken().action_id, new ActionToken(new JSONObject()).date, new ActionToken(new JSONObject()).data.ToString()));
    }

    [Fact]
    public void The_user_token_id_joins_the_session_s_user_the_action_and_the_word_action_token()
    {
        Session.Instance.Id = "42";

        // There is an underscore after the user id but none between the action and the closing
        // words: "42", "_", "daily_reward", "action_token".
        Assert.Equal("42_daily_rewardaction_token", new ActionToken("daily_reward").user_token_id);
    }
}
