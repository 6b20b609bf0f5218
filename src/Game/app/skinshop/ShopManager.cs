using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// The skin shop. It is filled from the shop catalogue, which is not loaded yet: no skin, none selected.
public sealed class ShopManager : Component
{
    public List<Skin> skins = new();

    public Skin? selected { get; private set; }

    // The shop screen's pages; the level labels read which one is showing.
    public PageScroller? shopScrollView;

    public Skin? GetSkinWithId(string productId) => null;

    public void UpdateShopUI()
    {
    }
}
