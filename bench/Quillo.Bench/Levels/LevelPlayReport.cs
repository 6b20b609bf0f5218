using System.Diagnostics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Game.Autoplay;
using Tolvar.Services.ExternalServices.Analytics;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Bench.Levels;

// What a player feels of a whole level: each headless frame timed and its managed allocations
// counted, from the level's start through its finish to the end screen, drawing included. Plays the
// longest stored Normal and Challenge plans, and a race against four shipped ghosts in which the
// player waits for the last ghost to arrive; each several times, the first play as warm-up. Frames
// come at the game's pace, one each 1/60 s of wall time as in a window synced to its display, so the
// work the game hands to workers (saves, the race's ghost files) has the time between frames it has
// in play.
public static class LevelPlayReport
{
    private static readonly TimeSpan FramePeriod = TimeSpan.FromSeconds(AutoplayWorld.FrameSeconds);
    public const string Flag = "--levels";
    private const int DefaultPlays = 4;
    private const int EndScreenFrames = 600;
    // The end screen's first frame builds the page; the few after it carry the work put off from it
    // (the level's achievement report, the prize grant), so they are measured apart from the rest.
    private const int EndNextFrames = 5;
    private const int RaceFrames = 60 * 120;

    // The game's own log lines are kept off the console while it plays. `only` names the cases to
    // play (a word of their name: "normal", "challenge", "race"; all when empty); `plays` counts the
    // warm-up play.
    public static void Run(TextWriter output, IReadOnlyCollection<string>? only = null, int plays = DefaultPlays)
    {
        var (standard, errors) = (Console.Out, Console.Error);
        var report = new StringWriter();
        report.WriteLine("Whole levels, headless, drawing to the recorder (frame times in microseconds):");
        report.WriteLine(TieringWorkerLine());
        report.WriteLine($"{"level",-16} {"frames",7} {"p50",8} {"p99",8} {"start",9} {"worst in play",13} {"at",-22} {"end screen",10} {"end next",9} {"B/steady frame",15} {"allocating",11} {"B/frame max",12} {"analytics",9} {"play >1 ms",10} {"GCs",5}");
        try
        {
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            bool Wanted(GameMode mode) => only is null || only.Count == 0 || only.Any(word => mode.ToString().Equals(word, StringComparison.OrdinalIgnoreCase));
            plays = Math.Max(2, plays);
            if (Wanted(GameMode.Normal)) Report(report, Longest(GameMode.Normal), plays);
            if (Wanted(GameMode.Challenge)) Report(report, Longest(GameMode.Challenge), plays);
            if (Wanted(GameMode.Race)) Report(report, new Case("Race 1, 4 ghosts", GameMode.Race, 1, []), plays);
        }
        finally
        {
            Console.SetOut(standard);
            Console.SetError(errors);
        }
        output.Write(report.ToString());
    }

    // The runtime's tiering worker, which the game's launch profile keeps for the whole run: where it
    // ends after its default 4 s idle, the frames that start it again are not the game's as it is played.
    private static string TieringWorkerLine()
    {
        const string Variable = "DOTNET_TC_BackgroundWorkerTimeoutMs";
        return Environment.GetEnvironmentVariable(Variable) switch
        {
            null => $"(the runtime's tiering worker ends after 4 s idle and starts again in play: {Variable} is not set, as `dotnet run` sets it from the launch profile)",
            var timeout when timeout.Equals("FFFFFFFF", StringComparison.OrdinalIgnoreCase) => $"(the runtime's tiering worker is kept for the whole run: {Variable}={timeout})",
            var timeout => $"(the runtime's tiering worker ends after 0x{timeout} ms idle: {Variable}={timeout})",
        };
    }

    private sealed record Case(string Name, GameMode Mode, int Level, IReadOnlyList<AutoplaySwing> Swings);

    private static Case Longest(GameMode mode)
    {
        var plans = new List<AutoplayPlan>();
        for (var level = 1; level <= 60; level++)
        {
            if (AutoplayPlan.Load(mode, level) is { } plan) plans.Add(plan);
        }
        var longest = plans.MaxBy(plan => plan.FinishFrame) ?? throw new InvalidOperationException($"no stored {mode} plan");
        return new Case($"{mode} {longest.Level}", mode, longest.Level, longest.Swings);
    }

