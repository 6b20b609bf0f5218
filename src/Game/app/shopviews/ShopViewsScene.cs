/*
 * Builds a whole scene in code, with no saved layout: Build makes the camera, canvas, title and
 * log, then one wallet and one editor for each entry of Currencies, and last the shelf. Places are
 * fixed pixels reckoned on a page 1080 wide and 1920 high. Display is shared by the wallets and
 * the buy buttons, so both show a currency the same way. Editor indexes the colour and start
 * tables directly, so a currency added to Currencies needs an entry in both or Build throws.
 */
using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;
using Tolvar.Services.MetaGame.Money;
using Tolvar.Services.MetaGame.Shop;
using Tolvar.Services.Monetization;

namespace Quillo.Game.App;

// A developers' scene for the SDK's shop and wallet views: the three wallets, a wallet editor per
// currency, and a shelf of the catalogue's priced products with a buy button per price. Buying pays
// through the money service, and every wallet follows.
public static class ShopViewsScene
{
    public const string Name = "ShopViews";
    public const int BuildIndex = 4;

    /// <summary>
    /// The order sets the wallets' columns and the editors' rows from first to last, and the length
    /// also sets how many buy buttons a product entry has.
    /// </summary>
    public static readonly CURRENCY[] Currencies = [CURRENCY.COINS, CURRENCY.SOFT, CURRENCY.PREMIUM];

    // Design pixels from the top left: the wallets' row, the editors' rows, the shelf.
    public const int WalletsTop = 200;
    /// <summary>
    /// With a 20 pixel gap the three editors start at 420, 560 and 700 and end at 820, just above
    /// the shelf at 840. A fourth would run into the shelf unless ShelfTop moves.
    /// </summary>
    public const int EditorsTop = 420;
    public const int EditorHeight = 120;
    public const int ShelfTop = 840;
    public const int EntryHeight = 300;
    public const int EntrySpacing = 24;

    private static readonly Color Ink = new(235, 238, 245);
    private static readonly Color Backdrop = new(26, 30, 46);
    private static readonly Color PanelFace = new(48, 56, 84);
    private static readonly Color FieldFace = new(18, 20, 30);
    private static readonly Color ButtonFace = new(70, 110, 200);

    /// <summary>
    /// Display copies every pair into its component's settings, whichever currency it starts with,
    /// so a display can change currency later and still find its colour.
    /// </summary>
    public static readonly Dictionary<CURRENCY, Color> CurrencyColors = new()
    {
        [CURRENCY.COINS] = new Color(255, 196, 0),
        [CURRENCY.SOFT] = new Color(64, 200, 170),
        [CURRENCY.PREMIUM] = new Color(190, 100, 240),
    };

