namespace Quillo.Engine.Resources;

// Turns one packaged file into an asset. Loaders are registered per asset kind (settings assets,
// templates, sprites, animator controllers, materials, clips) and tried in registration order.
public sealed record ResourceLoader(Type AssetType, IReadOnlyList<string> Extensions, Func<string, string, Type, object?> Load)
{
    // Load receives the file's full path, the resource path asked for and the asset type asked for.
    public bool Serves(Type requested) => AssetType.IsAssignableFrom(requested) || requested.IsAssignableFrom(AssetType);
}
