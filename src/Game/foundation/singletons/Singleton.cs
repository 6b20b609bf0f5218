namespace Tolvar.Tools.Singletons;

// A plain object made on first use and kept to the end of the process. No lock: first use
// happens on the main thread. While T's constructor runs the slot is still empty, so a
// constructor can test it to refuse a second, direct construction.
public abstract class Singleton<T> where T : class, new()
{
    protected static T? _instance;

    public static T Instance => _instance ??= new T();
}
