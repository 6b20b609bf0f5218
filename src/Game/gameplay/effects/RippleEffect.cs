using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;

// Water ripples on a sprite: a small ring of drops, each a point of the sprite and the time since it
// fell, handed every frame to the sprite's material, whose shader draws rings spreading from a wave
// profile. Drops fall at random at a steady interval, and where bodies hit, enter or stay in the water.
public sealed class RippleEffect : ScreenEffect
{
    public const int GradientWidth = 2048;

    // A point of the sprite's unit square and the seconds since the drop fell there.
    public sealed class Droplet
    {
        // A new droplet fell long ago: the shader shows nothing for it.
        public const float LongGone = 1000f;

        public Vector2 position;
        public float time = LongGone;

        public void Reset() => Reset(new Vector2(EngineRandom.Value, EngineRandom.Value));

        public void Reset(Vector2 position)
        {
            this.position = position;
            time = 0f;
        }

        public void Update() => time += Time.DeltaTime;

        public Vector4 MakeShaderParameter(float aspect) => new(position.X * aspect, position.Y, time, 0f);
    }

    public int maxNbOfRiples = 3;
    public Curve waveform = DefaultWaveform();
    public float refractionStrength = 0.5f;
    public Color reflectionColor = Color.FromFloats(0.5f, 0.5f, 0.5f, 1f);
    public float reflectionStrength = 0.7f;
    public float waveSpeed = 1.25f;
    public float dropInterval;
    public bool RippleOnCollide;
    public bool RippleOnTrigger;
    public bool RippleOnCollideStay;
    public float RippleOnCollideStayCooldown = 0.1f;
    public float rippleOnClollideStayWaitingTime;
    public bool RippleOnTriggerStay;
    public float RippleOnTriggerStayCooldown = 0.1f;
    public float rippleOnTriggerStayWaitingTime;
    public bool splashOnEnter;
    public SceneObject? SplashEnterTemplate;
    public bool splashOnExit;
    public SceneObject? SplashExitTemplate;
    public Shader? shader;
    public Droplet[] droplets = [];
    public Texture? gradTexture;
    public float timer;
    public int dropCount;
    public SpriteRenderer? sr;

    private Vector4[] dropParameters = [];

    // The entry splash copied ahead, switched off, and the template it was copied from: copying it
    // in the frame a body falls in made that frame's allocations.
    private SceneObject? preparedSplash;
    private SceneObject? preparedSplashFrom;

    public float RefractionStrength => refractionStrength;

    // Which groups of values the editor shows.
    public bool EnableCollisionVars => RippleOnCollide || RippleOnTrigger;
    public bool EnablePermanentCollisionVars => RippleOnCollide && RippleOnCollideStay;
    public bool EnablePermanentTriggerVars => RippleOnTrigger && RippleOnTriggerStay;

    public static Curve DefaultWaveform() => new(
        new CurveKey(0f, 0.5f), new CurveKey(0.05f, 1f), new CurveKey(0.15f, 0.1f), new CurveKey(0.25f, 0.8f),
        new CurveKey(0.35f, 0.3f), new CurveKey(0.45f, 0.6f), new CurveKey(0.55f, 0.4f), new CurveKey(0.65f, 0.55f),
        new CurveKey(0.75f, 0.46f), new CurveKey(0.85f, 0.52f), new CurveKey(0.99f, 0.5f));

    public void Emit() => Emit(new Vector2(EngineRandom.Value, EngineRandom.Value));

    // The ring reuses the oldest drop.
    public void Emit(Vector2 position)
    {
        if (droplets.Length == 0) return;
        var slot = dropCount % droplets.Length;
        dropCount++;
        droplets[slot].Reset(position);
    }

