/*
 * Checks the timing of Sequence, a chain of actions, delays, conditions and routines that runs
 * once, several times or endlessly. Record notes a step's name with the frame it ran in, so the
 * expected lists state order and timing together. A test builds a sequence, starts it and moves
 * the world on by frames of 1/60 s. Two rules explain most of the numbers: a first action runs
 * inside the call that starts the run, and each action then waits a frame before the sequence goes
 * on or ends.
 */
using System.Collections;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Sequences;

namespace Quillo.Game.Tests.Foundation.Sequences;

public sealed class SequenceTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly List<string> ran = [];

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The frame is read when the step runs and not when it is built, so one delegate reports a new
    /// frame on each pass.
    /// </summary>
    private Action Record(string name) => () => ran.Add(name + "@" + world.Frame);

    [Fact]
    public void Action_delay_action_runs_the_first_in_the_call_and_the_second_a_game_second_after_the_next_frame()
    {
        var sequence = Sequence.Create().AddAction(Record("a")).AddDelay(1f).AddAction(Record("b"));

        sequence.Run();
        Assert.Equal(["a@0"], ran);
        Assert.True(sequence.IsRunning);

        // The delay starts in frame 1; one second of 1/60 s frames later is frame 61.
        world.RunFrames(60);
        Assert.Equal(["a@0"], ran);
        world.RunFrames(1);
        Assert.Equal(["a@0", "b@61"], ran);
        // The last action waits out its frame as well, so the sequence still counts as running in
        // frame 61 and ends in frame 62.
        Assert.True(sequence.IsRunning);
        world.RunFrames(1);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void The_first_sequence_start_makes_a_hidden_executor()
    {
        Sequence.Run(Record("a"));
        var executor = MainThreadExecutor.instance!;
        Assert.Equal("MainThreadExecuter", executor.Name);
        Assert.Equal(HideFlags.HideInHierarchy | HideFlags.DontSave, executor.SceneObject.HideFlags);
    }

    [Fact]
    public void Repeats_are_spaced_by_the_repeat_rate_with_no_wait_after_the_last()
    {
        var sequence = Sequence.Create().AddAction(Record("fire"));

        sequence.RunRepeat(3, 0f, 2f);
        var ended = world.RunUntil(() => !sequence.IsRunning);

        // Each pass: the action, the frame it waits, then 2 s (120 frames) before the next pass.
        Assert.Equal(["fire@0", "fire@121", "fire@242"], ran);
        // After the action in frame 242 comes its own one-frame wait, and no further 120 frames.
        Assert.Equal(243, ended);
    }

    [Fact]
    public void A_sequence_run_again_after_it_ended_or_stopped_runs_as_its_first_run_did()
    {
        var sequence = Sequence.Create().AddAction(Record("fire"));
        sequence.RunRepeat(2, 0.5f, 1f);
        world.RunUntil(() => !sequence.IsRunning);
        // Cuts off the five characters of "fire@" to leave the frame number.
        var first = ran.Select(entry => int.Parse(entry[5..])).ToArray();

        for (var run = 0; run < 3; run++)
        {
            ran.Clear();
            // The world's frame count goes on between runs, so frames are compared relative to the
            // start of each run.
            var start = world.Frame;
            sequence.RunRepeat(2, 0.5f, 1f);
            world.RunUntil(() => !sequence.IsRunning);
            Assert.Equal(first, ran.Select(entry => int.Parse(entry[5..]) - start));
        }

        // Stopped and run again within one frame, it fires once a frame, not twice.
        ran.Clear();
        var endless = Sequence.Create().AddAction(Record("tick"));
        endless.RunRepeat(-1);
        world.RunFrames(3);
        endless.StopNow();
        world.RunFrames(1);
        endless.RunRepeat(-1);
        world.RunFrames(4);
        // Entries carry their frame, so two ticks in one frame would be equal texts and Distinct
        // would make the count smaller.
        Assert.Equal(ran.Count, ran.Distinct().Count());
    }

    /// <summary>
    /// Elsewhere -1 asks for an endless run, but -5 does not: it gives one pass, as 0 and 1 do.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(1)]
    public void A_repeat_count_below_two_runs_one_pass(int numberOfRepeat)
    {
        var sequence = Sequence.Create().AddAction(Record("a"));
        sequence.RunRepeat(numberOfRepeat);
        world.RunFrames(10);
        Assert.Equal(["a@0"], ran);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void An_endless_run_goes_on_until_stopped()
    {
        var count = 0;
        var sequence = Sequence.RunRepeat(() => count++, -1, 0f, 1f);

        world.RunFrames(60 * 10);
        Assert.True(sequence.IsRunning);
        // A pass takes 61 frames, one for the action and 60 for the wait, so 600 frames hold ten
        // passes, the last in frame 549. One more or less is let through.
        Assert.InRange(count, 9, 11);

        sequence.StopNow();
        // StopNow does not cut short a wait that has begun, so the run may need up to about a
        // second of frames to end.
        world.RunUntil(() => !sequence.IsRunning, maxFrames: 62);
        var final = count;
        world.RunFrames(200);
        Assert.Equal(final, count);
    }

    [Fact]
    public void The_initial_delay_is_in_game_time_before_the_first_pass()
    {
        Sequence.Run(Record("late"), 0.5f);
        Assert.Empty(ran);
        world.RunUntil(() => ran.Count == 1);
        // The initial wait starts in the call itself, so 0.5 s ends in frame 30. A delay step
        // behind an action would start one frame later.
        Assert.Equal(["late@30"], ran);
    }

    /// <summary>
    /// At scale 0.05, half a game second takes 0.5 / 0.05 = 10 real seconds, which is 600 frames. A
    /// real-time delay ignores the scale and takes 30.
    /// </summary>
    public static TheoryData<float, bool, int> Delays => new()
    {
        // time scale, real-time delay, frames a 0.5 s delay started in frame 1 takes
        { 1f, false, 30 },
        { 1f, true, 30 },
        { 0.05f, false, 600 },
        { 0.05f, true, 30 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void Delays_count_scaled_or_real_seconds(float timeScale, bool realTime, int expectedFrames)
    {
        global::Extensions.SetTimeScale(timeScale);
        // This empty action uses up frame 0, so the delay starts in frame 1; the range check below
        // subtracts that frame.
        var sequence = Sequence.Create().AddAction(() => { });
        if (realTime) sequence.AddRealTimeDelay(0.5f);
        else sequence.AddDelay(0.5f);
        sequence.AddAction(Record("after"));

        sequence.Run();
        world.RunUntil(() => ran.Count == 1, maxFrames: 2000);

        Assert.InRange(world.Frame - 1, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void At_time_scale_zero_a_game_time_delay_waits_until_time_runs_again_and_a_real_time_delay_does_not()
    {
        global::Extensions.SetTimeScale(0f);
        var scaled = Sequence.Create().AddDelay(0.25f).AddAction(Record("scaled"));
        var real = Sequence.Create().AddRealTimeDelay(0.25f).AddAction(Record("real"));
        scaled.Run();
        real.Run();

        world.RunFrames(600);
        // 0.25 s is 15 frames, counted from the call because the delay is the first step.
        Assert.Equal(["real@15"], ran);
        Assert.True(scaled.IsRunning);

        global::Extensions.SetTimeScale(1f);
        world.RunUntil(() => ran.Count == 2, maxFrames: 20);
        // None of the delay was used up at scale zero: its full 15 frames are counted after frame
        // 600.
        Assert.Equal("scaled@615", ran[1]);
    }

    [Fact]
    public void Frame_delays_wait_whole_frames_and_zero_goes_on_at_once()
    {
        // A frame delay of zero costs no frame, so a still runs inside Run, and the negative one
        // counts as zero.
        Sequence.Create()
            .AddFrameDelay(0).AddAction(Record("a"))
            .AddFrameDelay(3).AddAction(Record("b"))
            .AddFrameDelay(-2).AddAction(Record("c"))
            .Run();
        world.RunFrames(10);
        // b: the frame after a, then three frames; c waits only for b's own frame.
        Assert.Equal(["a@0", "b@4", "c@5"], ran);
    }

    [Fact]
    public void A_condition_step_goes_on_in_the_first_frame_it_holds()
    {
        var open = false;
        Sequence.Create().WaitUntil(() => open).AddAction(Record("through")).Run();
        world.RunFrames(5);
        Assert.Empty(ran);
        open = true;
        world.RunFrames(1);
        // The condition turns true after frame 5, is seen in frame 6, and the action follows in
        // that same frame.
        Assert.Equal(["through@6"], ran);
    }

    [Fact]
    public void A_routine_step_is_waited_for_and_the_same_routine_object_is_handed_over_every_pass()
    {
        // Calling Steps() here just creates the routine; its body starts with the run. The
        // sequence keeps this one object, so it does its work in the first pass alone.
        var sequence = Sequence.Create().AddAction(Steps()).AddAction(Record("after"));
        sequence.RunRepeat(2);
        world.RunFrames(10);
        // The second pass gets the finished routine back, which ends at once.
        Assert.Equal(["routine@0", "routine@2", "after@2", "after@3"], ran);

        IEnumerator Steps()
        {
            ran.Add("routine@" + world.Frame);
            yield return new Engine.Routines.WaitFrames(2);
            ran.Add("routine@" + world.Frame);
        }
    }

    [Fact]
    public void A_routine_factory_makes_a_new_routine_every_pass()
    {
        // Steps is passed as a method and not called, so each pass can ask it for a fresh routine.
        // Each routine yields once, which puts the passes one frame apart.
        Sequence.RunRepeat(Steps, 3);
        world.RunFrames(10);
        Assert.Equal(["step@0", "step@1", "step@2"], ran);

        IEnumerator Steps()
        {
            ran.Add("step@" + world.Frame);
            yield return null;
        }
    }

    [Fact]
    public void StopNow_lets_the_waiting_delay_finish_then_runs_no_further_step()
    {
        // Framework lines are hidden unless asked for, and the "already Running" line looked for
        // below is one of them.
        world.ShowFrameworkLines();
        var sequence = Sequence.Create().AddDelay(5f).AddAction(Record("never"));
        sequence.Run();
        world.RunFrames(60);

        sequence.StopNow();
        // The stopped sequence is still in its delay and counts as running, so this start is
        // refused and does not revive it.
        sequence.Run();
        Assert.Contains("[kerrow]: Sequence is already Running", world.Logged(LogLevel.Log));

        // The delay takes 300 frames from the start. With 60 + 238 = 298 of them gone, the
        // sequence must still be waiting.
        world.RunFrames(60 * 4 - 2);
        Assert.True(sequence.IsRunning);
        world.RunUntil(() => !sequence.IsRunning, maxFrames: 5);
        world.RunFrames(60);
        Assert.Empty(ran);
    }

    [Fact]
    public void Stop_during_the_repeat_wait_of_an_endless_run_lets_one_more_full_pass_run()
    {
        var sequence = Sequence.Create().AddAction(Record("a")).AddAction(Record("b"));
        sequence.RunRepeat(-1, 0f, 1f);
        world.RunFrames(10);
        Assert.Equal(["a@0", "b@1"], ran);

        // Called in frame 10, within the wait that runs from frame 2 to 62. Unlike StopNow, Stop
        // lets the next pass run in full, so a and b fire once more before the end.
        sequence.Stop();
        world.RunUntil(() => !sequence.IsRunning);
        Assert.Equal(["a@0", "b@1", "a@62", "b@63"], ran);
    }

    [Fact]
    public void Stopping_an_idle_sequence_warns_and_does_not_spoil_the_next_run()
    {
        world.ShowFrameworkLines();
        var sequence = Sequence.Create().AddAction(Record("a")).AddAction(Record("b"));

        sequence.StopNow();
        sequence.Stop();
        Assert.Contains("[sequence]: Sequence is not Running", world.Logged(LogLevel.Warning));
        Assert.Contains("[kerrow]: Sequence is not Running", world.Logged(LogLevel.Log));

        // A stop on an idle sequence must leave no request behind, or this run would end before b.
        sequence.Run();
        world.RunFrames(3);
        Assert.Equal(["a@0", "b@1"], ran);
    }

    [Fact]
    public void The_running_warning_is_a_framework_line_hidden_while_framework_lines_are_off()
    {
        var sequence = Sequence.Create().AddDelay(1f);
        sequence.Run();
        // Refused because the first run is still going; the line it logs belongs to the framework
        // and stays hidden here.
        sequence.Run();
        sequence.StopNow();
        world.RunUntil(() => !sequence.IsRunning);
        sequence.Stop();
        sequence.StopNow();

        // The log is compared whole, so the lines of the refused start and the idle stops must be
        // absent except for this one warning.
        Assert.Equal([(LogLevel.Warning, "[sequence]: Sequence is not Running")], world.LogLines);
    }

    [Fact]
    public void A_finished_sequence_runs_again_with_the_same_steps()
    {
        var sequence = Sequence.Create().AddAction(Record("a"));
        sequence.Run();
        world.RunUntil(() => !sequence.IsRunning);
        sequence.Run();
        world.RunUntil(() => !sequence.IsRunning);
        // The first run ends in frame 1, and the second start fires its action in that same frame.
        Assert.Equal(["a@0", "a@1"], ran);
    }

    [Fact]
    public void A_throwing_step_ends_the_run_and_the_sequence_is_no_longer_running()
    {
        var sequence = Sequence.Create().AddAction(Record("a")).AddAction(() => throw new InvalidOperationException("step failed")).AddAction(Record("never"));

        sequence.Run();
        world.RunFrames(3);

        Assert.False(sequence.IsRunning);
        Assert.Equal(["a@0"], ran);
        Assert.Contains(world.Logged(LogLevel.Error), line => line.Contains("step failed"));

        // Clear takes out the old steps, the throwing one too. After a failure the same sequence
        // can be filled and started again, here in frame 3.
        sequence.Clear().AddAction(Record("again")).Run();
        Assert.Equal(["a@0", "again@3"], ran);
    }

    [Fact]
    public void A_throwing_routine_or_condition_step_also_ends_the_run()
    {
        var routine = Sequence.Create().AddAction(Failing());
        var condition = Sequence.Create().WaitUntil(() => throw new InvalidOperationException("condition failed"));
        // The routine fails after one frame and the condition when it is first checked. Neither
        // exception may reach the test.
        routine.Run();
        condition.Run();
        world.RunFrames(3);
        Assert.False(routine.IsRunning);
        Assert.False(condition.IsRunning);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    [Fact]
    public void An_endless_run_without_steps_still_gives_every_frame_back()
    {
        var sequence = Sequence.Create();
        // With no step there is nothing to wait for, so a pass that did not give its frame back
        // would hang this call or the frames after it.
        sequence.RunRepeat(-1);
        world.RunFrames(5);
        Assert.True(sequence.IsRunning);
        sequence.StopNow();
        world.RunFrames(2);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void Steps_added_during_the_initial_wait_take_part_and_added_sequences_are_copied_as_they_stand()
    {
        var other = Sequence.Create().AddAction(Record("copied"));
        // Takes over the steps that other has at this moment; the one added to it on the next line
        // stays out.
        var sequence = Sequence.Create().AddSequence(other);
        other.AddAction(Record("not copied"));

        sequence.Run(0.1f);
        // The initial wait of 0.1 s takes 6 frames, and a step added meanwhile still joins the
        // run, one frame after the copied one.
        sequence.AddAction(Record("added while waiting"));
        world.RunFrames(10);

        Assert.Equal(["copied@6", "added while waiting@7"], ran);
    }

    [Fact]
    public void The_starting_constructor_runs_its_step_at_once()
    {
        // No Run call follows, because this constructor starts the sequence itself.
        var sequence = new Sequence(Steps, numberOfRepeat: 2);
        Assert.True(sequence.IsRunning);
        world.RunFrames(5);
        Assert.Equal(["step@0", "step@1"], ran);

        IEnumerator Steps()
        {
            ran.Add("step@" + world.Frame);
            yield return null;
        }
    }

    [Fact]
    public void A_sequence_hosted_on_a_component_stops_with_it_and_is_then_not_running()
    {
        var host = new SceneObject("host").AddComponent<PlainHost>();
        var sequence = Sequence.Create().AddDelay(1f).AddAction(Record("never"));
        // The component carries this run, so destroying its object ends it in the middle of the
        // delay. IsRunning must turn false although the last step was not reached.
        sequence.RunOn(host);
        Assert.True(sequence.IsRunning);

        SceneObject.Destroy(host.SceneObject);
        // Twice the length of the one-second delay, so the action would have fired by now had the
        // run lived on.
        world.RunFrames(120);

        Assert.False(sequence.IsRunning);
        Assert.Empty(ran);
    }

    // A timer first started in play (a cannon's firing) made what its runs take as it was built: its
    // first run, a pass at once and then one each quarter second, allocates nothing, and runs as an
    // unprepared one does.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_prepared_sequence_makes_nothing_at_its_first_run_and_runs_as_any_other(bool prepared)
    {
        var ticks = 0;
        var sequence = Sequence.Create().AddAction(() => ticks++);
        // Given the same initial delay and repeat rate as the RunRepeat call below.
        if (prepared) sequence.Prepare(0f, 0.25f);
        // The executor has run timers before, as in play.
        Sequence.Run(() => { });
        world.RunFrames(5);

        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // figure. The measured span is the starting call with its first pass.
        var before = GC.GetAllocatedBytesForCurrentThread();
        sequence.RunRepeat(-1, 0f, 0.25f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.RunFrames(60);
        sequence.StopNow();

        // Holds both ways: the prepared start allocates not a single byte, and the unprepared one
        // must allocate something.
        Assert.Equal(prepared, allocated == 0);
        // A pass takes one frame plus 15 for the quarter second, so ticks fall 0, 16, 32 and 48
        // frames after the start; the next, at 64, lies beyond the 60 run.
        Assert.Equal(4, ticks);
    }

    /// <summary>
    /// Adds nothing to Component; it gives a run a host that can be destroyed.
    /// </summary>
    private sealed class PlainHost : Component
    {
    }
}
