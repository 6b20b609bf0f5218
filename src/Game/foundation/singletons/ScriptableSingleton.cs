using Quillo.Engine.Content;
using Quillo.Engine.Resources;

namespace Tolvar.Tools.Singletons;

// A settings asset loaded once from "KerrowData/" + the bare class name, or an empty one in
// memory (never saved) when the resources have none.
public abstract class ScriptableSingleton<T> : SettingsAsset where T : ScriptableSingleton<T>, new()
{
    public const string Folder = "KerrowData/";

    private static T? _instance;

    // Kept for derived assets that guard their own state; the lookup itself takes no lock.
    protected static readonly object _lock = new();

    public static T Instance => _instance ??= Resources.Load<T>(ResourcePath) ?? new T();

    private static string ResourcePath
    {
        get
        {
            var fullName = typeof(T).FullName ?? typeof(T).Name;
            return Folder + fullName[(fullName.LastIndexOf('.') + 1)..];
        }
    }
}
