using BenchmarkDotNet.Running;
using Quillo.Bench.Json;
using Quillo.Bench.Storage;

namespace Quillo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == StoreKillCheck.Command) return StoreKillCheck.Run(args.Length > 1 ? int.Parse(args[1]) : 200);
        if (args.Length > 0 && args[0] == StoreKillCheck.ChildCommand) return StoreKillCheck.RunChild();
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        foreach (var summary in summaries) JsonParseWriteBenchmark.PrintRatio(summary);
        return 0;
    }
}
