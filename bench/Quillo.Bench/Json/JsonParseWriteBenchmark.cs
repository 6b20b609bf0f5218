using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Reports;
using Tolvar.Tools.Json;

namespace Quillo.Bench.Json;

// Parses and writes back a 1 MB document: the tolerant JSONNode model against the platform's
// JsonDocument (the baseline), so the Ratio column reads "times slower than JsonDocument".
[MemoryDiagnoser]
public class JsonParseWriteBenchmark
{
    private const int TargetLength = 1 << 20;

    private string document = "";

    [GlobalSetup]
    public void Setup() => document = MakeDocument(TargetLength);

    [Benchmark]
    public int JSONNodeParseAndWrite() => JSONNode.Parse(document)!.ToString().Length;

    [Benchmark(Baseline = true)]
    public int JsonDocumentParseAndWrite()
    {
        using var parsed = JsonDocument.Parse(document);
        var buffer = new ArrayBufferWriter<byte>(document.Length);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            parsed.WriteTo(writer);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan).Length;
    }

    public static void PrintRatio(Summary summary)
    {
        var node = MeanOf(summary, nameof(JSONNodeParseAndWrite));
        var platform = MeanOf(summary, nameof(JsonDocumentParseAndWrite));
        if (node is null || platform is null) return;
        Console.WriteLine($"JSONNode / JsonDocument parse+write time ratio: {node / platform:0.00}");
    }

    // Shop-catalogue-like records: texts with escapes, whole and decimal numbers, flags, lists.
    public static string MakeDocument(int targetLength)
    {
        var root = new JSONArray();
        var written = 2;
        for (var i = 0; written < targetLength; i++)
        {
            var record = MakeRecord(i);
            root.Add(record);
            written += record.ToString().Length + 1;
        }
        return root.ToString();
    }

    private static JSONObject MakeRecord(int i)
    {
        var tags = new JSONArray();
        for (var t = 0; t < 4; t++) tags.Add("tag_" + ((i + t) % 17));
        var prices = new JSONObject { ["SOFT"] = i * 10, ["PREMIUM"] = i % 7 + 0.99 };
        return new JSONObject
        {
            ["id"] = "product_" + i,
            ["name"] = "Skin \"" + i + "\"\twith é",
            ["level"] = i % 50,
            ["timestamp"] = 1718000000000L + i,
            ["ratio"] = i / 3.0,
            ["owned"] = i % 2 == 0,
            ["tags"] = tags,
            ["prices"] = prices,
        };
    }

    private static double? MeanOf(Summary summary, string method)
    {
        var report = summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method);
        return report?.ResultStatistics?.Mean;
    }
}
