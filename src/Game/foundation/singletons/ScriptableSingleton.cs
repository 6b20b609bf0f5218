using Quillo.Engine.Content;
using Quillo.Engine.Resources;
using Quillo.Engine.Storage;

namespace Tolvar.Tools.Singletons;

// A settings asset loaded once from "KerrowData/" + the bare class name, or an empty one in
// memory (never saved) when the resources have none.
public abstract class ScriptableSingleton<T> : SettingsAsset where T : ScriptableSingleton<T>, new()
{
    public const string Folder = "KerrowData/";

    private static T? _instance;

    // Kept for derived assets that guard their own state; the lookup itself takes no lock.
    protected static readonly object _lock = new();

    public static T Instance => _instance ??= Resources.Load<T>(ResourcePath) ?? NotLoaded();

    // What a new start of the process sees: the asset is loaded again on next use.
    internal static void ForgetForRestart() => _instance = null;

    // Called on the empty asset made in place of one that could not be loaded; isFileThere tells a
    // file that is there but unreadable (its error already logged) from one that is not shipped.
    protected virtual void OnNotLoaded(bool isFileThere)
    {
    }

    private static T NotLoaded()
    {
        var made = new T();
        made.OnNotLoaded(PackagedFolder.Exists(Resources.Folder + "/" + ResourcePath + ".json"));
        return made;
    }

    private static string ResourcePath
    {
        get
        {
            var fullName = typeof(T).FullName ?? typeof(T).Name;
            return Folder + fullName[(fullName.LastIndexOf('.') + 1)..];
        }
    }
}
