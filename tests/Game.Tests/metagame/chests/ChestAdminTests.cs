/*
 * Runs ChestAdmin against a scripted backend and looks at both the answer and the requests that
 * were received. The constructor opens the sessions and scripts the catalogue route, so a test can
 * tell from the number of reads there whether a call refreshed the catalogue. Creation and removal
 * cause one read, while an update or a refused creation causes none.
 */
using Quillo.Engine.Async;
using Quillo.Game.Tests.Backend;
using Tolvar.Services.MetaGame.Chest;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Web;

namespace Quillo.Game.Tests.Metagame.Chests;

// The back office creates, updates and removes chests on the backend; a creation or a removal reads
// the back-office catalogue again before it answers.
public sealed class ChestAdminTests : IDisposable
{
    private const string CataloguePath = "/quillo/admin/shop/product/get/all";
    /// <summary>
    /// Serves both as the chest in the answers and as the source of the catalogue entry, so the
    /// values checked below, 28800, 3 and 30, all come from here.
    /// </summary>
    private const string Ruby = "{\"category_id\":\"chests\",\"product_id\":\"ruby\",\"name\":\"Ruby chest\",\"prices\":{\"premium_currency\":30},"
        + "\"probabilities\":[{\"type\":[{\"category_id\":\"skins\",\"quantity\":3,\"probability\":100}],\"level\":[0,0,50,50]}],\"activationTime\":28800}";

    private readonly BackendWorld world = new();

    public ChestAdminTests()
    {
        world.OpenMemberSessions();
        // The range drops the closing brace of Ruby so that a category member can be added before
        // the object is closed again.
        world.Backend.Answer(CataloguePath, "{\"status\":1,\"data\":{\"products\":{\"chests\":[" + Ruby[..^1] + ",\"category\":{\"category_id\":\"chests\"}}" + "]}}}");
    }

    public void Dispose() => world.Dispose();

    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;

    [Fact]
    public void A_created_chest_is_posted_as_the_form_and_answers_once_the_back_office_catalogue_is_read_again()
    {
        world.Backend.Answer("/quillo/admin/chest/create", "{\"status\":1,\"data\":{\"chest\":" + Ruby + "}}");

        var created = world.Resolution(ChestAdmin.CreateChest(Json("{\"product_id\":\"ruby\",\"name\":\"Ruby chest\"}")));

        var posted = world.Backend.At("/quillo/admin/chest/create").Single();
        // Trimming the quotes lets the check pass whether a text field arrives bare or as a quoted
        // JSON string.
        Assert.Equal(("ruby", "Ruby chest"), (posted.Field("product_id").Trim('"'), posted.Field("name").Trim('"')));
        Assert.Equal((28800, 3), (created.ActivationTime, created.ChestElements.Single().Items.Single().Quantity));
        // Checked before GetChests is called, so the one read counted here belongs to the
        // creation.
        Assert.Single(world.Backend.At(CataloguePath));
        Assert.Equal(["ruby"], world.Resolution(ChestAdmin.GetChests()).Select(chest => chest.ProductId));
    }

    [Fact]
    public void An_update_sends_its_file_reads_the_answered_product_and_does_not_read_the_catalogue_again()
    {
        world.Backend.Answer("/quillo/admin/chest/update", "{\"status\":1,\"data\":{\"product\":" + Ruby + "}}");
        // Passing a file is what turns the request into a multipart form, which the content type
        // below confirms.
        var icon = new FormFile([1, 2, 3], "ruby.png");

        var updated = world.Resolution(ChestAdmin.UpdateChest(Json("{\"product_id\":\"ruby\"}"), icon));

        Assert.StartsWith("multipart/form-data", world.Backend.At("/quillo/admin/chest/update").Single().ContentType, StringComparison.Ordinal);
        // The answer holds the chest under product, not under chest as a creation does; reading
        // the price of 30 shows that this member was found.
        Assert.Equal(30, updated.GetPrice(CURRENCY.PREMIUM));
        Assert.Empty(world.Backend.At(CataloguePath));
    }

    [Fact]
    public void A_removal_sends_the_product_id_and_resolves_after_the_catalogue_is_read_again()
    {
        world.Backend.Answer("/quillo/admin/chest/remove", "{\"status\":1,\"data\":{\"chests\":[]}}");
        var chest = new ChestProduct(Json(Ruby), null);

        // RemoveChest resolves without a value, so it is chained to a promise of true that the
        // world can wait on.
        world.Resolution(ChestAdmin.RemoveChest(chest).Then(() => Promise<bool>.Resolved(true)));

        Assert.Equal("ruby", world.Backend.At("/quillo/admin/chest/remove").Single().Field("product_id").Trim('"'));
        Assert.Single(world.Backend.At(CataloguePath));
    }

    [Fact]
    public void A_refused_creation_is_passed_on_and_the_catalogue_is_not_read()
    {
        world.Backend.Answer("/quillo/admin/chest/create", "{\"status\":0,\"errors\":[{\"code\":700,\"message\":\"Forbidden\"}]}");

        Assert.Equal("Forbidden", world.Rejection(ChestAdmin.CreateChest(Json("{\"product_id\":\"ruby\"}"))).Message);
        // The catalogue route would have answered, so no request there means the refusal ended the
        // call first.
        Assert.Empty(world.Backend.At(CataloguePath));
    }
}
