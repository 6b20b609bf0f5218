using Tolvar.Tools.Json;

namespace Quillo.Game.Tests.App.Skinshop;

// The shipped skin table, the one list of skins the shop must show.
internal static class SkinTable
{
    public sealed record Row(string Id, string Name, string Unlock, bool Owned, int At);

    private static readonly Lazy<List<Row>> rows = new(() => JSON.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "skin_table.json")))!["skins"].AsArray!.Children
        .Select(row => new Row(row["id"].Value, row["name"].Value, row["unlock"].Value, row["owned"], row["at"])).ToList());

    public static List<Row> Rows => rows.Value;
}
