using BenchmarkDotNet.Running;
using Quillo.Bench.Json;

namespace Quillo.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        foreach (var summary in summaries) JsonParseWriteBenchmark.PrintRatio(summary);
    }
}
