using StbImageSharp;
using static Quillo.Game.Tests.App.Window.Screenshots;

namespace Quillo.Game.Tests.App.Window;

// The shop views scene in the real window, played by a script of pointer and key events: 250 coins
// typed into the coin editor and added, then a wooden chest bought from the shelf's button.
public sealed class ShopViewsWindowTests : IDisposable
{
    // Design pixels: the coin editor's field and Add button, the wooden chest's coin button, and the
    // bands of the wallets' row and of the wooden chest's entry.
    private const string CoinField = "460 480";
    private const string CoinAdd = "845 480";
    private const string WoodenCoinButton = "210 1045";
    private const int WalletsTop = 200;
    private const int WalletsBottom = 380;
    private const int EntryTop = 840;
    private const int EntryBottom = 1140;
    private const int Gold = 0xFFC400;

    private static readonly string Script = $"""
        5 wait ProductTemplate 600
        +5 tap {CoinField}
        +2 key backspace
        +2 key backspace
        +2 key backspace
        +2 key digit2
        +2 key digit5
        +2 key digit0
        +2 key enter
        +5 tap {CoinAdd}
        +10 shot shots/added.png
        +1 tap {WoodenCoinButton}
        +10 shot shots/bought.png
        +1 quit
        """;

    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    [WindowFact]
    public void A_chest_bought_by_pointer_is_paid_from_the_coin_wallet_that_the_screen_shows()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "CI=true but DISPLAY is not set: run the tests under xvfb-run, as .ci/run does");
        var path = game.WriteScript("shop.script", Script);

        var (exitCode, output) = game.Run("--scene", "ShopViews", "--input-script", path);

        Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
        Assert.DoesNotContain("input script stopped", output);
        var walletTexts = output.Split('\n').Where(line => line.StartsWith("ShopViews: COINSWallet Amount shows ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["0", "250", "190"], walletTexts.Select(line => line.Trim().Split(' ')[^1]));
        Assert.Contains("ShopViews: chests_wooden 1 owned", output);

        var added = Load(Path.Combine(game.Folder, "shots", "added.png"), output);
        var bought = Load(Path.Combine(game.Folder, "shots", "bought.png"), output);
        Assert.Equal((1080, 1920), (bought.Width, bought.Height));
        // The coin wallet's digits and logo are gold; its digits changed with the buy, and the other
        // wallets did not.
        Assert.True(CountNear(bought, Gold, WalletsTop, WalletsBottom) > 500, "no gold coin wallet on screen");
        Assert.NotEqual(Region(added, 30, 350), Region(bought, 30, 350));
        Assert.Equal(Region(added, 380, 1050), Region(bought, 380, 1050));
        // The wooden chest's entry: its panel, its blue buy button and the button's gold price.
        Assert.True(CountNear(bought, 0x303854, EntryTop, EntryBottom) > 100_000, "no entry panel on the shelf");
        Assert.True(CountNear(bought, 0x466EC8, EntryTop, EntryBottom) > 20_000, "no buy button in the entry");
        Assert.True(CountNear(bought, Gold, EntryTop, EntryBottom) > 300, "no coin price on the buy button");
    }

    // The wallets' row between two columns, as its raw pixels.
    private static byte[] Region(ImageResult image, int left, int right)
    {
        var rows = new List<byte>();
        for (var y = WalletsTop; y < WalletsBottom; y++) rows.AddRange(image.Data.AsSpan((y * image.Width + left) * 4, (right - left) * 4).ToArray());
        return [.. rows];
    }
}
