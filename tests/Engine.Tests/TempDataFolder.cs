using Quillo.Engine.Device;
using Quillo.Engine.Logging;
using Quillo.Engine.Storage;

namespace Quillo.Engine.Tests;

// Points the data folder at a fresh temporary folder for one test and puts the old one back after.
public sealed class TempDataFolder : IDisposable
{
    private readonly string? previous = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);

    public TempDataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "quillo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Use(Root);
    }

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        Use(previous);
        Directory.Delete(Root, recursive: true);
    }

    private static void Use(string? folder)
    {
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, folder);
        EngineLog.CloseFile();
        SavedSettings.Reload();
        DeviceInfo.ForgetUniqueIdentifier();
    }
}
