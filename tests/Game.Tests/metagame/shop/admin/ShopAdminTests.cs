/*
 * Scripts backend answers, calls ShopAdmin and checks the requests received, the back-office
 * catalogue and the files on disk. The constructor opens member sessions and answers the product
 * list with one category, hats, holding cap, which HeldCap then fetches. A test adds the answers
 * for the routes it uses before calling, and settles the returned promise with Resolution or
 * Rejection. For bundle uploads the tests hold one rule together: the file is moved and the
 * product changed, or neither happens.
 */
using Quillo.Game.Tests.Backend;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Tools.Json;
using Tolvar.Tools.Web;

namespace Quillo.Game.Tests.Metagame.Shop.Admin;

// The back office's shop calls against the tests' backend: each answer lands in the back-office
// catalogue, and an uploaded asset bundle lands in the packaged media folder.
public sealed class ShopAdminTests : IDisposable
{
    /// <summary>
    /// Host and path of this address reappear as folders in PackagedBundle, so the two must be
    /// changed together.
    /// </summary>
    private const string BundleURL = "https://cdn.quillo.example/bundles/hats/hat.assetbundle";
    /// <summary>
    /// The upper-case word URL is a placeholder that AnswerAssetCalls replaces; the ordinal,
    /// case-sensitive replacement leaves the rest of the text alone.
    /// </summary>
    private const string CapWithBundle = "{\"category_id\":\"hats\",\"product_id\":\"cap\",\"name\":\"Cap\",\"assets\":{\"hat\":{\"assetbundle\":\"URL\"}}}";

    private readonly BackendWorld world = new();
    private readonly string upload;

    public ShopAdminTests()
    {
        // Uploads are refused without a member session, so the sessions are opened before any test
        // body runs.
        world.OpenMemberSessions();
        // The product carries its category's own fields in a nested object, beside the category id
        // that groups the list.
        world.Backend.Answer("/quillo/admin/shop/product/get/all", "{\"status\":1,\"data\":{\"products\":{\"hats\":["
            + "{\"category_id\":\"hats\",\"product_id\":\"cap\",\"name\":\"Cap\",\"category\":{\"category_id\":\"hats\",\"multiOwnership\":true}}]}}}");
        // The unique name keeps test runs from sharing an upload, and the file lies beside the
        // packaged folder, so finding a bundle inside that folder proves a move.
        upload = Path.Combine(world.PackagedFolder, "..", "upload-" + Guid.NewGuid().ToString("N") + ".assetbundle");
        File.WriteAllBytes(upload, [7, 7, 7]);
    }

    public void Dispose()
    {
        // File.Delete accepts a file that no longer exists, so tests whose upload was moved away
        // need no special case.
        File.Delete(upload);
        world.Dispose();
    }

    private string PackagedBundle => Path.Combine(world.PackagedFolder, "medias", "cdn.quillo.example", "bundles", "hats", "hat.assetbundle");

    private static JSONObject Json(string text) => JSON.Parse(text)!.AsObject!;

    /// <summary>
    /// Returns the catalogue's own instance, not a copy. Tests keep it across a call to see whether
    /// the answer was merged into it.
    /// </summary>
    private ShopProduct HeldCap() => world.Resolution(ShopAdmin.GetCatalogue()).Catalogue["hats"].Products["cap"];