    private static void Report(TextWriter output, Case level, int plays)
    {
        var runs = new List<Frames>();
        // One recorder for every play: its command lists grow to a level's longest frame in the
        // warm-up play, so the measured plays count the game's allocations, not the recorder's.
        var recorder = new DrawRecorder();
        for (var play = 0; play < plays; play++)
        {
            var frames = Play(level, recorder);
            if (play > 0) runs.Add(frames);
        }
        var times = runs.SelectMany(run => run.Micros).Order().ToArray();
        var inPlay = runs.SelectMany(run => run.Micros.Select((micros, frame) => (micros, frame, run.Events[frame], run.Collections[frame], run.Compiled[frame])))
            .Where(entry => IsPlay(entry.Item3)).ToList();
        var worst = inPlay.Count == 0 ? default : inPlay.MaxBy(entry => entry.micros);
        // What else ran in the worst frame: a collection, or code compiled by the JIT.
        var worstBesides = (worst.Item4 > 0 ? " gc" : "") + (worst.Item5 > 0 ? $" jit{worst.Item5}" : "");
        var start = runs.Max(run => run.Micros[0]);
        var endScreen = runs.Max(run => run.Events.IndexOf("end screen") is var at and >= 0 ? run.Micros[at] : 0);
        var endNext = runs.Max(run => run.Micros.Where((_, frame) => run.Events[frame] == "end next").DefaultIfEmpty(0).Max());
        var steady = runs.SelectMany(run => run.Bytes.Where((_, frame) => run.Events[frame] == "")).ToArray();
        var allocating = runs.Sum(run => run.Bytes.Count(bytes => bytes > 0)) / runs.Count;
        output.WriteLine(
            $"{level.Name,-16} {runs[0].Micros.Count,7} {Percentile(times, 0.5),8:0.0} {Percentile(times, 0.99),8:0.0} {start,9:0.0} {worst.micros,13:0.0} {(worst.Item3 == "" ? "play" : worst.Item3) + "@" + worst.frame + worstBesides,-22} {endScreen,10:0.0} {endNext,9:0.0} " +
            $"{(steady.Length == 0 ? 0 : steady.Average()),15:0.0} {allocating,11} {runs.Max(run => run.Bytes.Max()),12} {runs.Sum(run => run.Events.Count(happened => happened == "analytics")) / runs.Count,9} " +
            $"{inPlay.Count(entry => entry.micros > 1000) / (double)runs.Count,10:0.0} {runs.Sum(run => run.Collections.Sum()) / (double)runs.Count,5:0.0}");
        ListSlowFrames(output, runs);
        // Threads the process started during play: most start from the game's thread (work handed to
        // the thread pool, the runtime's own workers), and the frame waits for them to start.
        var started = runs.Sum(run => run.Usage.Where((_, frame) => IsPlay(run.Events[frame])).Sum(usage => Math.Max(usage.Threads, 0)));
        output.WriteLine($"  threads started in play frames: {started / (double)runs.Count:0.0} a play");
        var work = Percentile(runs.SelectMany(run => run.Usage.Select(usage => usage.CpuMicros)).Order().ToArray(), 0.5);
        ReportMachine(output, runs[0].Micros.Count, work);
    }

    // The same number of frames at the same pace, each spinning through the level's median CPU time
    // and nothing else: the frames of these over 1 ms are what the machine alone costs.
    private static void ReportMachine(TextWriter output, int frameCount, double workMicros)
    {
        using var threadUsage = new ThreadUsage.Reader();
        var pace = new Stopwatch();
        var watch = new Stopwatch();
        var slow = new List<(double Micros, ThreadUsage Usage)>();
        for (var frame = 0; frame < frameCount; frame++)
        {
            WaitForFrameTime(pace);
            pace.Restart();
            var before = threadUsage.Now();
            watch.Restart();
            while (ThreadUsage.CpuMicrosNow() - before.CpuMicros < workMicros) { }
            watch.Stop();
            if (watch.Elapsed.TotalMicroseconds > SlowMicros) slow.Add((watch.Elapsed.TotalMicroseconds, threadUsage.Now() - before));
        }
        var queued = slow.Count(entry => entry.Usage.CpuMicros + entry.Usage.QueuedMicros > SlowMicros);
        output.WriteLine($"  the machine alone, {frameCount} frames of {workMicros:0} µs of CPU each: {slow.Count} over 1 ms ({queued} waited for a CPU), the worst {(slow.Count == 0 ? 0 : slow.Max(entry => entry.Micros)):0} µs");
    }

