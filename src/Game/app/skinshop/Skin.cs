using Quillo.Engine.Animation;
using Quillo.Engine.Async;
using Quillo.Engine.Drawing;
using Tolvar.Services.MetaGame.Shop;

// A skin of the shop: one product of the "skins" category.
[Serializable]
public sealed class Skin
{
    // The product id; the race podium shows it.
    public string name = "";

    [NonSerialized] public ShopProduct? product;

    // The icon once loaded.
    [NonSerialized] public Sprite? img;

    public Skin()
    {
    }

    public Skin(ShopProduct product)
    {
        this.product = product;
        name = product.ProductId;
    }

    // The icon; with no icon source yet, only one already given.
    public Promise<Sprite> GetImage() => img is not null ? Promise<Sprite>.Resolved(img) : Promise<Sprite>.Rejected(new InvalidOperationException("Skin " + name + " has no icon"));

    // The product carries no tags yet, so no skin has a kind.
    public new SkinType GetType() => SkinType.None;

    // The shop page that lists the skin.
    public int GetPageIndex() => Math.Max(0, (int)GetType());

    // The finish-dance controller; none until the skins have their animations.
    public AnimatorController? GetFinishAnimatorController() => null;

    // The skin's look; none until the shop's products give the skins their product ids.
    public PlayerSkinScriptable? GetScriptable() => null;

    // Loaded from the look's resource path; none without a look.
    public AnimatorController? GetAnimatorController() => null;
}
