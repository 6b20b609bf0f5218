/*
 * Supplies the JSON that the achievement tests load as packaged files, with helpers that build
 * thresholds and the file layout; prize product ids have to exist in ShopFile for the shop to add
 * them.
 */
namespace Quillo.Game.Tests.Metagame.Achievements;

// A small shop of single-copy skins and the achievements whose thresholds give them.
internal static class AchievementsData
{
    /// <summary>
    /// Basic is the one skin listed with a quantity; the others leave it out and count as 0 owned
    /// until a prize adds them.
    /// </summary>
    public const string ShopFile = "{\"skins\":{\"category_id\":\"skins\",\"multiActivations\":3,\"multiOwnership\":false,\"products\":["
        + "{\"category_id\":\"skins\",\"product_id\":\"basic\",\"quantity\":1},{\"category_id\":\"skins\",\"product_id\":\"ninja\"},"
        + "{\"category_id\":\"skins\",\"product_id\":\"pirate\"},{\"category_id\":\"skins\",\"product_id\":\"robot\"},"
        + "{\"category_id\":\"skins\",\"product_id\":\"samurai\"},{\"category_id\":\"skins\",\"product_id\":\"panda\"}]}}";

    // "levels" lists its thresholds out of order on purpose: reading sorts them.
    public static readonly string AchievementsFile = "{\"generated\":\"by a test\","
        + "\"levels\":{\"name\":\"Levels\",\"description\":\"Normal levels finished\",\"user_value\":0,\"thresholds\":["
        + Threshold(20, "robot") + "," + Threshold(5, "ninja") + "," + Threshold(10, "pirate") + "]},"
        + "\"challenges\":{\"name\":\"Challenges\",\"thresholds\":[" + Threshold(3, "samurai") + "]},"
        + "\"panda\":{\"name\":\"Panda\",\"thresholds\":[" + Threshold(3, "panda") + "]}}";

    /// <summary>
    /// The quantity can be set to -1 to build a prize that the shop refuses.
    /// </summary>
    public static string Threshold(int value, string productId, int quantity = 1) =>
        "{\"value\":" + value + ",\"description\":\"Reach " + value + "\",\"prize\":{\"category_id\":\"skins\",\"product_id\":\"" + productId
        + "\",\"quantity\":" + quantity + "}}";

    /// <summary>
    /// The packaged file holds its catalogue inside a one-element array, so raw catalogue text has
    /// to pass through here before it is written.
    /// </summary>
    public static string Packaged(string catalogue) => "[" + catalogue + "]";
}