    // The level's start (with the frames that build it before the player spawns) and the end
    // screen's first frame build what they show; every frame from the spawn to the end screen is
    // play, the finish included.
    private static bool IsPlay(string happened) => happened is not ("start" or "building" or "end screen" or "end next" or "after end");

    // Frames listed when over 1 ms: play, and the end screen's first frames.
    private static bool IsListed(string happened) => IsPlay(happened) || happened is "end screen" or "end next";

    private const double SlowMicros = 1000;
    private const int SlowFramesListed = 24;

    // The play frames and the end screen's first frames over 1 ms, with what the runtime and the kernel
    // saw in them: the thread's CPU time against the wall time tells the frame's own work from the time
    // the thread did not run. Those that worked longest come first.
    private static void ListSlowFrames(TextWriter output, List<Frames> runs)
    {
        var slow = runs.SelectMany((run, play) => run.Micros.Select((micros, frame) => (run, play, frame, micros)))
            .Where(entry => entry.micros > SlowMicros && IsListed(entry.run.Events[entry.frame])).ToList();
        if (slow.Count == 0) return;
        output.WriteLine("  (CPU, queued: µs the thread ran and waited for a CPU; waits, preempted: times it gave the CPU up or had it taken; threads: change in the process's threads; jit: methods compiled, here on the game's thread; bytes: managed memory the frame allocated)");
        output.WriteLine($"  {"play",4} {"frame",6} {"event",-10} {"wall",6} {"CPU",6} {"queued",6} {"waits",5} {"preempted",9} {"faults",6} {"threads",7} {"jit here",8} {"jit all",7} {"GC pause",8} {"locks",5} {"bytes",8}");
        foreach (var (run, play, frame, micros) in slow.OrderByDescending(entry => entry.run.Usage[entry.frame].CpuMicros).Take(SlowFramesListed))
        {
            var usage = run.Usage[frame];
            output.WriteLine(
                $"  {play + 1,4} {frame,6} {(run.Events[frame] == "" ? "play" : run.Events[frame]),-10} {micros,6:0} {usage.CpuMicros,6:0} {usage.QueuedMicros,6:0} {usage.Waits,5} {usage.Preemptions,9} {usage.PageFaults,6} {usage.Threads,7} " +
                $"{run.CompiledHere[frame],8} {run.Compiled[frame],7} {run.PausedMicros[frame],8:0} {run.Contentions[frame],5} {run.Bytes[frame],8}");
        }
        if (slow.Count > SlowFramesListed) output.WriteLine($"  ... and {slow.Count - SlowFramesListed} more");
        var working = slow.Count(entry => entry.run.Usage[entry.frame].CpuMicros > SlowMicros);
        var queued = slow.Count(entry => entry.run.Usage[entry.frame] is { CpuMicros: <= SlowMicros } usage && usage.CpuMicros + usage.QueuedMicros > SlowMicros);
        output.WriteLine($"  of {slow.Count / (double)runs.Count:0.0} such frames a play, {working / (double)runs.Count:0.0} ran over 1 ms of CPU, {queued / (double)runs.Count:0.0} waited for a CPU, and the rest did neither (the thread waited on something, see waits, or the virtual machine's CPU was not run)");
    }

    private sealed class Frames
    {
        public readonly List<double> Micros = new();
        public readonly List<long> Bytes = new();
        public readonly List<string> Events = new();
        // Collections (any generation) and methods compiled by the JIT during each frame.
        public readonly List<int> Collections = new();
        public readonly List<long> Compiled = new();
        // Of those methods, the ones compiled on the game's own thread, which the frame waited for
        // (the rest are the runtime's background recompiles of hot methods); the time the runtime
        // held every thread for collections; locks the frame waited for; what the kernel counted.
        public readonly List<long> CompiledHere = new();
        public readonly List<double> PausedMicros = new();
        public readonly List<long> Contentions = new();
        public readonly List<ThreadUsage> Usage = new();
    }

