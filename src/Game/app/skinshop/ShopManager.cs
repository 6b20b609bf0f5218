using Quillo.Engine.Scene;
using Quillo.Engine.UI;

// The skin shop. It is filled from the shop catalogue, which is not loaded yet: no skin list (none
// until the shop has started), none selected.
public sealed class ShopManager : Component
{
    // Every skin of the shop in shop order; none until the shop has started.
    public List<Skin>? skins;

    public Skin? selected { get; private set; }

    // The shop screen's pages; the level labels read which one is showing.
    public PageScroller? shopScrollView;

    // The owned-skins counter of the shop screen, "owned/total".
    public UIText? nbUnlockedText;

    // The page the shop opens on next instead of scrolling on its own; -1 when none is asked for.
    [NonSerialized] public int JumpOnPage = -1;

    // Starts the shop from the catalogue; with no catalogue yet it starts empty at once.
    public void Init(Action? onDone)
    {
        onDone?.Invoke();
    }

    // Ready once it has skins to show.
    public bool IsReady() => skins is { Count: > 0 };

    // Builds the shop screen's cells; there are none to build yet.
    public void FillShop()
    {
    }

    public Skin? GetSkinWithId(string productId) => skins?.Find(skin => skin.name == productId);

    public void SelectSkin(Skin skin) => selected = skin;

    public void UpdateShopUI()
    {
    }
}
