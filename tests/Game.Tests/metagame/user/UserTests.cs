/*
 * Checks how a user record is read from backend JSON, written back as text and asked for its
 * picture. Each test parses a JSON text into a PlayerRecord and compares its properties, its
 * ToJSON text or the error of a rejected promise. The ShopWorld supplies the captured log, and
 * Dispose ends it after each test.
 */
using Quillo.Engine.Logging;
using Tolvar.Services.Backend;
using static Quillo.Game.Tests.Metagame.ShopWorld;
using PlayerRecord = Tolvar.Services.MetaGame.User;

namespace Quillo.Game.Tests.Metagame.Users;

public sealed class UserTests : IDisposable
{
    private readonly ShopWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("{\"first_name\":\"Ann\"}", "Ann", "Ann ")]
    [InlineData("{\"firstname\":\"Bea\",\"first_name\":\"Ann\"}", "Bea", "Bea ")]
    [InlineData("{\"first_name\":\"Ann\",\"last_name\":\"Lee\"}", "Ann", "Ann Lee")]
    [InlineData("{\"lastname\":\"Lee\"}", null, "Lee")]
    [InlineData("{}", null, "")]
    [InlineData("{\"firstname\":\"Ann\",\"name\":\"Annie\"}", "Ann", "Annie")]
    public void The_first_name_falls_back_to_first_name_and_a_missing_display_name_is_built(string json, string? firstName, string name)
    {
        // firstname wins over first_name, as Bea over Ann. Without a name, the display name joins
        // both parts: Ann alone keeps the space and gives "Ann ", while Lee alone gets none in
        // front.
        var user = new PlayerRecord(Json(json));

        Assert.Equal((firstName, name), (user.FirstName, user.Name));
    }

    [Fact]
    public void A_user_writes_its_thirteen_members_in_order_and_reads_them_back()
    {
        const string text = "{\"id\":\"u-1\",\"firstname\":\"Ann\",\"lastname\":\"Lee\",\"username\":\"annl\",\"slug\":\"ann\",\"name\":\"Ann Lee\","
            + "\"page_index\":\"p4\",\"birthdate\":\"1990-02-03\",\"gender\":\"2\",\"facebook_id\":\"fb7\",\"isFacebook\":true,"
            + "\"updated_username\":true,\"photo\":{\"url\":\"https://cdn.example/ann.png\"}}";

        var user = new PlayerRecord(Json(text));

        // The whole text is compared, so a changed member order fails too, and gender must be
        // written as the string "2" although it reads as the number 2.
        Assert.Equal(text, user.ToJSON().ToString());
        Assert.Equal((2, true, "p4"), (user.Gender, user.IsFacebook, user.GetPageIndex("anything")));
    }

    [Fact]
    public void A_gender_that_is_not_a_whole_number_counts_as_0_with_a_logged_error_and_is_kept_as_written()
    {
        var user = new PlayerRecord(Json("{\"id\":\"u-1\",\"gender\":\"x\"}"));

        Assert.Equal(0, user.Gender);
        Assert.Contains("\"gender\":\"x\"", user.ToJSON().ToString(), StringComparison.Ordinal);
        // Exactly one line may mention gender, although the member has by now been both read and
        // written.
        Assert.Single(world.Logged(LogLevel.Error), line => line.Contains("gender", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_picture_url_or_social_id_the_picture_is_refused()
    {
        var error = Assert.IsType<TolvarError>(world.Rejection(new PlayerRecord(Json("{\"id\":\"u-1\"}")).ProfilePicture));

        Assert.Equal((ERROR_STATUS.FORBIDDEN_ACTION, "Can't find url."), (error.Code, error.Message));
    }
}
