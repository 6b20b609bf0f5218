using System.Diagnostics;
using System.Globalization;
using Quillo.Engine.Storage;

namespace Quillo.Bench.Storage;

// Kills a process again and again while it saves the saved-settings store, and reads the store
// after every kill: each one must load whole (nothing set aside) and hold every save the process
// had seen succeed. Run: dotnet run -c Release --project bench/Quillo.Bench -- store-kills [kills]
public static class StoreKillCheck
{
    public const string Command = "store-kills";
    public const string ChildCommand = "store-kills-child";

    private const string CountKey = "count";
    private const string PaddingKey = "padding";

    public static int Run(int kills)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillo-store-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, folder);
        var random = new Random(27);
        var acknowledged = 0L;
        var problems = new List<string>();
        try
        {
            for (var kill = 1; kill <= kills && problems.Count == 0; kill++)
            {
                acknowledged = Math.Max(acknowledged, KillDuringSaves(folder, random.Next(30, 150)));
                var problem = CheckStore(folder, acknowledged);
                if (problem is not null) problems.Add("after kill " + kill + ": " + problem);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine(problems.Count == 0
            ? kills + " kills during saves, " + acknowledged + " saves seen to succeed, nothing lost"
            : string.Join(Environment.NewLine, problems));
        return problems.Count == 0 ? 0 : 1;
    }

    // The child's loop: each save adds one to the count; its line on standard output says the save succeeded.
    public static int RunChild()
    {
        while (true)
        {
            var count = long.Parse(SavedSettings.GetString(CountKey, "0"), CultureInfo.InvariantCulture) + 1;
            SavedSettings.SetString(CountKey, count.ToString(CultureInfo.InvariantCulture));
            SavedSettings.SetString(PaddingKey, new string((char)('a' + count % 26), 20_000 + (int)(count % 5000)));
            if (!SavedSettings.Save()) return 1;
            Console.Out.WriteLine(count.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    // Starts the child, lets it save for a while, kills it; answers the last count it saw saved.
    private static long KillDuringSaves(string folder, int milliseconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in Environment.GetCommandLineArgs().Skip(1).TakeWhile(argument => argument != Command)) start.ArgumentList.Add(argument);
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(StoreKillCheck).Assembly.Location);
        start.ArgumentList.Add(ChildCommand);
        start.Environment[DataFolder.OverrideVariable] = folder;
        using var child = Process.Start(start)!;
        var last = 0L;
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line) Interlocked.Exchange(ref last, long.Parse(line, CultureInfo.InvariantCulture));
        });
        // Wait for the first save, so the kill lands while saves run rather than during the start.
        var clock = Stopwatch.StartNew();
        while (Interlocked.Read(ref last) == 0 && clock.Elapsed < TimeSpan.FromSeconds(20) && !child.HasExited) Thread.Sleep(1);
        Thread.Sleep(milliseconds);
        child.Kill();
        child.WaitForExit();
        reader.Wait();
        return Interlocked.Read(ref last);
    }

    private static string? CheckStore(string folder, long acknowledged)
    {
        SavedSettings.Reload();
        var count = long.Parse(SavedSettings.GetString(CountKey, "0"), CultureInfo.InvariantCulture);
        if (Directory.GetFiles(folder, SavedSettings.FileName + ".corrupt-*").Length > 0) return "the store could not be read and was set aside";
        if (count < acknowledged) return "the store holds " + count + " but save " + acknowledged + " had succeeded";
        if (count > acknowledged + 1) return "the store holds " + count + ", beyond the save in flight after " + acknowledged;
        var padding = SavedSettings.GetString(PaddingKey, "");
        if (count > 0 && padding.Length != 20_000 + (int)(count % 5000)) return "the padding does not belong to save " + count;
        return null;
    }
}
