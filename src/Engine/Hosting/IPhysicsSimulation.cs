namespace Quillo.Engine.Hosting;

// The physics world stepped after the components' physics-step callbacks, once per step.
public interface IPhysicsSimulation
{
    void Step(float seconds);
}
