/*
 * Exercises RippleEffect on a small sprite of water and on a camera, from the material it builds
 * at activation to the drops and splashes that contacts cause. Most tests build their water with
 * one helper, then either run frames or call the contact methods directly, and read the result
 * from the drop counter, the droplet slots and the material. Drops are stored as positions within
 * the sprite, from 0 to 1 across it, together with their age. Frame counts stand for time, so the
 * cooldown and interval checks depend on the host's frame length.
 */
using System.Numerics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Quillo.Engine.Time;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.Gameplay.Effects;

public sealed class RippleEffectTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly Shader shader = new("Ripple", "void main() {}");
    // Two units wide and one high, pivot in the centre.
    private readonly Sprite water = Sprite.Create(new Texture(200, 100, "Water"));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds water centred on (3, 4), which covers x from 2 to 4 and y from 3.5 to 4.5. The
    /// options passed in are applied before the effect first becomes active.
    /// </summary>
    private RippleEffect Water(Action<RippleEffect>? configure = null)
    {
        var holder = new SceneObject("Water");
        holder.Transform.Position = new Vector3(3f, 4f, 0f);
        // The holder is off while it is put together, so that the effect starts with its sprite,
        // shader and options already set.
        holder.SetActive(false);
        var sprite = holder.AddComponent<SpriteRenderer>();
        (sprite.sprite, sprite.color) = (water, new Color(40, 120, 200, 180));
        var ripple = holder.AddComponent<RippleEffect>();
        ripple.shader = shader;
        configure?.Invoke(ripple);
        holder.SetActive(true);
        return ripple;
    }

    [Fact]
    public void At_creation_the_sprite_draws_through_a_material_with_the_wave_profile_and_no_ripple_yet()
    {
        var ripple = Water();
        var material = ripple.material!;

        Assert.Same(material, ripple.sr!.sharedMaterial);
        Assert.Same(shader, material.Shader);
        Assert.Equal((2048, 1), (ripple.gradTexture!.Width, ripple.gradTexture.Height));
        Assert.Same(ripple.gradTexture, material.GetTexture("_GradTex"));
        // The default profile starts at 0.5 and peaks at 1 a twentieth of the way in.
        Assert.Equal(128, ripple.gradTexture.GetPixel(0, 0).A);
        // Texel 102 of 2048 lies at 0.0498, the twentieth where the profile peaks. A height of 0.5
        // becomes 127.5 as a byte, stored as 128, and the height can be read from alpha as well as
        // red.
        Assert.Equal(255, ripple.gradTexture.GetPixel(102, 0).R);
        Assert.Equal(new Color(40, 120, 200, 180), material.GetColor("_Color"));
        // The reflection takes its alpha from the sprite's colour, 180 here.
        Assert.Equal(180, ripple.reflectionColor.A);
        Assert.Equal(ripple.reflectionColor, material.GetColor("_Reflection"));
        Assert.Equal(new Vector4(1f, 1f, 0.8f, 0f), material.GetVector("_Params1"));
        Assert.Equal(new Vector4(1f, 1f, 0.5f, 0.7f), material.GetVector("_Params2"));
        var drops = material.GetVectorArray("_Drops").ToArray();
        Assert.Equal(3, drops.Length);
        // Z is the age of a drop, and a slot not yet used starts at 1000 so that it counts as long
        // past rather than as a fresh ripple.
        Assert.All(drops, drop => Assert.Equal(1000f, drop.Z));
    }

    [Fact]
    public void A_long_frame_emits_every_drop_due_in_it_reusing_the_slots_in_order()
    {
        // The cap on a frame's time has to exceed 1.6 s, or the long frame would be cut short and
        // fewer drops would fall due.
        Time.MaximumDeltaTime = 2f;
        world.Host.FrameSeconds = 1.6f;
        var ripple = Water(r => r.dropInterval = 0.5f);

        world.RunFrames(1);
        Assert.Equal(3, ripple.dropCount);
        // 1.6 s holds three intervals of 0.5 s, and the 0.1 s left over is carried into the next
        // frame.
        Assert.Equal(0.1f, ripple.timer, precision: 4);
        // Each drop has aged by the whole frame, not just by the part after the moment it was due.
        Assert.All(ripple.droplets, drop => Assert.Equal(1.6f, drop.time, precision: 4));

        // The three slots are all taken, so the fourth drop goes back to slot 0 and overwrites the
        // oldest.
        ripple.Emit(new Vector2(0.25f, 0.75f));
        Assert.Equal(new Vector2(0.25f, 0.75f), ripple.droplets[0].position);
        Assert.Equal(0f, ripple.droplets[0].time);
        world.RunFrames(1);
        // The carried 0.1 s plus 1.6 s is 1.7 s, which makes three more drops: 4 + 3 = 7. They
        // continue from slot 1, whose entry in the material must match its position and age.
        Assert.Equal(7, ripple.dropCount);
        Assert.Equal(new Vector4(ripple.droplets[1].position, 1.6f, 0f), ripple.material!.GetVectorArray("_Drops")[1]);
    }

    [Theory]
    [InlineData(3f, 4f, 0.5f, 0.5f)]
    [InlineData(4f, 4.5f, 1f, 1f)]
    [InlineData(2f, 3.5f, 0f, 0f)]
    [InlineData(3.5f, 4f, 0.75f, 0.5f)]
    public void A_hit_emits_at_the_point_of_the_sprite_under_it(float x, float y, float u, float v)
    {
        var ripple = Water();

        // The point is in world units. For x = 3.5 the result is (3.5 - 2) / 2 = 0.75, and for y =
        // 4 it is (4 - 3.5) / 1 = 0.5.
        ripple.EmitOnEnter(new Vector2(x, y));

        Assert.Equal(u, ripple.droplets[0].position.X, precision: 4);
        Assert.Equal(v, ripple.droplets[0].position.Y, precision: 4);
    }

    // The cooldown is 0.1 s: a continuing contact 0.05 s after a drop is too soon, 0.15 s is not.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(9, 2)]
    public void Continuing_contacts_drop_again_only_after_the_cooldown(int framesApart, int drops)
    {
        var ripple = Water(r => (r.RippleOnCollide, r.RippleOnCollideStay) = (true, true));
        var stone = new SceneObject("Stone");

        // The first contact makes a drop and starts the cooldown that the second one is measured
        // against.
        ripple.OnCollide(new Vector2(3f, 4f), stone, null, isFirstContact: true);
        world.RunFrames(framesApart);
        ripple.OnCollide(new Vector2(3f, 4f), stone, null, isFirstContact: false);

        Assert.Equal(drops, ripple.dropCount);
    }

    // Without continuing contacts, a first contact still waits out the cooldown, and the water drops
    // again for every later entry: the sea ripples and splashes at each fall, not only the first.
    [Theory]
    [InlineData(false, 3, 1)]
    [InlineData(false, 9, 2)]
    [InlineData(true, 3, 1)]
    [InlineData(true, 9, 2)]
    public void Entries_drop_again_after_the_cooldown_with_continuing_contacts_off(bool trigger, int framesApart, int drops)
    {
        var ripple = Water(r => (r.RippleOnTrigger, r.RippleOnCollide) = (trigger, !trigger));
        var stone = new SceneObject("Stone");
        // A trigger contact carries no point, so the stone's own position decides where the drop
        // lands.
        stone.Transform.Position = new Vector3(3f, 4f, 0f);

        for (var entry = 0; entry < 2; entry++)
        {
            if (trigger) ripple.OnTrigger(stone, null, isFirstContact: true);
            else ripple.OnCollide(new Vector2(3f, 4f), stone, null, isFirstContact: true);
            // Frames run only between the two entries, so the second comes exactly that many
            // frames after the first.
            if (entry == 0) world.RunFrames(framesApart);
        }

        Assert.Equal(drops, ripple.dropCount);
    }

    [Fact]
    public void Contacts_drop_only_with_their_options_on()
    {
        var ripple = Water(r => r.RippleOnTrigger = true);
        var stone = new SceneObject("Stone");
        stone.Transform.Position = new Vector3(3f, 4f, 0f);

        // The two refused contacts must not start the cooldown: no frame runs before the third
        // call, which still has to drop.
        ripple.OnCollide(new Vector2(3f, 4f), stone, null, isFirstContact: true);
        Assert.Equal(0, ripple.dropCount);
        ripple.OnTrigger(stone, null, isFirstContact: false);
        Assert.Equal(0, ripple.dropCount);
        ripple.OnTrigger(stone, null, isFirstContact: true);
        Assert.Equal(1, ripple.dropCount);
        Assert.Equal(new Vector2(0.5f, 0.5f), ripple.droplets[0].position);
        Assert.Equal((true, false, false), (ripple.EnableCollisionVars, ripple.EnablePermanentCollisionVars, ripple.EnablePermanentTriggerVars));
    }

    [Fact]
    public void A_body_falling_in_drops_a_ripple_and_splashes_along_its_motion_while_an_object_without_a_body_only_drops()
    {
        var splash = SceneObject.CreateTemplate("Splash");
        splash.AddComponent<TrailRenderer>();
        var ripple = Water(r => (r.RippleOnTrigger, r.RippleOnCollide, r.splashOnEnter, r.SplashEnterTemplate) = (true, true, true, splash));
        var area = ripple.AddComponent<BoxCollider>();
        area.Size = new Vector2(2f, 1f);
        area.IsTrigger = true;
        // A static body keeps the water in place while the ball falls into it.
        ripple.AddComponent<Body>().Type = BodyType.Static;
        var ball = new SceneObject("Ball");
        // The ball starts 1.5 above the surface at 4.5, and x = 3.5 is three quarters of the way
        // across the water.
        ball.Transform.Position = new Vector3(3.5f, 6f, 0f);
        ball.AddComponent<CircleCollider>().Radius = 0.2f;
        ball.AddComponent<Body>();

        world.RunUntil(() => ripple.dropCount > 0, maxFrames: 120);
        world.RunFrames(1);

        var made = Assert.Single(SceneObject.FindObjectsOfType<TrailRenderer>()).Transform;
        // The splash's up axis is turned to the direction of motion, which for a straight fall is
        // close to (0, -1).
        Assert.True(made.Up.Y < -0.9f, $"an entry splash points along the falling body, found {made.Up}");
        Assert.Equal(0.75f, ripple.droplets[0].position.X, precision: 3);
        // The position is not held to the sprite: a ball of radius 0.2 first touches with its
        // centre at 4.7, which gives 4.7 - 3.5 = 1.2. The range also allows for how far it sinks
        // within a physics step.
        Assert.InRange(ripple.droplets[0].position.Y, 0.8f, 1.3f);

        // With no waiting time, the next contact cannot be held back by the cooldown of the ball's
        // drop.
        ripple.rippleOnClollideStayWaitingTime = 0f;
        ripple.OnCollide(new Vector2(3f, 4f), new SceneObject("Leaf"), null, isFirstContact: true);
        Assert.Equal(2, ripple.dropCount);
        // Still only the ball's splash is active, since the leaf came without a body and so
        // without a motion to point along. The search leaves out inactive copies.
        Assert.Single(SceneObject.FindObjectsOfType<TrailRenderer>());
    }

    // The entry splash waits, switched off, from the water's start; a body falling in switches that
    // copy on where a new copy would stand, pointing the same way, and it plays as one made then does.
    [Fact]
    public void A_splash_made_ahead_plays_as_a_copy_made_when_the_body_falls_in()
    {
        var splash = SceneObject.CreateTemplate("Splash");
        var spray = SceneObject.CreateTemplate("Spray");
        spray.Transform.SetParent(splash.Transform);
        // The emitter sits on a child turned by half a turn, so the checks on position and
        // direction below have to go through the root.
        spray.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var template = spray.AddComponent<ParticleEmitter>();
        (template.duration, template.startLifetime, template.rateOverTime, template.spreadAngle) = (0.2f, 0.6f, 0f, 50f);
        // With a rate of zero, these 24 particles at time 0 are all that the emitter gives off.
        template.bursts.Add(new ParticleBurst(0f, 24));
        var ripple = Water(r => (r.RippleOnTrigger, r.splashOnEnter, r.SplashEnterTemplate) = (true, true, splash));
        world.RunFrames(1);
        var waiting = Assert.Single(SceneObject.FindObjectsOfType<ParticleEmitter>(includeInactive: true));
        Assert.False(waiting.SceneObject.ActiveInHierarchy);
        // Asking again while a copy is still waiting must not make a second one.
        ripple.PrepareSplash();
        Assert.Single(SceneObject.FindObjectsOfType<ParticleEmitter>(includeInactive: true));

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(3.5f, 4.2f, 0f);
        var body = ball.AddComponent<Body>();
        body.Velocity = new Vector2(2f, -6f);
        // Only the contact itself is measured. It has to switch on the waiting copy without
        // allocating, which making a new copy there could not do.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ripple.OnTrigger(ball, body, isFirstContact: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The reference copy is made by hand at the ball's place and turned along its velocity, in
        // the same frame as the real splash, so both age together.
        var made = SceneObject.Instantiate(splash, new Vector3(3.5f, 4.2f, 0f), Quaternion.Identity);
        made.Transform.Up = new Vector3(2f, -6f, 0f);

        var shown = waiting.Transform.Root;
        Assert.True(shown.SceneObject.ActiveInHierarchy);
        Assert.Equal(made.Transform.Position, shown.Position);
        Assert.Equal(made.Transform.Up, shown.Up);
        var fresh = made.GetComponentInChildren<ParticleEmitter>()!;
        // Fifty frames are about 0.83 s, longer than the 0.6 s a particle lives, so the comparison
        // covers the whole splash up to its end.
        for (var frame = 0; frame < 50; frame++)
        {
            world.RunFrames(1);
            Assert.Equal((fresh.ParticleCount, fresh.Time, fresh.IsEmitting), (waiting.ParticleCount, waiting.Time, waiting.IsEmitting));
            fresh.TryGetBounds(out var expected);
            waiting.TryGetBounds(out var found);
            Assert.Equal(expected, found);
        }
        Assert.False(waiting.IsPlaying);

        // The next splash is copied on asking, not in the frame it is needed.
        ripple.PrepareSplash();
        // Counts switched-off emitters only, so the copies that have already played while active
        // do not hide a missing new one.
        Assert.Equal(1, SceneObject.FindObjectsOfType<ParticleEmitter>(includeInactive: true).Count(emitter => !emitter.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_ripple_on_a_camera_redraws_the_picture_through_its_material()
    {
        var recorder = new DrawRecorder();
        world.Host.Surface = recorder;
        var camera = new SceneObject("Camera");
        // The shader has to be set before the effect becomes active, as with the water.
        camera.SetActive(false);
        camera.AddComponent<Quillo.Engine.Cameras.Camera>();
        camera.AddComponent<RippleEffect>().shader = shader;
        camera.SetActive(true);

        world.RunFrames(1);

        var pass = Assert.Single(recorder.Commands, command => command.Kind == DrawCommandKind.ScreenPass);
        Assert.Same(camera.GetComponent<RippleEffect>()!.material, pass.Material);
    }
}
