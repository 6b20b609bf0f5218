using Quillo.Engine.Async;

namespace Tolvar.Tools.Executor;

// Promise continuations that must run on the main thread, queued through the executor whichever thread
// the promise settles on. What such a continuation throws rejects the promise it returned.
public static class PromiseExtensions
{
    // func runs in the next per-frame pass; the returned promise resolves with the same value once it has returned.
    // A rejection passes on at once, on the settling thread.
    public static Promise<T> ThenInMainThread<T>(this Promise<T> promise, Action<T> func)
    {
        var next = new Promise<T>();
        promise
            .Then(value => MainThreadExecutor.ExecuteInFrame(() =>
            {
                if (Attempt(next, () => func(value))) next.Resolve(value);
            }))
            .Catch(next.Reject)
            .Done();
        return next;
    }

    public static Promise<TOut> ThenInMainThread<T, TOut>(this Promise<T> promise, Func<T, Promise<TOut>> func)
    {
        var next = new Promise<TOut>();
        promise
            .Then(value => MainThreadExecutor.ExecuteInFrame(() => Chain(next, () => func(value))))
            .Catch(next.Reject)
            .Done();
        return next;
    }

    public static Promise<TOut> ThenInMainThread<TOut>(this Promise promise, Func<Promise<TOut>> func)
    {
        var next = new Promise<TOut>();
        promise
            .Then(() => MainThreadExecutor.ExecuteInFrame(() => Chain(next, func)))
            .Catch(next.Reject)
            .Done();
        return next;
    }

    // func runs after the frame's updates; the error then travels on: the returned promise is rejected again.
    // A value passes on at once, on the settling thread.
    public static Promise<T> CatchInMainThread<T>(this Promise<T> promise, Action<Exception> func)
    {
        var next = new Promise<T>();
        promise
            .Then(next.Resolve)
            .Catch(error => MainThreadExecutor.ExecuteAfterFrame(() =>
            {
                try
                {
                    func(error);
                }
                finally
                {
                    next.Reject(error);
                }
            }))
            .Done();
        return next;
    }

    // func is queued for the next per-frame pass on either outcome; the library's finally promise is returned.
    public static Promise<T> FinallyInMainThread<T>(this Promise<T> promise, Action func)
    {
        ArgumentNullException.ThrowIfNull(func);
        return promise.Finally(() => MainThreadExecutor.ExecuteInFrame(func));
    }

    private static void Chain<TOut>(Promise<TOut> next, Func<Promise<TOut>> func)
    {
        Promise<TOut>? returned = null;
        if (!Attempt(next, () => returned = func())) return;
        if (returned is null)
        {
            next.Reject(new InvalidOperationException("A main-thread continuation returned null instead of a promise."));
            return;
        }
        returned.Then(next.Resolve).Catch(next.Reject).Done();
    }

    private static bool Attempt<TOut>(Promise<TOut> next, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception error)
        {
            next.Reject(error);
            return false;
        }
    }
}
