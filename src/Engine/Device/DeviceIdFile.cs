using System.Text;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Device;

// The device id's file: 32 lower-case hex digits (a random Guid in "N" form).
internal static class DeviceIdFile
{
    public static string LoadOrCreate(string path)
    {
        var problem = TryRead(path, out var existing);
        if (existing is not null) return existing;
        var id = Guid.NewGuid().ToString("N");
        if (problem is not null) EngineLog.Warning("device id file " + path + " " + problem + "; made a new device id");
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("cannot keep the device id in " + path + " (" + exception.Message + "); it lasts for this run only");
        }
        return id;
    }

    // The id when the file holds one; otherwise what is wrong with the file, or none when there is no file.
    private static string? TryRead(string path, out string? id)
    {
        id = null;
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            text = File.ReadAllText(path).Trim();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return "cannot be read (" + exception.Message + ")";
        }
        if (!Guid.TryParseExact(text, "N", out var guid) || guid == Guid.Empty) return "holds no device id";
        id = guid.ToString("N");
        return null;
    }
}
