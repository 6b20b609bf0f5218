using BenchmarkDotNet.Running;
using Quillo.Bench.Json;
using Quillo.Bench.Levels;
using Quillo.Bench.Storage;

namespace Quillo.Bench;

// `--levels` plays whole levels and reports their frames; `--report` does that, then runs the JSON
// benchmark and prints its throughput against System.Text.Json; `store-kills [N]` kills a saving
// process N times and checks the store each time; any other arguments go to BenchmarkDotNet as they are.
public static class Program
{
    public const string ReportFlag = "--report";

    public static int Main(string[] args)
    {
        var first = args.Length > 0 ? args[0] : "";
        if (first == StoreKillCheck.Command) return StoreKillCheck.Run(args.Length > 1 ? int.Parse(args[1]) : 200);
        if (first == StoreKillCheck.ChildCommand) return StoreKillCheck.RunChild();
        if (first is LevelPlayReport.Flag or ReportFlag) RunLevels(args.Skip(1).ToArray());
        if (first == LevelPlayReport.Flag) return 0;
        var benchmarks = first == ReportFlag ? ["--filter", "*" + nameof(JsonParseWriteBenchmark) + "*"] : args;
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(benchmarks);
        foreach (var summary in summaries) JsonParseWriteBenchmark.PrintRatio(summary);
        return 0;
    }

    // `--levels [normal|challenge|race ...] [--plays N]`
    private static void RunLevels(string[] words)
    {
        var plays = Array.IndexOf(words, "--plays") is var at and >= 0 && at + 1 < words.Length ? int.Parse(words[at + 1]) : 4;
        var only = words.Where((word, index) => !word.StartsWith("--", StringComparison.Ordinal) && (index == 0 || words[index - 1] != "--plays")).ToArray();
        LevelPlayReport.Run(Console.Out, only, plays);
    }
}
