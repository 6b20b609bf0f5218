using BenchmarkDotNet.Attributes;
using Quillo.Engine.Drawing;
using Quillo.Game.Autoplay;
using GameMode = LevelsManager.GameMode;

namespace Quillo.Bench;

// One headless frame of the longest authored level (the one whose stored plan takes the most frames):
// physics, the gameplay's components and drawing to the recorder, with the player hanging on a target
// halfway through the level (its plan played up to the press of its middle swing, and held). The
// Allocated column is the managed memory one steady frame allocates.
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private const int SettleFrames = 240;

    private AutoplayWorld world = null!;
    private readonly DrawRecorder recorder = new();

    public static (GameMode Mode, int Level, AutoplayPlan Plan) Longest()
    {
        var plans = new List<AutoplayPlan>();
        foreach (var (mode, count) in new[] { (GameMode.Normal, 40), (GameMode.Challenge, 20) })
        {
            for (var level = 1; level <= count; level++)
            {
                if (AutoplayPlan.Load(mode, level) is { } plan) plans.Add(plan);
            }
        }
        var longest = plans.MaxBy(plan => plan.FinishFrame) ?? throw new InvalidOperationException("no stored autoplay plan to play");
        return (longest.Mode, longest.Level, longest);
    }

    [GlobalSetup]
    public void Setup()
    {
        var (mode, level, plan) = Longest();
        world = new AutoplayWorld();
        var middle = plan.Swings[plan.Swings.Count / 2];
        var held = plan.Swings.Take(plan.Swings.Count / 2).Append(middle with { Release = null }).ToList();
        // Plays the first half of the plan and holds on at its middle swing.
        AutoplayRunner.Play(world, mode, level, held, middle.Press + 1, stopAtDeath: false, keepFrames: false);
        for (var i = 0; i < SettleFrames; i++) OneFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void OneFrame()
    {
        recorder.BeginFrame();
        world.Host.Runtime.RunFrame(world.Host.FrameSeconds, recorder);
        recorder.EndFrame();
    }
}
