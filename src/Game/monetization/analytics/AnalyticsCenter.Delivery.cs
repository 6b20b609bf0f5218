using System.Collections.ObjectModel;
using Quillo.Engine.Logging;
using Tolvar.Tools.Executor;

namespace Tolvar.Services.ExternalServices.Analytics;

// How a send travels: in the executor's pass after the send it reaches the hub, which hands each
// addressed adapter its share; in the pass after that each share reaches its adapter. A send and its
// shares are kept for later sends once done, with their delegates, so that a send to a hub whose
// adapters are ready makes no routine and no closure on its way; the waits' routines start only for
// a hub not yet made or an adapter not yet ready, at the moment the wait's first step would have run.
public partial class AnalyticsCenter
{
    // An event (key, value, parameters) or a user property (call) on its way, to the listed providers.
    private sealed class Outgoing
    {
        private static readonly Stack<Outgoing> spare = new();

        private readonly Action reachHub;
        private string? key;
        private float value;
        private Dictionary<string, object>? parameters;
        // The copy of the parameters the last adapter took, handed to the next one as long as the
        // caller's dictionary still holds the same keys and values in the same order, which a copy
        // made for it would hold too: adapters only read what they are given.
        private Dictionary<string, object>? taken;
        private ReadOnlyDictionary<string, object>? takenView;
        private Action<IAnalyticsProvider>? call;
        private List<PROVIDERS> providers = NoProviders;
        // The shares kept back for this send when it was made, handed out as the hub makes them.
        private int reserved;
        // The hub's step and the shares still on their way; at none, the send is done.
        private int holds;

        private Outgoing() => reachHub = ReachHub;

        public string? Key => key;

        // The caller's parameters are read for each adapter only as it takes the event, as before.
        public static void Send(string? key, float value, Dictionary<string, object>? parameters, Action<IAnalyticsProvider>? call, List<PROVIDERS> providers)
        {
            var outgoing = Take();
            outgoing.key = key;
            outgoing.value = value;
            outgoing.parameters = parameters;
            outgoing.call = call;
            outgoing.providers = providers;
            outgoing.reserved = Share.Reserve(providers.Count);
            outgoing.holds = 1;
            if (!MainThreadExecutor.ExecuteRoutineStep(outgoing.reachHub)) outgoing.Drop();
        }

        // Once the hub exists: a share for each listed provider the hub has an adapter for, in list order.
        public void HandToAdapters(Dictionary<PROVIDERS, IAnalyticsProvider> adapters)
        {
            if (providers.Count == 0 && call is null) EngineLog.Warning("Event " + key + " couldn't be sent because no provider was given.");
            foreach (var provider in providers)
            {
                if (!adapters.TryGetValue(provider, out var adapter)) continue;
                var share = Share.Take(this, provider, adapter, ref reserved);
                holds++;
                if (!MainThreadExecutor.ExecuteRoutineStep(share.ReachAdapter)) share.Drop();
            }
            Drop();
        }

        public void Deliver(IAnalyticsProvider adapter)
        {
            if (call is not null) call(adapter);
            else adapter.SendEvent(key!, value, TakeParameters());
        }

        private IReadOnlyDictionary<string, object> TakeParameters()
        {
            if (parameters is null) return ReadOnlyDictionary<string, object>.Empty;
            if (takenView is null || !HoldsTheSame(parameters, taken!))
            {
                taken = new Dictionary<string, object>(parameters);
                takenView = new ReadOnlyDictionary<string, object>(taken);
            }
            return takenView;
        }

        private static bool HoldsTheSame(Dictionary<string, object> current, Dictionary<string, object> copy)
        {
            if (current.Count != copy.Count) return false;
            using var left = current.GetEnumerator();
            using var right = copy.GetEnumerator();
            while (left.MoveNext() && right.MoveNext())
            {
                if (!ReferenceEquals(left.Current.Key, right.Current.Key) || !ReferenceEquals(left.Current.Value, right.Current.Value)) return false;
            }
            return true;
        }

        // The hub's step or a share is done (delivered or given up); the last one frees the send.
        public void Drop()
        {
            if (--holds > 0) return;
            Share.Unreserve(reserved);
            reserved = 0;
            key = null;
            parameters = null;
            taken = null;
            takenView = null;
            call = null;
            providers = NoProviders;
            lock (spare) spare.Push(this);
        }

        private static Outgoing Take()
        {
            lock (spare)
            {
                if (spare.Count > 0) return spare.Pop();
            }
            return new Outgoing();
        }

        // What the wait's routine would do in its first step: with the hub there, hand out the shares now.
        private void ReachHub()
        {
            if (MainThreadExecutor.instance is not { } executor)
            {
                Drop();
                return;
            }
            if (_instance is null || !executor.IsActiveAndEnabled)
            {
                executor.StartRoutine(WaitForHub(this));
                return;
            }
            HandToAdapters(_instance._providers);
        }
    }

    // One adapter's share of a send. Shares are kept back as a send is made, for as many providers as
    // it lists, so that the hub's step, in a frame of play, finds its shares made.
    private sealed class Share
    {
        private static readonly Stack<Share> spare = new();
        private static int reservedCount;

        private Outgoing? outgoing;
        private IAnalyticsProvider? adapter;

        private Share() => ReachAdapter = ReachNow;

        public Action ReachAdapter { get; }
        public PROVIDERS Provider { get; private set; }
        public IAnalyticsProvider Adapter => adapter!;
        public string? Key => outgoing!.Key;

        // Makes spares until every share kept back has one; returns how many this call kept back.
        public static int Reserve(int count)
        {
            lock (spare)
            {
                reservedCount += count;
                while (spare.Count < reservedCount) spare.Push(new Share());
            }
            return count;
        }

        public static void Unreserve(int count)
        {
            if (count <= 0) return;
            lock (spare) reservedCount = Math.Max(0, reservedCount - count);
        }

        // Sends dropped with a world's pending work never give theirs back.
        public static void ForgetReservations()
        {
            lock (spare) reservedCount = 0;
        }

        public static Share Take(Outgoing outgoing, PROVIDERS provider, IAnalyticsProvider adapter, ref int reserved)
        {
            var share = TakeSpare(ref reserved);
            share.outgoing = outgoing;
            share.Provider = provider;
            share.adapter = adapter;
            return share;
        }

        public void Deliver()
        {
            try
            {
                outgoing!.Deliver(adapter!);
            }
            finally
            {
                Drop();
            }
        }

        public void Drop()
        {
            var done = outgoing!;
            outgoing = null;
            adapter = null;
            lock (spare) spare.Push(this);
            done.Drop();
        }

        private static Share TakeSpare(ref int reserved)
        {
            lock (spare)
            {
                if (reserved > 0)
                {
                    reserved--;
                    reservedCount = Math.Max(0, reservedCount - 1);
                }
                if (spare.Count > 0) return spare.Pop();
            }
            return new Share();
        }

        // What the wait's routine would do in its first step: with the adapter ready, deliver now.
        private void ReachNow()
        {
            if (MainThreadExecutor.instance is not { } executor)
            {
                Drop();
                return;
            }
            if (_instance is null || !adapter!.IsReady || !executor.IsActiveAndEnabled)
            {
                executor.StartRoutine(WaitForProvider(this));
                return;
            }
            Deliver();
        }
    }
}
