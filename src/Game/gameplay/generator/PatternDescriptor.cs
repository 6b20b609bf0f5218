using Quillo.Engine.Scene;

namespace Tolvar.Services.GameTools.LevelGenerator;

// The base of every pattern of the level generator; the next pattern goes at its end point.
public abstract class PatternDescriptor : Component
{
    public Transform? endPoint;

    public Transform? EndPoint => endPoint;

    public abstract void AfterSpawn();

    public abstract void BeforeDespawn();
}
