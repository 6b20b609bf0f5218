namespace Quillo.Engine.Async;

public sealed partial class Promise
{
    // Resolves when every promise has resolved; rejects with the first rejection.
    public static Promise All(params IEnumerable<Promise> promises)
    {
        var list = Listed(promises);
        var all = new Promise();
        var left = list.Count;
        if (left == 0) all.TryResolve();
        foreach (var promise in list)
        {
            promise.settlement.Continue(_ =>
            {
                if (Interlocked.Decrement(ref left) == 0) all.TryResolve();
            }, error => all.TryReject(error), error => all.TryReject(error));
        }
        return all;
    }

    // The values in the order of the promises, whatever order they resolve in.
    public static Promise<T[]> All<T>(params IEnumerable<Promise<T>> promises)
    {
        var list = Listed(promises);
        var values = new T[list.Count];
        var all = new Promise<T[]>();
        var left = list.Count;
        if (left == 0) all.TryResolve(values);
        for (var i = 0; i < list.Count; i++)
        {
            var index = i;
            list[i].Then(value =>
            {
                values[index] = value;
                if (Interlocked.Decrement(ref left) == 0) all.TryResolve(values);
            }).Catch(error => all.TryReject(error));
        }
        return all;
    }

    // Settles as the first of the promises to settle. Racing nothing would never settle, so it is refused.
    public static Promise Race(params IEnumerable<Promise> promises)
    {
        var race = new Promise();
        foreach (var promise in NonEmpty(promises)) race.Adopt(promise);
        return race;
    }

    public static Promise<T> Race<T>(params IEnumerable<Promise<T>> promises)
    {
        var race = new Promise<T>();
        foreach (var promise in NonEmpty(promises)) race.Adopt(promise);
        return race;
    }

    // Starts each piece of work when the one before has resolved; the first rejection stops the rest.
    public static Promise Sequence(params IEnumerable<Func<Promise>> factories)
    {
        var chain = Resolved();
        foreach (var factory in factories) chain = chain.Then(factory);
        return chain;
    }

    private static List<TItem> NonEmpty<TItem>(IEnumerable<TItem> items) where TItem : class
    {
        var list = Listed(items);
        if (list.Count == 0) throw new ArgumentException("A race needs at least one promise.", nameof(items));
        return list;
    }

    private static List<TItem> Listed<TItem>(IEnumerable<TItem> items) where TItem : class
    {
        ArgumentNullException.ThrowIfNull(items);
        var list = items.ToList();
        if (list.Exists(item => item is null)) throw new ArgumentException("A promise in the list is null.", nameof(items));
        return list;
    }
}
