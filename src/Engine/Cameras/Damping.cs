namespace Quillo.Engine.Cameras;

// Critically damped approach of a value to a moving goal: it arrives in about smoothTime seconds
// without overshooting; the velocity is kept by the caller between frames.
public static class Damping
{
    public static float Approach(float current, float goal, ref float velocity, float smoothTime, float seconds)
    {
        if (!(smoothTime > 0f))
        {
            velocity = 0f;
            return goal;
        }
        if (!(seconds > 0f)) return current;
        var omega = 2f / smoothTime;
        var x = omega * seconds;
        // A close rational fit of e^-x, stable for any step length.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var offset = current - goal;
        var pull = (velocity + omega * offset) * seconds;
        velocity = (velocity - omega * pull) * decay;
        var result = goal + (offset + pull) * decay;
        // Past the goal means the goal was reached within the step.
        if ((goal - current > 0f) == (result > goal))
        {
            velocity = 0f;
            return goal;
        }
        return result;
    }
}
