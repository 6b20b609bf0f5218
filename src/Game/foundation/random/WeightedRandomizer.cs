using System.Collections;
using Quillo.Engine.Device;

namespace Tolvar.Tools.Extensions;

// Draws one item with a probability proportional to its weight. Weights need not add up to 1.
public class WeightedRandomizer<T> : IEnumerable<WeightedRandomizer<T>.Entry>
{
    private readonly List<Entry> pool = new();

    public WeightedRandomizer()
    {
    }

    public WeightedRandomizer(double weight, T item) => Add(weight, item);

    public WeightedRandomizer(Entry entry) => Add(entry);

    public void Add(double weight, T item) => pool.Add(new Entry { Weight = weight, Item = item });

    public void Add(Entry entry) => pool.Add(entry);

    public void AddRange(IEnumerable<Entry> entries) => pool.AddRange(entries);

    public float GetWeightsSum()
    {
        var sum = 0.0;
        foreach (var entry in pool) sum += entry.Weight;
        return (float)sum;
    }

    public void Normalize()
    {
        var sum = GetWeightsSum();
        foreach (var entry in pool) entry.Weight /= sum;
    }

    public double RandomDice(Random? rng) => rng is null ? EngineRandom.Range(0f, GetWeightsSum()) : rng.NextDouble() * GetWeightsSum();

    public T RandomElement(Random? rng = null)
    {
        if (pool.Count == 0) throw new InvalidOperationException("Cannot call next on a empty pool !");
        var dice = RandomDice(rng);
        Entry? lastDrawable = null;
        foreach (var entry in pool)
        {
            if (dice < entry.Weight) return entry.Item;
            dice -= entry.Weight;
            if (entry.Weight > 0) lastDrawable = entry;
        }
        // The sum is a float, so a dice can end past the last weight (and the engine's range includes
        // its top): it belongs to the last entry that can be drawn at all.
        if (lastDrawable is not null) return lastDrawable.Item;
        throw new InvalidOperationException("This code is unreachable");
    }

    public IEnumerator<Entry> GetEnumerator() => pool.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public class Entry
    {
        public double Weight { get; set; }
        public T Item { get; set; } = default!;
    }
}