    // The frames of one play; each is marked with what happened in it besides play (start, the level
    // still being built before its player spawns, spawn, death, the player appearing again at the spawn
    // point, finish, an analytics event handed to the stand-ins of the analytics SDKs, end screen), so
    // steady frames can be told apart. A death is told by the player losing its grip for the spawn
    // effect, as a race counts none. An analytics event reaches its SDKs one or two frames after the
    // start, death or finish that sent it, through routines that wait for the hub and for each SDK,
    // with a copy of its parameters for each; the stand-ins then write it to the event log.
    private static Frames Play(Case level, DrawRecorder recorder)
    {
        var analyticsWritten = false;
        void OnWritten(LogLevel level, string message) => analyticsWritten |= level == LogLevel.Log && message.StartsWith(AnalyticsEventLog.LinePrefix, StringComparison.Ordinal);
        EngineLog.Written += OnWritten;
        try
        {
            return Play(level, recorder, () =>
            {
                var written = analyticsWritten;
                analyticsWritten = false;
                return written;
            });
        }
        finally
        {
            EngineLog.Written -= OnWritten;
        }
    }

    private static Frames Play(Case level, DrawRecorder recorder, Func<bool> deliveredAnalytics)
    {
        using var world = new AutoplayWorld();
        world.Host.Surface = recorder;
        var inputs = AutoplayRunner.Schedule(level.Swings);
        var frames = new Frames();
        var watch = new Stopwatch();
        var pace = new Stopwatch();
        using var threadUsage = new ThreadUsage.Reader();
        world.StartLevel(level.Mode, level.Level);
        var endScreen = world.Hub.uiManager!.endGameCanvas!;
        var next = 0;
        var endFrames = -1;
        PlayerController? player = null;
        var deaths = 0;
        var wasFinished = false;
        var couldGrab = false;
        for (var frame = 0; frame < RaceFrames && endFrames < EndScreenFrames; frame++)
        {
            while (next < inputs.Count && inputs[next].Frame <= frame)
            {
                if (inputs[next].Press) world.Host.Input.Press(AutoplayRunner.PressPoint);
                else world.Host.Input.Release(AutoplayRunner.PressPoint);
                next++;
            }
            WaitForFrameTime(pace);
            pace.Restart();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var compiledHere = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var paused = GC.GetTotalPauseDuration();
            var contentions = Monitor.LockContentionCount;
            var usage = threadUsage.Now();
            watch.Restart();
            recorder.BeginFrame();
            world.Host.RunFrame();
            recorder.EndFrame();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames.Usage.Add(threadUsage.Now() - usage);
            frames.CompiledHere.Add(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledHere);
            frames.PausedMicros.Add((GC.GetTotalPauseDuration() - paused).TotalMicroseconds);
            frames.Contentions.Add(Monitor.LockContentionCount - contentions);
            frames.Collections.Add(GC.CollectionCount(0) - collections);
            frames.Compiled.Add(System.Runtime.JitInfo.GetCompiledMethodCount() - compiled);
            var current = PlayerController.player;
            var analytics = deliveredAnalytics();
            var happened = frame == 0 ? "start" : current is null ? "building" : "";
            if (current != player) happened = player is null ? "spawn" : "respawn";
            var canGrab = current is { IsDestroyed: false, canGrap: true };
            if (current == player && happened == "" && canGrab != couldGrab) happened = canGrab ? "appear" : "death";
            couldGrab = canGrab;
            if (current is { IsDestroyed: false } && current.deathCount > deaths)
            {
                deaths = current.deathCount;
                happened = "death";
            }
            if (current is { IsDestroyed: false, finished: true } && !wasFinished) happened = "finish";
            wasFinished = current is { IsDestroyed: false, finished: true };
            player = current;
            if (endFrames < 0 && endScreen.ActiveInHierarchy)
            {
                endFrames = 0;
                happened = "end screen";
            }
            else if (endFrames >= 0)
            {
                endFrames++;
                happened = endFrames <= EndNextFrames ? "end next" : "after end";
            }
            if (analytics && happened == "") happened = "analytics";
            frames.Micros.Add(watch.Elapsed.TotalMicroseconds);
            frames.Bytes.Add(bytes);
            frames.Events.Add(happened);
        }
        return frames;
    }

    // Sleeps through most of what is left of the frame's period and spins the rest, as a sleep alone
    // overshoots by a millisecond or more.
    private static void WaitForFrameTime(Stopwatch pace)
    {
        if (!pace.IsRunning) return;
        var left = FramePeriod - pace.Elapsed;
        if (left > TimeSpan.FromMilliseconds(2)) Thread.Sleep(left - TimeSpan.FromMilliseconds(1.5));
        while (pace.Elapsed < FramePeriod) Thread.SpinWait(20);
    }

    private static double Percentile(double[] sorted, double fraction) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];
}
