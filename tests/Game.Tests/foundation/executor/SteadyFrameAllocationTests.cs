/*
 * Guards the per-frame cost of the executor, sequences and counting: once they are warmed up, 600
 * frames must not allocate a single byte on the test's thread.
 */
using Tolvar.Tools.Executor;
using Tolvar.Tools.Sequences;

namespace Quillo.Game.Tests.Foundation.Executor;

public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Frames_with_idle_queues_a_running_sequence_and_a_count_allocate_nothing()
    {
        var ticks = 0;
        var counted = 0f;
        Sequence.Create().AddAction(() => ticks++).AddFrameDelay(2).AddDelay(0.05f).AddRealTimeDelay(0.05f).RunRepeat(-1);
        global::Extensions.CountTo(0f, 1f, 1000f, value => counted = value);
        // These one-off actions put both queues to use, so the measured frames cover queues that
        // have held work.
        MainThreadExecutor.ExecuteAfterFrame(() => { });
        MainThreadExecutor.ExecuteInPhysicsStep(() => { });
        // Warm-up frames take first-use allocations out of the measurement.
        world.RunFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without these checks, a sequence or count that had stopped would also pass as
        // allocation-free.
        Assert.True(ticks > 10);
        Assert.True(counted > 0f);
    }
}
