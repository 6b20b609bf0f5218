using BenchmarkDotNet.Running;
using Quillo.Bench.Json;
using Quillo.Bench.Levels;

namespace Quillo.Bench;

// `--levels` plays whole levels and reports their frames; `--report` does that, then runs the JSON
// benchmark and prints its throughput against System.Text.Json; any other arguments go to
// BenchmarkDotNet as they are.
public static class Program
{
    public const string ReportFlag = "--report";

    public static void Main(string[] args)
    {
        var first = args.Length > 0 ? args[0] : "";
        if (first is LevelPlayReport.Flag or ReportFlag) LevelPlayReport.Run(Console.Out);
        if (first == LevelPlayReport.Flag) return;
        var benchmarks = first == ReportFlag ? ["--filter", "*" + nameof(JsonParseWriteBenchmark) + "*"] : args;
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(benchmarks);
        foreach (var summary in summaries) JsonParseWriteBenchmark.PrintRatio(summary);
    }
}
