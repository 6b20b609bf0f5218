using Quillo.Engine.Scene;

namespace Tolvar.Services.MetaGame.Shop;

// The product an entry of a shop screen shows; a derived entry draws it.
public class ShopProductComponent : Component
{
    public ShopProductComponent()
    {
    }

    public ShopProductComponent(ShopProduct product)
    {
        Init(product);
    }

    public ShopProduct? Product { get; private set; }

    public virtual void Init(ShopProduct product) => Product = product;
}
