using Quillo.Engine.Scene;

namespace Tolvar.Services.MetaGame.Shop;

// What the shop screens share: the container's entries are replaced by copies of a template, each
// holding one product.
public static class ShopEntries
{
    public const string NoTemplate = "The shop product template was not defined";
    public const string NoHolder = "The shop product template has no product holder attached";

    public static void Clear(SceneObject container)
    {
        foreach (var child in container.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    // A copy of an inactive template shows all the same.
    public static ShopProductComponent Add(SceneObject template, SceneObject container, ShopProduct product)
    {
        var copy = SceneObject.Instantiate(template, container.Transform);
        copy.SetActive(true);
        var holder = copy.GetComponentInChildren<ShopProductComponent>() ?? throw new InvalidOperationException(NoHolder);
        holder.Init(product);
        return holder;
    }
}
