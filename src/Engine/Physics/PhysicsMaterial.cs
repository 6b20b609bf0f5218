using System.Text.Json;
using Quillo.Engine.Logging;
using Quillo.Engine.Resources;

namespace Quillo.Engine.Physics;

// Surface values of colliders: friction and bounciness. One material is shared by every collider that
// uses it, so changing it changes them all; copy it first to change one collider alone. Content refers
// to a ".physicsMaterial" file, { "friction": 0.4, "bounciness": 0 }, like any other asset.
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.4f;

    public static ResourceLoader Loader { get; } = new(typeof(PhysicsMaterial), [".physicsMaterial"], static (file, path, _) => Load(file, path));

    private float friction = DefaultFriction;
    private float bounciness;

    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public PhysicsMaterial(PhysicsMaterial source)
    {
        Name = source.Name;
        friction = source.friction;
        bounciness = source.bounciness;
    }

    public string Name { get; set; } = "";

    public float Friction
    {
        get => friction;
        set
        {
            friction = Sanitize(value);
            Version++;
        }
    }

    // Share of the approach speed a hit gives back: 0 none, 1 all; above 1 a hit adds speed (bumpers).
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Sanitize(value);
            Version++;
        }
    }

    // Grows with every change, so colliders using the material notice and take the new values.
    internal int Version { get; private set; }

    public override string ToString() => $"{Name} (friction {friction}, bounciness {bounciness})";

    private static PhysicsMaterial? Load(string file, string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            EngineLog.Error($"physics material '{path}' is not a JSON object");
            return null;
        }
        var material = new PhysicsMaterial { Name = path[(path.LastIndexOf('/') + 1)..] };
        if (root.TryGetProperty("friction", out var friction) && friction.TryGetSingle(out var f)) material.Friction = f;
        if (root.TryGetProperty("bounciness", out var bounciness) && bounciness.TryGetSingle(out var b)) material.Bounciness = b;
        return material;
    }

    private static float Sanitize(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}
