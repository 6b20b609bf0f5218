using Quillo.Engine.Scene;

namespace Quillo.Engine.Cameras;

// Makes the camera of the CameraFollow on the same object look ahead of the targets' horizontal
// motion: moving right it shifts right by rightFocus of the view's half width, moving left it
// shifts left by leftFocus of it; the shift changes over about transitionSmoothness seconds.
public sealed class ForwardFocus : Component
{
    // Slower targets keep the direction they had, so a swing's turning point does not flip the view.
    public const float TurnSpeed = 0.1f;

    public float leftFocus = 0.25f;
    public float rightFocus = 0.25f;
    public float transitionSmoothness = 0.5f;

    private int direction;
    private float shift;
    private float shiftVelocity;

    // The current shift of the view, in world units.
    public float Shift => shift;

    internal float Advance(float targetsVelocityX, float halfWidth, float seconds)
    {
        Turn(targetsVelocityX);
        shift = Damping.Approach(shift, Goal(halfWidth), ref shiftVelocity, transitionSmoothness, seconds);
        return shift;
    }

    internal float Settle(float targetsVelocityX, float halfWidth)
    {
        Turn(targetsVelocityX);
        shift = Goal(halfWidth);
        shiftVelocity = 0f;
        return shift;
    }

    private void Turn(float velocityX)
    {
        if (velocityX > TurnSpeed) direction = 1;
        else if (velocityX < -TurnSpeed) direction = -1;
    }

    private float Goal(float halfWidth) => direction switch
    {
        > 0 => rightFocus * halfWidth,
        < 0 => -leftFocus * halfWidth,
        _ => 0f,
    };
}