    /// <summary>
    /// Gives the three asset routes the same answer. A test that needs another one, such as the
    /// removal, answers that route again afterwards.
    /// </summary>
    private void AnswerAssetCalls(string url)
    {
        var answer = "{\"status\":1,\"data\":{\"product\":" + CapWithBundle.Replace("URL", url, StringComparison.Ordinal) + "}}";
        foreach (var route in new[] { "add", "update", "remove" }) world.Backend.Answer("/quillo/admin/shop/product/asset/" + route, answer);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("update")]
    public void A_category_sent_is_answered_and_lands_in_the_back_office_catalogue_but_not_the_players(string call)
    {
        var route = "/quillo/admin/shop/category/" + call;
        world.Backend.Answer(route, "{\"status\":1,\"data\":{\"category\":{\"category_id\":\"boosts\",\"name\":\"Boosts\",\"products\":[]}}}");
        var json = Json("{\"category_id\":\"boosts\",\"name\":\"Boosts\"}");

        var category = world.Resolution(call == "create" ? ShopAdmin.CreateCategory(json) : ShopAdmin.UpdateCategory(json));

        Assert.Equal("Boosts", category.Name);
        var sent = world.Backend.At(route).Single();
        // The quotes are trimmed so that the comparison looks at the value itself, whether or not
        // it was sent as a quoted JSON text.
        Assert.Equal(("boosts", "Boosts"), (sent.Field("category_id").Trim('"'), sent.Field("name").Trim('"')));
        Assert.Same(category, world.Resolution(ShopAdmin.GetCategory("boosts")));
        // The two catalogues are stored under separate keys. A category created in the back office
        // must show up under the admin key and leave the players' key empty.
        Assert.Contains("boosts", world.Stored(ShopCatalogue.ADMIN_CACHE_KEY)!, StringComparison.Ordinal);
        Assert.Null(world.Stored(ShopCatalogue.CACHE_KEY));
    }

    [Fact]
    public void The_readers_answer_the_back_office_catalogue_and_a_sync_reads_it_again()
    {
        var catalogue = world.Resolution(ShopAdmin.GetCatalogue());

        // The readers hand out the instances of the held catalogue, so the three reads cost one
        // request in all, and the sync adds the second.
        Assert.Same(catalogue.Catalogue["hats"], world.Resolution(ShopAdmin.GetCategories()).Single());
        Assert.Same(catalogue.Catalogue["hats"].Products["cap"], world.Resolution(ShopAdmin.GetProduct("hats", "cap")));
        Assert.Single(world.Backend.At("/quillo/admin/shop/product/get/all"));
        world.Resolution(ShopAdmin.SyncCatalogue());
        Assert.Equal(2, world.Backend.At("/quillo/admin/shop/product/get/all").Count());
    }

