using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;

// An effect played once (the spawn puff, the finish confetti): its object goes away when its
// particles are all gone.
public sealed class OneShotEffect : Component
{
    private ParticleEmitter? emitter;

    protected override void OnStart() => emitter = GetComponentInChildren<ParticleEmitter>();

    protected override void OnUpdate()
    {
        if (emitter is null || !emitter.IsPlaying) Destroy(SceneObject);
    }
}
