/*
 * Compares two JSON implementations on one generated document, held as text for the parse
 * benchmarks and already parsed for the write benchmarks. Setup builds that text with the JSONNode
 * model itself, so both sides read the same input. Every benchmark returns a length or count,
 * which keeps its result in use. After a run, PrintRatio takes the mean times from the summary and
 * prints the relative throughput of each pair.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Reports;
using Tolvar.Tools.Json;

namespace Quillo.Bench.Json;

// Parses and writes back a 1 MB document, and each apart: the tolerant JSONNode model against the
// platform's JsonDocument and Utf8JsonWriter; the Ratio column is against parse and write together.
[MemoryDiagnoser]
public class JsonParseWriteBenchmark
{
    /// <summary>
    /// Counted in characters of the string, not in encoded bytes.
    /// </summary>
    private const int TargetLength = 1 << 20;

    private string document = "";
    private JSONNode parsed = null!;
    /// <summary>
    /// Kept open for the whole run because JsonDocumentWrite reads from it; Cleanup disposes it.
    /// </summary>
    private JsonDocument platformParsed = null!;

    [GlobalSetup]
    public void Setup()
    {
        document = MakeDocument(TargetLength);
        parsed = JSONNode.Parse(document)!;
        platformParsed = JsonDocument.Parse(document);
    }

    [GlobalCleanup]
    public void Cleanup() => platformParsed.Dispose();

    [Benchmark]
    public int JSONNodeParseAndWrite() => JSONNode.Parse(document)!.ToString().Length;

    [Benchmark(Baseline = true)]
    public int JsonDocumentParseAndWrite()
    {
        // The local hides the field of the same name, so the source text needs `this.`; disposal
        // is part of the measured cost.
        using var document = JsonDocument.Parse(this.document);
        return Write(document);
    }

    [Benchmark]
    public int JSONNodeParse() => JSONNode.Parse(document)!.Count;

    [Benchmark]
    public int JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(this.document);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark]
    public int JSONNodeWrite() => parsed.ToString().Length;

    [Benchmark]
    public int JsonDocumentWrite() => Write(platformParsed);

    private int Write(JsonDocument source)
    {
        // Here `document` is the text field, whose length presizes the buffer to limit growth
        // while writing.
        var buffer = new ArrayBufferWriter<byte>(document.Length);
        // The writer's scope must close before the buffer is read, since disposing it flushes the
        // last bytes.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            source.WriteTo(writer);
        }
        // Decoding to a string matches the other side, whose ToString also ends in one.
        return Encoding.UTF8.GetString(buffer.WrittenSpan).Length;
    }

    // Throughput against the platform's: 0.5 means half as many documents a second.
    public static void PrintRatio(Summary summary)
    {
        PrintRatio(summary, "parse and write", nameof(JSONNodeParseAndWrite), nameof(JsonDocumentParseAndWrite));
        PrintRatio(summary, "parse", nameof(JSONNodeParse), nameof(JsonDocumentParse));
        PrintRatio(summary, "write", nameof(JSONNodeWrite), nameof(JsonDocumentWrite));
    }

    private static void PrintRatio(Summary summary, string what, string node, string platform)
    {
        var nodeMean = MeanOf(summary, node);
        var platformMean = MeanOf(summary, platform);
        // A benchmark left out of the run, or one without statistics, has no mean, so its line is
        // skipped.
        if (nodeMean is null || platformMean is null) return;
        // Means are times, so the throughput ratio is inverted: 10 ms for the platform against 20
        // ms for JSONNode prints 0.50x.
        Console.WriteLine($"JSONNode {what} throughput against System.Text.Json: {platformMean / nodeMean:0.00}x");
    }

    // Shop-catalogue-like records: texts with escapes, whole and decimal numbers, flags, lists.
    public static string MakeDocument(int targetLength)
    {
        var root = new JSONArray();
        // Starts at 2 for the array's brackets; each record then adds its own length and one for a
        // comma. The record that reaches the target is kept whole, so the text can run past it.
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
        // Tags cycle through 17 values: record 15 gets tag_15, tag_16, tag_0 and tag_1.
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