    [Fact]
    public void Without_a_member_session_or_a_network_an_upload_is_refused_and_nothing_moves()
    {
        AnswerAssetCalls(BundleURL);
        // The product has to be fetched while the backend can still be reached, because reading
        // the catalogue needs it.
        var cap = HeldCap();
        world.PointHostsAt(BackendWorld.UnresolvableHost);

        Assert.Equal("Cannot resolve destination host", world.Rejection(ShopAdmin.AddAsset(cap, "hat", "assetbundle", new FormFile(upload))).Message);
        // The second attempt restores the host and closes the sessions, so the missing session is
        // the one thing left that can refuse it.
        Tolvar.Services.BackOffice.MemberController.CloseAllForRestart();
        world.PointHostsAt(world.Backend.Host);
        world.Rejection(ShopAdmin.AddAsset(cap, "hat", "assetbundle", new FormFile(upload)));

        // Neither attempt may reach the backend: both refusals come before a request is sent and
        // before the file is touched.
        Assert.Empty(world.Backend.At("/quillo/admin/shop/product/asset/add"));
        Assert.Null(cap.Assets);
        Assert.True(File.Exists(upload));
        Assert.False(File.Exists(PackagedBundle));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("update")]
    public void A_product_sent_with_its_file_answers_the_catalogues_merged_product(string call)
    {
        world.Backend.Answer("/quillo/admin/shop/product/" + call, "{\"status\":1,\"data\":{\"product\":{\"category_id\":\"hats\",\"product_id\":\"cap\",\"name\":\"Red cap\"}}}");
        // Taken before the call, so the identity check below proves that the answer was merged
        // into the existing product rather than put in its place.
        var held = HeldCap();
        var file = new FormFile([1, 2], "cap.png");
        var json = Json("{\"category_id\":\"hats\",\"product_id\":\"cap\",\"name\":\"Red cap\"}");

        var merged = world.Resolution(call == "create" ? ShopAdmin.CreateProduct(json, file) : ShopAdmin.UpdateProduct(json, file));

        Assert.Same(held, merged);
        Assert.Equal("Red cap", merged.Name);
        Assert.StartsWith("multipart/form-data", world.Backend.At("/quillo/admin/shop/product/" + call).Single().ContentType, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("update")]
    public void A_pack_answers_once_the_catalogue_holds_it_and_a_pack_it_cannot_take_is_reported(string call)
    {
        var route = "/quillo/admin/product_packs/" + call;
        world.Backend.Answer(route, "{\"status\":1,\"data\":{\"product_packs\":{\"category_id\":\"hats\",\"product_id\":\"set\",\"content\":[{\"category_id\":\"hats\",\"product_id\":\"cap\",\"quantity\":2}]}}}");
        // Both pack calls have the same signature, so one delegate lets the accepted and the
        // refused case run through the call under test.
        Func<JSONObject, Tolvar.Tools.Web.FormFile?, Quillo.Engine.Async.Promise<ShopProductPack>> send = call == "create" ? ShopAdmin.CreateProductPack : ShopAdmin.UpdateProductPack;

        var pack = world.Resolution(send(Json("{\"product_id\":\"set\"}"), null));

        Assert.Equal(2, pack.Content!.Single().Quantity);
        Assert.Same(pack, world.Resolution(ShopAdmin.GetCatalogue()).Catalogue["hats"].Products["set"]);

        // The category "gone" is not in the catalogue, so taking the pack leads to a request for
        // that category. The message expected below exists in that route's answer alone, which
        // proves the request was made and its refusal passed on.
        world.Backend.Answer(route, "{\"status\":1,\"data\":{\"product_packs\":{\"category_id\":\"gone\",\"product_id\":\"set\"}}}");
        world.Backend.Answer("/quillo/admin/shop/category/get/one", "{\"status\":0,\"errors\":[{\"code\":404,\"message\":\"no category gone\"}]}");

        Assert.Equal("no category gone", world.Rejection(send(Json("{\"product_id\":\"set\"}"), null)).Message);
    }

    [Theory]
    [InlineData("add")]
    [InlineData("update")]
    public void An_asset_bundle_upload_is_moved_into_the_packaged_media_folder_under_its_address(string call)
    {
        AnswerAssetCalls(BundleURL);
        var cap = HeldCap();

        var merged = world.Resolution(call == "add"
            ? ShopAdmin.AddAsset(cap, "hat", "assetbundle", new FormFile(upload))
            : ShopAdmin.UpdateAsset(cap, "hat", "assetbundle", new FormFile(upload)));

        Assert.Same(cap, merged);
        Assert.Equal(BundleURL, merged.Assets!["hat"].URLAssetBundle);
        Assert.Equal([7, 7, 7], File.ReadAllBytes(PackagedBundle));
        // The upload is moved, not copied: its bytes are at the packaged path and the source is
        // gone.
        Assert.False(File.Exists(upload));
    }

    /// <summary>
    /// The type is compared with its case, so "AssetBundle" moves nothing although only the
    /// capitals differ. The last row has the exact type but no file to move.
    /// </summary>
    [Theory]
    [InlineData("AssetBundle", true)]
    [InlineData("image", true)]
    [InlineData("assetbundle", false)]
    public void Only_the_exact_bundle_type_with_a_file_moves_anything_and_the_form_names_the_asset(string type, bool hasFile)
    {
        AnswerAssetCalls(BundleURL);

        world.Resolution(ShopAdmin.UpdateAsset(HeldCap(), "hat", type, hasFile ? new FormFile(upload) : null));

        var sent = world.Backend.At("/quillo/admin/shop/product/asset/update").Single();
        // The split cuts off parameters such as the multipart boundary, which differs between
        // requests.
        Assert.Equal(hasFile ? "multipart/form-data" : "application/x-www-form-urlencoded", sent.ContentType.Split(';')[0]);
        if (!hasFile) Assert.Equal(("hats", "cap", "hat", "assetbundle"), (sent.Field("category_id").Trim('"'), sent.Field("product_id").Trim('"'), sent.Field("asset_id").Trim('"'), sent.Field("source_type").Trim('"')));
        Assert.False(File.Exists(PackagedBundle));
        Assert.True(File.Exists(upload));
    }

    /// <summary>
    /// Read as paths, both addresses leave the media folder. In the first, three steps up from
    /// medias/cdn.quillo.example lead past the host folder, medias and the packaged folder itself.
    /// The second has no host, which leaves the rooted path /tmp/hat.assetbundle.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.quillo.example/../../../outside/hat.assetbundle")]
    [InlineData("https:///tmp/hat.assetbundle")]
    public void A_bundle_address_that_leads_out_of_the_media_folder_is_refused_and_the_catalogue_keeps_its_product(string url)
    {
        AnswerAssetCalls(url);
        var cap = HeldCap();

        var error = world.Rejection(ShopAdmin.AddAsset(cap, "hat", "assetbundle", new FormFile(upload)));

        Assert.StartsWith(Tolvar.Services.Data.Media.OutsideMediaFolder, error.Message);
        Assert.Null(cap.Assets);
        Assert.True(File.Exists(upload));
        // The catalogue may not have been stored at all, in which case the empty text stands in
        // for it.
        Assert.DoesNotContain("assetbundle", world.Stored(ShopCatalogue.ADMIN_CACHE_KEY) ?? "", StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_already_in_place_is_not_replaced_and_the_catalogue_keeps_its_product()
    {
        AnswerAssetCalls(BundleURL);
        Directory.CreateDirectory(Path.GetDirectoryName(PackagedBundle)!);
        File.WriteAllBytes(PackagedBundle, [1]);
        var cap = HeldCap();

        // Accepts IOException and its subclasses, so the test doesn't depend on which one the
        // platform raises for an occupied target.
        Assert.IsAssignableFrom<IOException>(world.Rejection(ShopAdmin.AddAsset(cap, "hat", "assetbundle", new FormFile(upload))));

        Assert.Equal([1], File.ReadAllBytes(PackagedBundle));
        // The backend has already accepted the asset here, yet the product is unchanged. The move
        // therefore has to come before the merge; the other way round, a failed move would leave a
        // product naming a bundle that was not put in place.
        Assert.Null(cap.Assets);
        Assert.True(File.Exists(upload));
    }

    [Fact]
    public void Removing_an_asset_deletes_the_bundle_packaged_for_the_products_former_address()
    {
        AnswerAssetCalls(BundleURL);
        var cap = world.Resolution(ShopAdmin.AddAsset(HeldCap(), "hat", "assetbundle", new FormFile(upload)));
        // Replaces the shared answer with a product whose assets object is present but empty. The
        // bundle to delete can't be found from this answer, so its address must be taken from the
        // product before the merge.
        world.Backend.Answer("/quillo/admin/shop/product/asset/remove", "{\"status\":1,\"data\":{\"product\":{\"category_id\":\"hats\",\"product_id\":\"cap\",\"assets\":{}}}}");

        var merged = world.Resolution(ShopAdmin.RemoveAsset(cap, "hat"));

        Assert.Empty(merged.Assets!);
        Assert.False(File.Exists(PackagedBundle));
        Assert.Equal("hat", world.Backend.At("/quillo/admin/shop/product/asset/remove").Single().Field("asset_id").Trim('"'));
        // Again, with the bundle already gone and only an image left: nothing to delete, no error.
        world.Resolution(ShopAdmin.RemoveAsset(cap, "hat"));
    }

    [Fact]
    public void A_refused_request_leaves_catalogue_and_files_untouched()
    {
        // Status 0 marks a refusal, and the message of its error becomes the message of the
        // rejection.
        world.Backend.Answer("/quillo/admin/shop/product/asset/add", "{\"status\":0,\"errors\":[{\"code\":700,\"message\":\"Forbidden\"}]}");
        var cap = HeldCap();

        Assert.Equal("Forbidden", world.Rejection(ShopAdmin.AddAsset(cap, "hat", "assetbundle", new FormFile(upload))).Message);

        Assert.Null(cap.Assets);
        Assert.True(File.Exists(upload));
        Assert.False(File.Exists(PackagedBundle));
    }
}