    /// <summary>
    /// Kept as text because it goes straight into the editor's input field.
    /// </summary>
    private static readonly Dictionary<CURRENCY, string> EditorStart = new()
    {
        [CURRENCY.COINS] = "500",
        [CURRENCY.SOFT] = "100",
        [CURRENCY.PREMIUM] = "20",
    };

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.backgroundColor = Backdrop;
        var root = OverlayBuilder.Canvas("Canvas", 10).Transform;
        OverlayBuilder.Text(root, "Title", new Vector2(0, 60), new Vector2(1080, 110), "Shop views", 80f, Ink);
        // The log reads its list in the late update, after the frame's ordinary updates, and
        // reports each text once at first sight and then on change. Only the wallets' amounts are
        // listed here; the entries log their owned counts themselves.
        var log = new SceneObject(nameof(ShopViewsLog)).AddComponent<ShopViewsLog>();
        for (var i = 0; i < Currencies.Length; i++)
        {
            // Columns start at 30, 380 and 730, each 320 wide, so the last ends at 1050 and leaves
            // the same 30 pixel margin as on the left. Display always sets CurrencyAmount, which
            // is why the null check can be waived.
            log.Watched.Add(Wallet(root, Currencies[i], new Vector2(30 + i * 350, WalletsTop)).CurrencyAmount!);
            Editor(root, Currencies[i], EditorsTop + i * (EditorHeight + 20));
        }
        Shelf(root);
    }

    // Built switched off, so the wallet finds its display and currency set when it is created.
    private static AmountCurrencyComponent Wallet(Transform root, CURRENCY currency, Vector2 position)
    {
        var panel = OverlayBuilder.Panel(root, currency + "Wallet", position, new Vector2(320, 180), PanelFace);
        var display = Display(panel.Transform, currency, new Vector2(320, 180), 72f);
        panel.SceneObject.SetActive(false);
        var wallet = panel.SceneObject.AddComponent<WalletComponent>();
        wallet.Currency = currency;
        wallet.AmountCurrencyComponent = display;
        panel.SceneObject.SetActive(true);
        return display;
    }

    // A currency's logo square, its name and an amount, painted in the colour of whichever currency it shows.
    private static AmountCurrencyComponent Display(Transform parent, CURRENCY currency, Vector2 size, float amountSize)
    {
        // The component goes on the parent itself, not on a child, because ShopViewsEntry looks
        // for it on the same object as the purchase button.
        var display = parent.SceneObject.AddComponent<AmountCurrencyComponent>();
        display.Currency = currency;
        display.ShowName = true;
        display.NameUseCustomColor = true;
        display.CustomColor = Ink;
        foreach (var (each, color) in CurrencyColors) display.CurrencySettings.Add(new CurrencySetting { Currency = each, BaseColor = color });
        // Centres the 40 pixel logo vertically: at a height of 180 it sits at 70, at 130 it sits
        // at 45.
        display.CurrencyLogo = OverlayBuilder.Panel(parent, "Logo", new Vector2(20, (size.Y - 40) / 2), new Vector2(40, 40), Color.White);
        // On a buy button the logo lies over the face that takes the tap, so it is kept from
        // catching the pointer.
        display.CurrencyLogo.raycastTarget = false;
        display.CurrencyAmount = OverlayBuilder.Text(parent, "Amount", new Vector2(70, 0), new Vector2(size.X - 80, size.Y * 0.62f), "", amountSize, Color.White);
        display.CurrencyName = OverlayBuilder.Text(parent, "Name", new Vector2(70, size.Y * 0.58f), new Vector2(size.X - 80, size.Y * 0.4f), "", amountSize * 0.45f, Ink);
        return display;
    }

    private static void Editor(Transform root, CURRENCY currency, int top)
    {
        var row = RectTransform.CreateTopLeft(currency + "Editor", root, new Vector2(30, top), new Vector2(1020, EditorHeight)).SceneObject;
        var editor = row.AddComponent<WalletModifierComponent>();
        editor.Currency = currency;
        editor.CurrencyName = OverlayBuilder.Text(row.Transform, "Currency", new Vector2(0, 0), new Vector2(260, EditorHeight), "", 48f, CurrencyColors[currency]);
        var field = OverlayBuilder.Panel(row.Transform, "Amount", new Vector2(280, 0), new Vector2(360, EditorHeight), FieldFace);
        editor.AmountInput = field.SceneObject.AddComponent<TextField>();
        editor.AmountInput.textComponent = OverlayBuilder.Text(field.Transform, "Text", Vector2.Zero, new Vector2(360, EditorHeight), "", 56f, Ink);
        // Set after textComponent, so the field already has its label when the start text arrives.
        editor.AmountInput.Text = EditorStart[currency];
        // The click handler passed here does nothing; the button is handed to the editor component
        // through AddButton.
        editor.AddButton = OverlayBuilder.Button(row.Transform, "Add", new Vector2(670, 0), new Vector2(350, EditorHeight), ButtonFace, "Add", Ink, () => { });
    }

    private static void Shelf(Transform root)
    {
        // The height is 1920 - 840 - 30 = 1050, room for three entries with their gaps (3 * 300 +
        // 2 * 24 = 948); a fourth would need 1272.
        var container = RectTransform.CreateTopLeft("Products", root, new Vector2(30, ShelfTop), new Vector2(1020, 1920 - ShelfTop - 30)).SceneObject;
        container.AddComponent<VerticalLayout>().spacing = EntrySpacing;
        // The template hangs on the canvas root, not in the container, so the vertical layout does
        // not give it a place, and it is switched off so that it does not show as a product
        // itself.
        var template = EntryTemplate(root);
        template.SetActive(false);
        // The shelf fills itself from its OnStart, so its container and template have to be set
        // before it starts.
        var shelf = container.AddComponent<PricedProductsShelf>();
        shelf.ProductsContainer = container;
        shelf.ShopProductTemplate = template;
    }

    private static SceneObject EntryTemplate(Transform root)
    {
        var face = OverlayBuilder.Panel(root, "ProductTemplate", Vector2.Zero, new Vector2(1020, EntryHeight), PanelFace);
        var entry = face.SceneObject.AddComponent<ShopViewsEntry>();
        entry.ProductName = OverlayBuilder.Text(face.Transform, "ProductName", new Vector2(30, 20), new Vector2(620, 90), "", 56f, Ink);
        entry.ProductName.alignment = UIAlignment.MiddleLeft;
        entry.Owned = OverlayBuilder.Text(face.Transform, "Owned", new Vector2(660, 20), new Vector2(330, 90), "", 44f, Ink);
        entry.Owned.alignment = UIAlignment.MiddleRight;
        // ShopViewsEntry pairs buttons with prices by index and hides the buttons left over, so
        // the order of adding is the order of showing, and a price beyond the last button is not
        // shown.
        for (var i = 0; i < Currencies.Length; i++)
        {
            var buy = OverlayBuilder.Panel(face.Transform, "Buy" + i, new Vector2(30 + i * 330, 140), new Vector2(300, 130), ButtonFace);
            buy.SceneObject.AddComponent<Button>().targetGraphic = buy;
            // COINS is only a start value: ShopViewsEntry.Init writes the currency, amount and
            // name of the real price over it.
            Display(buy.Transform, CURRENCY.COINS, new Vector2(300, 130), 60f);
            entry.PriceButtons.Add(buy.SceneObject.AddComponent<PurchaseButtonComponent>());
        }
        return face.SceneObject;
    }
}
