using System.Numerics;

namespace Quillo.Engine.Drawing;

// Emits particles from its object's position for `duration` seconds of game time (again and
// again when looping): rateOverTime a second plus the bursts at their times. Each particle flies
// at startSpeed within spreadAngle degrees around the object's up direction, lives
// startLifetime seconds, and is tinted startColor times colorOverLife at its age (0 born,
// 1 expiring). Particles are simulated in world space, so they stay behind when the object moves.
public sealed class ParticleEmitter : Drawable
{
    public Sprite? sprite;
    public float duration = 1f;
    public bool looping;
    public bool playOnStart = true;
    public float startLifetime = 1f;
    public float startSpeed = 5f;
    public float startSize = 0.2f;
    public Color startColor = Color.White;
    public ColorGradient? colorOverLife;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public float spreadAngle = 360f;
    public int maxParticles = 1000;
    public int randomSeed;

    private static readonly Comparison<ParticleBurst> byTime = static (a, b) => a.time.CompareTo(b.time);

    private Particle[] particles = [];
    private int count;
    private float playbackTime;
    private float rateCarry;
    private int nextBurst;
    private Random random = new(0);
    // The seed of a random nothing has been drawn from yet: playing that seed starts from it as from a
    // new one, so a new emitter's first play (a splash) makes none.
    private int? untouchedSeed = 0;
    private Rect bounds;

    public override DrawSpace Space => DrawSpace.World;

    public bool IsEmitting { get; private set; }

    // Emitting, or with particles still alive.
    public bool IsPlaying => IsEmitting || count > 0;

    public int ParticleCount => count;

    // Seconds since the current loop started; it stops at duration once a one-shot emitter is done.
    public float Time => playbackTime;

    public void Play()
    {
        if (IsEmitting) return;
        bursts.Sort(byTime);
        if (count == 0 && untouchedSeed != randomSeed)
        {
            random = new Random(randomSeed);
            untouchedSeed = randomSeed;
        }
        IsEmitting = true;
        playbackTime = 0f;
        rateCarry = 0f;
        nextBurst = 0;
    }

    // Stops emitting; particles already out live their lives.
    public void Stop() => IsEmitting = false;

    public void Clear() => count = 0;

    // Emits particles at once, whether or not the emitter plays.
    public void Emit(int number)
    {
        EnsureCapacity();
        var origin = Origin();
        for (var i = 0; i < number && HasRoom(); i++) Spawn(origin);
        UpdateBounds();
    }

