using System.Collections;

namespace Tolvar.Tools.Extensions;

// A shuffle bag: hands items out in random order without repetition until a cycle is used up.
// A new cycle never starts with the item that ended the previous one.
public class Shuffler<T> : IEnumerable<T>
{
    private readonly List<T> allItems = new();
    private readonly List<T> pool = new();
    private bool hasLast;
    private T last = default!;
    private Random random = new();

    public Shuffler(Random? random = null)
    {
        SetRandom(random);
    }

    public Shuffler(IEnumerable<T> allItems, Random? random = null)
        : this(random)
    {
        this.allItems.AddRange(allItems);
    }

    public int PoolCount => pool.Count;

    public T GetNext(Random? rng = null)
    {
        if (IsPoolEmpty()) PopulatePool();
        return PopRandomElement(rng);
    }

    public T PopRandomElement(Random? rng = null)
    {
        if (pool.Count == 0) throw new InvalidOperationException("List of elements is empty !");
        var index = (rng ?? random).Next(pool.Count);
        var item = pool[index];
        pool.RemoveAt(index);
        if (pool.Count == 0)
        {
            last = item;
            hasLast = true;
        }
        return item;
    }

    public IReadOnlyList<T> GetAllPossibleValues() => allItems.AsReadOnly();

    public void Add(T element) => allItems.Add(element);

    // These values join the current cycle only; later cycles refill from the bag's own items.
    public void AddRange(IEnumerable<T> values) => pool.AddRange(values);

    public void SetRandom(Random? r)
    {
        if (r is not null) random = r;
    }

    public void PopulatePool()
    {
        pool.Clear();
        pool.AddRange(allItems);
        if (pool.Count > 1) RemoveLastFromPool();
    }

    public void RemoveLastFromPool()
    {
        if (hasLast) pool.Remove(last);
        hasLast = false;
        last = default!;
    }

    public bool IsPoolEmpty() => PoolCount == 0;

    public IEnumerator<T> GetEnumerator()
    {
        if (IsPoolEmpty()) PopulatePool();
        while (!IsPoolEmpty()) yield return PopRandomElement();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
