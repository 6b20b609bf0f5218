/*
 * Checks the timing and the state of ExponentialBackOff, which runs an operation and, after each
 * Failed call, schedules another attempt with a growing delay. The tests pass Attempt as the
 * operation, which notes the attempt number and the frame, and the world advances time in steps of
 * 1/60 s, so a delay of one second is 60 frames. The operation reports its own outcome: without a
 * call to Failed, no retry is scheduled.
 */
using Quillo.Engine.Time;
using Tolvar.Tools.Class;

namespace Quillo.Game.Tests.Foundation.Backoff;

public sealed class ExponentialBackOffTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly List<(int Attempt, int Frame)> attempts = [];

    public void Dispose() => world.Dispose();

    private void Attempt(int attempt) => attempts.Add((attempt, world.Frame));

    [Theory]
    [InlineData(1f, 2f, 3)]
    [InlineData(0.5f, 2f, 5)]
    [InlineData(0.25f, 3f, 4)]
    public void Each_failure_waits_d_then_d_m_then_d_m_squared_until_the_attempts_are_used_up(float d, float m, int maximum)
    {
        // Declared before it is built because the operation refers to the object it is passed to.
        ExponentialBackOff? backOff = null;
        // An operation that fails as soon as it is tried, as a load with no network does.
        backOff = new ExponentialBackOff(attempt =>
        {
            Attempt(attempt);
            backOff!.Failed();
        }, d, m, maximum);

        backOff.Start();
        world.RunUntil(() => backOff.HasFailed);

        Assert.Equal(Enumerable.Range(0, maximum), attempts.Select(a => a.Attempt));
        // In frames of 1/60 s between one attempt and the next.
        var waits = attempts.Zip(attempts.Skip(1), (a, b) => b.Frame - a.Frame);
        // The wait after attempt i is d times m to the power i. With 0.5, 2 and 5 attempts the
        // waits are 30, 60, 120 and 240 frames; there is one wait fewer than attempts.
        Assert.Equal(Enumerable.Range(0, maximum - 1).Select(i => (int)MathF.Round(d * MathF.Pow(m, i) * 60f)), waits);
        Assert.False(backOff.IsPending);
        Assert.Equal(maximum, backOff.RepetitionIndex);

        // Thirty more seconds are far longer than the longest wait above, so a surplus attempt
        // would have shown itself.
        world.RunFrames(60 * 30);
        Assert.Equal(maximum, attempts.Count);
    }

    [Fact]
    public void The_retry_waits_its_seconds_of_game_time_to_the_frame()
    {
        var backOff = new ExponentialBackOff(Attempt, 1f, 2f, 3);
        backOff.Start();
        backOff.Failed();

        // Scheduled in frame 0: one second of 1/60 s frames later is frame 60.
        world.RunUntil(() => attempts.Count == 2);
        Assert.Equal([(0, 0), (1, 60)], attempts);
        // The delay already holds the next wait, 1 times 2, although attempt 1 has not reported an
        // outcome yet.
        Assert.Equal(2f, backOff.CurrentDelay);
        Assert.True(backOff.IsPending);
    }

    [Fact]
    public void A_paused_game_holds_the_retry()
    {
        var backOff = new ExponentialBackOff(Attempt, 1f, 2f);
        backOff.Start();
        backOff.Failed();

        Time.TimeScale = 0f;
        // Five seconds of frames would be plenty for the one-second wait, but at time scale 0 no
        // game time passes.
        world.RunFrames(60 * 5);
        Assert.Single(attempts);
        Time.TimeScale = 1f;
        // Seventy frames leave a margin over the 60 that the wait needs.
        world.RunFrames(70);

        Assert.Equal([0, 1], attempts.Select(a => a.Attempt));
    }

    [Fact]
    public void A_second_failure_replaces_the_retry_still_waiting()
    {
        var backOff = new ExponentialBackOff(Attempt, 1f, 2f);
        backOff.Start();
        backOff.Failed();
        world.RunFrames(30);
        // This comes halfway through the first wait. It raises the count to 2 and the wait to two
        // seconds, so attempt 1 never runs.
        backOff.Failed();

        world.RunFrames(60 * 5);

        // Only the second retry runs, two seconds after it was scheduled, with the count of then.
        Assert.Equal([(0, 0), (2, 30 + 120)], attempts);
    }

    [Fact]
    public void Reset_cancels_the_scheduled_retry_and_starts_the_count_again()
    {
        var backOff = new ExponentialBackOff(Attempt, 1f, 2f, 3);
        backOff.Start();
        backOff.Failed();
        backOff.Failed();

        backOff.Reset();
        world.RunFrames(60 * 5);

        Assert.Equal([0], attempts.Select(a => a.Attempt));
        // After a reset the object reads as succeeded, the same state as a new one.
        Assert.Equal((0, 1f, true, false), (backOff.RepetitionIndex, backOff.CurrentDelay, backOff.HasSucceded, backOff.HasFailed));
    }

    [Fact]
    public void Success_sets_the_wait_back_but_keeps_the_count_and_the_scheduled_retry()
    {
        var backOff = new ExponentialBackOff(Attempt, 1f, 2f);
        backOff.Start();
        backOff.Failed();
        Assert.True(backOff.IsPending);

        // Succeded does not cancel the retry scheduled by the failure before it, so attempt 1
        // still runs at the end of its wait; use Reset to stop it.
        backOff.Succeded();
        world.RunFrames(70);

        Assert.Equal((1, 1f, true, false), (backOff.RepetitionIndex, backOff.CurrentDelay, backOff.HasSucceded, backOff.IsPending));
        Assert.Equal([0, 1], attempts.Select(a => a.Attempt));
    }

    [Fact]
    public void A_new_back_off_is_idle_and_succeeded_until_started()
    {
        var backOff = new ExponentialBackOff(Attempt, 0.5f, 2f, 5);

        Assert.Equal((true, false, false, 0.5f), (backOff.HasSucceded, backOff.HasFailed, backOff.IsPending, backOff.CurrentDelay));
        backOff.Start();
        Assert.Equal([(0, 0)], attempts);
        // An attempt that has started but not reported an outcome counts as pending, even with no
        // retry scheduled.
        Assert.True(backOff.IsPending);
    }
}