    // The point of the sprite under a world position (the sprite's pivot at its centre).
    public void EmitOnEnter(Vector2 worldPoint)
    {
        if (sr?.sprite is not { } sprite) return;
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, 0f));
        var size = sprite.Size;
        Emit(new Vector2((local.X / (size.X / 2f) + 1f) / 2f, (local.Y / (size.Y / 2f) + 1f) / 2f));
    }

    protected override void OnCreated()
    {
        droplets = new Droplet[Math.Max(0, maxNbOfRiples)];
        for (var i = 0; i < droplets.Length; i++) droplets[i] = new Droplet();
        dropParameters = new Vector4[droplets.Length];
        gradTexture = MakeGradient(waveform);
        sr = GetComponent<SpriteRenderer>();
        var spriteColor = sr?.color ?? Color.White;
        reflectionColor = reflectionColor with { A = spriteColor.A };
        material = new Material(shader, "Ripple");
        material.SetTexture("_GradTex", gradTexture);
        material.SetColor("_Color", spriteColor);
        if (sr is not null) sr.sharedMaterial = material;
        HandParameters();
    }

    // The first entry splash waits from the start.
    protected override void OnStart() => PrepareSplash();

    // One copy of the entry splash waits at a time; after a splash, the next is made at a quieter
    // moment than the one a body falls in (the player's next spawn asks for it).
    public void PrepareSplash()
    {
        if (!splashOnEnter || SplashEnterTemplate is not { } template) return;
        if (preparedSplash is { IsDestroyed: false } && preparedSplashFrom == template) return;
        if (preparedSplash is { IsDestroyed: false } other) Destroy(other);
        preparedSplash = SceneObject.InstantiateInactive(template);
        preparedSplashFrom = template;
        foreach (var emitter in preparedSplash.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) emitter.MakeRoom();
    }

    protected override void OnUpdate()
    {
        var frame = Time.DeltaTime;
        if (dropInterval > 0f)
        {
            timer += frame;
            while (timer > dropInterval)
            {
                Emit();
                timer -= dropInterval;
            }
        }
        // Both waits run down whether or not continuing contacts drop too: a first contact sets them as
        // well, and a wait that never ran down would keep the water still after its first entry.
        if (rippleOnClollideStayWaitingTime > 0f) rippleOnClollideStayWaitingTime -= frame;
        if (rippleOnTriggerStayWaitingTime > 0f) rippleOnTriggerStayWaitingTime -= frame;
        foreach (var droplet in droplets) droplet.Update();
        HandParameters();
    }

    protected override void OnCollisionEnter(Contact contact) => OnCollide(FirstPoint(contact), contact.SceneObject, contact.Body, isFirstContact: true);

    protected override void OnCollisionStay(Contact contact) => OnCollide(FirstPoint(contact), contact.SceneObject, contact.Body, isFirstContact: false);

    protected override void OnTriggerEnter(Collider other) => OnTrigger(other.SceneObject, other.AttachedBody, isFirstContact: true);

    protected override void OnTriggerStay(Collider other) => OnTrigger(other.SceneObject, other.AttachedBody, isFirstContact: false);

    internal void OnCollide(Vector2? point, SceneObject other, Body? otherBody, bool isFirstContact)
    {
        if (!RippleOnCollide || (!isFirstContact && !RippleOnCollideStay) || rippleOnClollideStayWaitingTime > 0f) return;
        rippleOnClollideStayWaitingTime = RippleOnCollideStayCooldown;
        if (point is not { } at) return;
        EmitOnEnter(at);
        if (otherBody is null) return;
        Splash(other.Transform.Position, isFirstContact, -otherBody.Velocity);
    }

    internal void OnTrigger(SceneObject other, Body? otherBody, bool isFirstContact)
    {
        if (!RippleOnTrigger || (!isFirstContact && !RippleOnTriggerStay) || rippleOnTriggerStayWaitingTime > 0f) return;
        rippleOnTriggerStayWaitingTime = RippleOnTriggerStayCooldown;
        var position = other.Transform.Position;
        EmitOnEnter(new Vector2(position.X, position.Y));
        if (otherBody is null) return;
        Splash(position, isFirstContact, -otherBody.Velocity);
    }

    private void Splash(Vector3 position, bool isFirstContact, Vector2 velocity)
    {
        var template = splashOnEnter && isFirstContact && SplashEnterTemplate is not null ? SplashEnterTemplate
            : splashOnExit && !isFirstContact && SplashExitTemplate is not null ? SplashExitTemplate
            : null;
        if (template is null) return;
        var splash = TakeSplash(template, new Vector3(position.X, position.Y, 0f));
        var up = velocity * (isFirstContact ? -1f : 1f);
        // A body at rest gives no direction: the splash stays upright.
        if (up.LengthSquared() > 1e-8f) splash.Transform.Up = new Vector3(up, 0f);
    }

    // The waiting copy of this template, switched on and then placed as a new copy is (it wakes, then
    // moves); else a new one.
    private SceneObject TakeSplash(SceneObject template, Vector3 at)
    {
        var prepared = preparedSplash;
        if (prepared is null || prepared.IsDestroyed || preparedSplashFrom != template || !template.ActiveSelf)
            return Instantiate(template, at, Quaternion.Identity);
        preparedSplash = null;
        prepared.SetActive(true);
        prepared.Transform.Position = at;
        prepared.Transform.Rotation = Quaternion.Identity;
        return prepared;
    }

    private void HandParameters()
    {
        if (material is null) return;
        for (var i = 0; i < droplets.Length; i++) dropParameters[i] = droplets[i].MakeShaderParameter(1f);
        material.SetVectorArray("_Drops", dropParameters);
        material.SetColor("_Reflection", reflectionColor);
        material.SetVector("_Params1", new Vector4(1f, 1f, 1f / waveSpeed, 0f));
        material.SetVector("_Params2", new Vector4(1f, 1f, refractionStrength, reflectionStrength));
    }

    private static Vector2? FirstPoint(Contact contact) => contact.PointCount > 0 ? contact.GetPoint(0).Point : null;

    // The wave profile as a strip of pixels the shader looks up.
    private static Texture MakeGradient(Curve profile)
    {
        var texture = new Texture(GradientWidth, 1, "RippleGradient") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        for (var i = 0; i < GradientWidth; i++)
        {
            var level = (byte)Math.Clamp(MathF.Round(profile.Evaluate(i / (float)GradientWidth) * 255f), 0f, 255f);
            texture.SetPixel(i, 0, new Color(level, level, level, level));
        }
        texture.Apply();
        return texture;
    }
}
