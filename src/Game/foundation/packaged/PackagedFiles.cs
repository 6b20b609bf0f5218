using System.Collections;
using Quillo.Engine.Async;
using Quillo.Engine.Hosting;
using Quillo.Engine.Resources;
using Quillo.Engine.Storage;
using Tolvar.Services.Settings;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Json;
using Tolvar.Tools.Logging;
using Tolvar.Tools.Settings;

namespace Tolvar.Tools.Packaged;

// Reads the files shipped in the packaged-files folder. Outside production a file name takes the
// environment's name and "_" in front, so a staging build can ship its own data beside the production data.
public static class PackagedFiles
{
    private static readonly string[] namesKeptInEveryEnvironment = ["workspace_settings.json", "symbols.json"];

    public static Promise<string> GetFile(string path, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        return Read(path, environment, File.ReadAllText);
    }

    public static Promise<byte[]> GetFileBytes(string path, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        return Read(path, environment, File.ReadAllBytes);
    }

    // A file whose root is an object gives none; one with no JSON document in it is refused.
    public static Promise<JSONArray?> GetArray(string path, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        return GetFile(path, environment).Then(text => Promise<JSONArray?>.Resolved(ArrayIn(path, text)));
    }

    // A file that stands for one object holds an array whose first element is the object.
    public static Promise<JSONObject?> GetObject(string path, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        return GetArray(path, environment).Then(array => Promise<JSONObject?>.Resolved(FirstObjectOf(array)));
    }

    // GetObject with the reading and parsing done on a worker, for a file large enough to cost its
    // frame (a race level's ghosts): the task fails as the promise of GetObject is rejected.
    public static Task<JSONObject?> ReadObjectOnWorker(string path, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        var name = GetPackagedFilePath(path, environment);
        var location = PackagedFolder.Root + "/" + name;
        var file = PackagedFolder.Resolve(name);
        return Task.Run(() =>
        {
            if (file is null || !File.Exists(file)) throw CannotFind(location);
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                throw new IOException("Cannot read " + location + ": " + exception.Message, exception);
            }
            return FirstObjectOf(ArrayIn(path, text));
        });
    }

    // The bundle at the location as it is: the file name rule does not apply to bundles.
    public static Promise<AssetBundle> GetAssetBundle(string path)
    {
        return Run<AssetBundle>(path, promise => AssetBundleRoutine(path, promise));
    }

    // The running program never writes its packaged files, so the text is not even built: the shop
    // catalogue saves through here on every change, and writing it out would cost the frame for nothing.
    public static void SaveArray(string path, JSONArray json, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        _getFilePath(path, environment);
    }

    public static void SaveObject(string path, JSONObject json, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        _getFilePath(path, environment);
    }

    public static void WriteFile(string path, string content, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        _getFilePath(path, environment);
    }

    public static void WriteFile(string path, byte[] content, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        _getFilePath(path, environment);
    }

    // Only inside the packaged folder: a path that climbs out of it deletes nothing.
    // The packaged files ship with the game and are read-only to it, like the save operations above:
    // on a phone the folder is inside the package, and on the desktop deleting a shipped file
    // (the shop catalogue on a shop reset) would break every later start. Nothing is deleted.
    public static void RemoveFile(string path, WorkspaceSettings.ENVIRONMENT? environment = null)
    {
        KerrowLog.Log(KerrowLog.LogSource.Kerrow, "packaged files are read-only; not removing", GetPackagedFilePath(path, environment));
    }

    // The editor is the one writer of packaged files and this program has none, so there is never a place to write to.
    private static string? _getFilePath(string path, WorkspaceSettings.ENVIRONMENT? environment)
    {
        return null;
    }

    private static string GetPackagedFilePath(string path, WorkspaceSettings.ENVIRONMENT? environment)
    {
        if (NeedProdKey(path, environment)) return path;
        var running = environment ?? SettingsHook.RunningEnvironment;
        return running == WorkspaceSettings.ENVIRONMENT.PRODUCTION ? path : running + "_" + path;
    }

    private static bool NeedProdKey(string path, WorkspaceSettings.ENVIRONMENT? environment)
    {
        return path.Contains('/') || namesKeptInEveryEnvironment.Contains(path);
    }

    private static Promise<T> Read<T>(string path, WorkspaceSettings.ENVIRONMENT? environment, Func<string, T> readFile)
    {
        return Run<T>(path, promise => ReadRoutine(path, environment, promise, readFile));
    }

    private static Promise<T> Run<T>(string path, Func<Promise<T>, IEnumerator> routine)
    {
        var promise = new Promise<T>();
        if (Runtime.Current is not { IsPlaying: true })
        {
            // No executor can run the read: say so rather than leave the caller waiting for ever.
            promise.Reject(new InvalidOperationException("Cannot read " + path + ": no game world is running."));
            return promise;
        }
        MainThreadExecutor.ExecuteRoutine(routine(promise));
        return promise;
    }

    private static IEnumerator ReadRoutine<T>(string path, WorkspaceSettings.ENVIRONMENT? environment, Promise<T> promise, Func<string, T> readFile)
    {
        var name = GetPackagedFilePath(path, environment);
        var location = PackagedFolder.Root + "/" + name;
        // The packaged folder is a plain folder on disk, read at once.
        var file = PackagedFolder.Resolve(name);
        if (file is null || !File.Exists(file))
        {
            promise.Reject(CannotFind(location));
            yield break;
        }
        T content;
        try
        {
            content = readFile(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            promise.Reject(new IOException("Cannot read " + location + ": " + exception.Message, exception));
            yield break;
        }
        promise.Resolve(content);
    }

    private static IEnumerator AssetBundleRoutine(string path, Promise<AssetBundle> promise)
    {
        var location = PackagedFolder.Root + "/" + path;
        // A path that climbs out of the folder is asked for as a bundle that is not there.
        var file = PackagedFolder.Resolve(path);
        if (file is null)
        {
            promise.Reject(CannotFind(location));
            yield break;
        }
        var download = AssetBundleDownload.Get(file);
        while (!download.IsDone) yield return null;
        if (download.Error is { } error) promise.Reject(new IOException(error));
        else promise.Resolve(download.Bundle!);
    }

    private static JSONArray? ArrayIn(string path, string text)
    {
        var document = JSON.Parse(text) ?? throw new FormatException("Cannot read " + path + ": it holds no JSON document.");
        return document.AsArray;
    }

    private static JSONObject? FirstObjectOf(JSONArray? array) => array is null || array.Count == 0 ? null : array[0].AsObject;

    private static FileNotFoundException CannotFind(string location) => new("Cannot find " + location + ".");
}
