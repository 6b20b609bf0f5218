using Tolvar.Tools.Logging;

// "Data/Unlock All": gives one of every skin not owned yet, without compensation.
public sealed class UnlockAllConsoleCommand : ConsoleCommand
{
    public const string Path = "Data/Unlock All";

    public override void Execute()
    {
        var shop = GameManager.Instance?.shopManager;
        if (shop is null) return;
        foreach (var skin in shop.skins.ToList())
        {
            var product = skin.product;
            if (product is null || product.IsOwned) continue;
            var name = product.Name ?? product.ProductId;
            // A refused addition leaves the skin as it was, without a line.
            product.AddQuantity(1, false)
                .Then(_ =>
                {
                    shop.UpdateShopUI();
                    Log.Debug("Unlocked skin: " + name);
                })
                .Catch(_ => { });
        }
    }
}
