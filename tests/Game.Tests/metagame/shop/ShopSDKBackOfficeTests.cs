/*
 * Loads the back office's catalogue from a scripted backend and checks what is kept of it. The
 * constructor opens the sessions, packages a player catalogue holding "basic" and scripts an
 * answer holding "robot", so each result shows which source it came from. GetCatalogue with a
 * first argument of true works on the back office's catalogue, which has its own cache key, and
 * the recorded requests prove when the backend was asked.
 */
using Quillo.Game.Tests.Backend;
using Tolvar.Services.MetaGame.Shop;

namespace Quillo.Game.Tests.Metagame.Shop;

// The back office's catalogue is the one part of the shop that reaches the backend.
public sealed class ShopSDKBackOfficeTests : IDisposable
{
    private const string CatalogueRoute = "/quillo/admin/shop/product/get/all";

    private readonly BackendWorld world = new();

    public ShopSDKBackOfficeTests()
    {
        world.OpenMemberSessions();
        // The packaged product must differ from the backend's, otherwise a load that wrongly used
        // this file would pass.
        world.WritePackaged(ShopCatalogue.FILE_PATH, "[{\"skins\":{\"category_id\":\"skins\",\"products\":[{\"category_id\":\"skins\",\"product_id\":\"basic\"}]}}]");
        // The answer holds lists of products by category, with no category entry of its own; the
        // rules, such as multiActivations 3, come from the category embedded in the product.
        world.Backend.Answer(CatalogueRoute, "{\"status\":1,\"data\":{\"products\":{\"skins\":["
            + "{\"category_id\":\"skins\",\"product_id\":\"robot\",\"name\":\"Robot\",\"category\":{\"category_id\":\"skins\",\"multiActivations\":3}}]}}}");
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_forced_load_skips_the_packaged_file_reads_the_backends_answer_and_keeps_it_apart_from_the_players()
    {
        var catalogue = world.Resolution(ShopSDK.GetCatalogue(true, true));

        Assert.Equal(["robot"], catalogue.Catalogue["skins"].Products.Keys);
        Assert.Equal(3, catalogue.Catalogue["skins"].MultiActivations);
        Assert.Single(world.Backend.At(CatalogueRoute));
        Assert.Contains("robot", world.Stored(ShopCatalogue.ADMIN_CACHE_KEY)!, StringComparison.Ordinal);
        Assert.Null(world.Stored(ShopCatalogue.CACHE_KEY));

        // Without the forcing argument the held object is answered, so the request count stays at
        // one.
        Assert.Same(catalogue, world.Resolution(ShopSDK.GetCatalogue(true)));
        Assert.Single(world.Backend.At(CatalogueRoute));
        Assert.Equal(["basic"], world.Resolution(ShopSDK.GetCatalogue(false)).Catalogue["skins"].Products.Keys);
    }

    [Fact]
    public void A_product_the_back_office_catalogue_lacks_is_fetched_and_lands_in_it()
    {
        var catalogue = world.Resolution(ShopSDK.GetCatalogue(true, true));
        // The fetch needs both answers: the product itself, then its category, whose list already
        // includes "fox".
        world.Backend.Answer("/quillo/admin/shop/product/get/one", "{\"status\":1,\"data\":{\"product\":"
            + "{\"category_id\":\"skins\",\"product_id\":\"fox\",\"name\":\"Fox\",\"category\":{\"category_id\":\"skins\"}}}}");
        world.Backend.Answer("/quillo/admin/shop/category/get/one", "{\"status\":1,\"data\":{\"category\":{\"category_id\":\"skins\",\"multiActivations\":3,"
            + "\"products\":[{\"category_id\":\"skins\",\"product_id\":\"robot\"},{\"category_id\":\"skins\",\"product_id\":\"fox\",\"name\":\"Fox\"}]}}}");

        var fox = world.Resolution(ShopSDK.GetProduct("skins", "fox", true));

        // The answered product is the very object in the catalogue, so changing one changes the
        // other.
        Assert.Same(catalogue.Catalogue["skins"].Products["fox"], fox);
        Assert.Equal("fox", world.Backend.At("/quillo/admin/shop/product/get/one").Single().Field("product_id").Trim('"'));
        // Last is used because only the latest category request is checked, not how many were
        // made.
        Assert.Equal("skins", world.Backend.At("/quillo/admin/shop/category/get/one").Last().Field("category_id").Trim('"'));
    }
}