    // The particles' room is made as the emitter appears, with the effect that carries it, rather
    // than in its first frame of play.
    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        EnsureCapacity();
    }

    // Makes that room now: an effect copied ahead, switched off, then appears without making it.
    public void MakeRoom() => EnsureCapacity();

    protected internal override void OnStart()
    {
        if (playOnStart) Play();
    }

    protected internal override void OnUpdate() => Step(Hosting.Runtime.Require().Clock.DeltaTime);

    public override bool TryGetBounds(out Rect area)
    {
        area = bounds;
        return true;
    }

    protected internal override void Draw(IDrawSurface surface)
    {
        var shown = sprite ?? Hosting.Runtime.Require().DrawPass.DefaultParticleSprite;
        var aspect = shown.Size.Y > 0f ? shown.Size.X / shown.Size.Y : 1f;
        for (var i = 0; i < count; i++)
        {
            ref var particle = ref particles[i];
            var height = particle.Size;
            var width = height * aspect;
            var quad = new Matrix3x2(width, 0f, 0f, -height, particle.Position.X - width / 2f, particle.Position.Y + height / 2f);
            var age = particle.Age / particle.Lifetime;
            var tint = colorOverLife is null ? startColor : startColor * colorOverLife.Evaluate(age);
            surface.DrawTexture(shown.Texture, shown.Rect, quad, tint);
        }
    }

    private void Step(float seconds)
    {
        Age(seconds);
        if (IsEmitting) EmitDue(seconds);
        UpdateBounds();
    }

    private void Age(float seconds)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            ref var particle = ref particles[i];
            particle.Age += seconds;
            // A tolerance keeps 30 frames of 1/60 s from falling short of half a second.
            if (particle.Age >= particle.Lifetime - 1e-5f)
            {
                particles[i] = particles[--count];
                continue;
            }
            particle.Position += particle.Velocity * seconds;
        }
    }

    private void EmitDue(float seconds)
    {
        EnsureCapacity();
        var origin = Origin();
        var length = Math.Max(duration, 0f);
        var remaining = seconds;
        while (IsEmitting)
        {
            var reached = Math.Min(playbackTime + remaining, length);
            EmitBursts(reached, origin);
            EmitRate(reached - playbackTime, origin);
            remaining -= reached - playbackTime;
            playbackTime = reached;
            if (playbackTime < length) return;
            // A loop of no length would never end; it emits its bursts once, like a one-shot.
            if (!looping || length <= 0f)
            {
                IsEmitting = false;
                return;
            }
            playbackTime = 0f;
            nextBurst = 0;
            if (remaining <= 0f) return;
        }
    }

    private void EmitBursts(float upTo, Vector2 origin)
    {
        while (nextBurst < bursts.Count && bursts[nextBurst].time <= upTo)
        {
            var burst = bursts[nextBurst++];
            for (var i = 0; i < burst.count && HasRoom(); i++) Spawn(origin);
        }
    }

    private void EmitRate(float seconds, Vector2 origin)
    {
        rateCarry += Math.Max(rateOverTime, 0f) * Math.Max(seconds, 0f);
        while (rateCarry >= 1f)
        {
            rateCarry -= 1f;
            if (HasRoom()) Spawn(origin);
        }
    }

    private void Spawn(Vector2 origin)
    {
        var up = Transform.Up;
        untouchedSeed = null;
        var spread = (float)(random.NextDouble() - 0.5) * spreadAngle * (MathF.PI / 180f);
        var direction = Vector2.Transform(new Vector2(up.X, up.Y), Matrix3x2.CreateRotation(spread));
        particles[count++] = new Particle
        {
            Position = origin,
            Velocity = direction * startSpeed,
            Lifetime = Math.Max(startLifetime, 1e-4f),
            Size = startSize,
        };
    }

    private int Limit => Math.Max(maxParticles, 0);

    // Room for as many particles as can be alive at once (a lifetime of the rate, with a frame to
    // spare, and the bursts of as many loops as a lifetime spans), up to maxParticles: a splash of
    // 24 needs no room for a thousand.
    private void EnsureCapacity()
    {
        var limit = Limit;
        if (particles.Length > limit)
        {
            Array.Resize(ref particles, limit);
            count = Math.Min(count, limit);
            return;
        }
        var wanted = ExpectedAlive(limit);
        if (particles.Length < wanted) Array.Resize(ref particles, wanted);
    }

    private int ExpectedAlive(int limit)
    {
        var lifetime = Math.Max(startLifetime, 1e-4f);
        var burstCount = 0d;
        foreach (var burst in bursts) burstCount += Math.Max(burst.count, 0);
        var loops = looping && duration > 0f ? Math.Ceiling(lifetime / duration) + 1d : 1d;
        var fromRate = Math.Max(rateOverTime, 0f) * (lifetime + RateMarginSeconds) + 2d;
        return (int)Math.Min(fromRate + burstCount * loops, limit);
    }

    private const float RateMarginSeconds = 0.1f;

    // More due than room made: the room doubles, up to maxParticles, so no particle is lost below it.
    private bool HasRoom()
    {
        if (count < particles.Length) return true;
        var limit = Limit;
        if (particles.Length >= limit) return false;
        Array.Resize(ref particles, Math.Min(limit, Math.Max(8, particles.Length * 2)));
        return true;
    }

    private Vector2 Origin()
    {
        var position = Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    private void UpdateBounds()
    {
        if (count == 0)
        {
            bounds = new Rect(Origin().X, Origin().Y, 0f, 0f);
            return;
        }
        var min = particles[0].Position;
        var max = min;
        var largest = 0f;
        for (var i = 0; i < count; i++)
        {
            min = Vector2.Min(min, particles[i].Position);
            max = Vector2.Max(max, particles[i].Position);
            largest = Math.Max(largest, particles[i].Size);
        }
        var margin = new Vector2(largest);
        bounds = Rect.FromMinMax(min - margin, max + margin);
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }
}
