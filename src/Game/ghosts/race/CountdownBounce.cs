using System.Numerics;
using Quillo.Engine.Scene;
using Time = Quillo.Engine.Time.Time;

// The race countdown's bounce: each number grows its panel by a factor and shrinks it back, each
// way in the same real-time seconds, one value a frame along a straight line and ending on
// exactly the panel's scale. It lives on the panel and is played again for each number, so the
// countdown makes nothing as it counts.
public sealed class CountdownBounce : Component
{
    private enum Phase
    {
        Still,
        Growing,
        Shrinking,
    }

    private Phase phase;
    private float rest;
    private float peak;
    private float seconds;
    private double timer;
    private double lastTime;

    public bool IsBouncing => phase != Phase.Still;

    // The panel's scale now is the one it comes back to.
    public void Play(float factor, float wayDuration)
    {
        rest = Transform.LocalScale.X;
        peak = rest * factor;
        seconds = wayDuration;
        Begin(Phase.Growing);
    }

    protected override void OnUpdate()
    {
        if (phase == Phase.Still) return;
        var now = Time.RealtimeSinceStartupAsDouble;
        timer += now - lastTime;
        lastTime = now;
        if (timer < seconds)
        {
            Step();
            return;
        }
        if (phase == Phase.Growing)
        {
            SetScale(peak);
            Begin(Phase.Shrinking);
            return;
        }
        SetScale(rest);
        phase = Phase.Still;
    }

    private void Begin(Phase next)
    {
        phase = next;
        timer = 0.0;
        lastTime = Time.RealtimeSinceStartupAsDouble;
        Step();
    }

    private void Step()
    {
        var (from, to) = phase == Phase.Growing ? (rest, peak) : (peak, rest);
        SetScale(from + (float)(timer / seconds) * (to - from));
    }

    private void SetScale(float value) => Transform.LocalScale = new Vector3(value, value, value);
}
