/*
 * Checks what the full-screen camera effects hand to their shader. The constructor puts a camera
 * into a small world whose surface is a recorder, so drawing a frame leaves a list of commands. A
 * test adds an effect through Effect, sets its values, runs a frame and reads the material of the
 * recorded ScreenPass command by uniform name. The blur tests also cover screen density, smoothing
 * over time and a missing shader.
 */
using System.Numerics;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Game.Tests.Foundation;

namespace Quillo.Game.Tests.Gameplay.Effects;

public sealed class CameraEffectsTests : IDisposable
{
    private readonly FoundationWorld world = new();
    private readonly DrawRecorder recorder = new();
    private readonly Shader shader = new("Effect", "void main() {}");
    private readonly SceneObject cameraObject = new("Main Camera");

    public CameraEffectsTests()
    {
        world.Host.Surface = recorder;
        // The X and Y of this position feed the dissolve's offset, so the expected values there
        // depend on them.
        cameraObject.Transform.Position = new Vector3(3f, -2f, -10f);
        cameraObject.AddComponent<Quillo.Engine.Cameras.Camera>();
    }

    public void Dispose()
    {
        world.Dispose();
        // The screen values are static and outlive a test, so the density set by the blur theory
        // has to be put back.
        DeviceInfo.SetScreen(DeviceInfo.DefaultScreenWidth, DeviceInfo.DefaultScreenHeight, DeviceInfo.DefaultScreenDpi);
    }

    /// <summary>
    /// The camera is switched off while the effect is added, so that the shader is already assigned
    /// when the effect becomes active. Without a shader an effect such as DirectionalBlur disables
    /// itself on starting.
    /// </summary>
    private T Effect<T>() where T : CameraEffect, new()
    {
        cameraObject.SetActive(false);
        var effect = cameraObject.AddComponent<T>();
        effect.shader = shader;
        cameraObject.SetActive(true);
        return effect;
    }

    private Material DrawnPass()
    {
        world.RunFrames(1);
        // Assert.Single also fails when no pass or more than one was recorded, so this suits just
        // tests with one effect and one frame.
        var pass = Assert.Single(recorder.Commands, command => command.Kind == DrawCommandKind.ScreenPass);
        return pass.Material!;
    }

    [Fact]
    public void A_shock_wave_at_its_defaults_hands_a_tenth_for_width_and_force()
    {
        var wave = Effect<ShockWave>();
        (wave.Progress, wave.Origin) = (0.4f, new Vector2(0.25f, 0.75f));

        var material = DrawnPass();

        Assert.Same(shader, material.Shader);
        Assert.Equal((0.4f, 0.1f, 0.1f), (material.GetFloat("_Progress"), material.GetFloat("_Width"), material.GetFloat("_Force")));
        Assert.Equal(new Vector4(0.25f, 0.75f, 0f, 0f), material.GetVector("_Origin"));
    }

    [Fact]
    public void A_dissolve_keeps_its_mask_in_place_as_the_camera_moves()
    {
        var mask = new Texture(4, 4, "Noise");
        var dissolve = Effect<Dissolve>();
        (dissolve.Progress, dissolve.PerspectiveFactor, dissolve.DissolveMask, dissolve.DissolveColor) = (0.5f, 0.5f, mask, new Color(255, 128, 0));

        var material = DrawnPass();

        // The offset is the camera position times PerspectiveFactor: (3, -2) * 0.5 = (1.5, -1).
        Assert.Equal(new Vector2(1.5f, -1f), dissolve.Offset);
        Assert.Equal(new Vector4(1.5f, -1f, 0f, 0f), material.GetVector("_Offset"));
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), material.GetVector("_Scale"));
        Assert.Equal((1f, 0.5f), (material.GetFloat("_Gradient"), material.GetFloat("_Progress")));
        Assert.Same(mask, material.GetTexture("_Mask"));
        Assert.Equal(new Color(255, 128, 0), material.GetColor("_DissolveColor"));
    }

    [Fact]
    public void A_deform_and_an_inverter_hand_their_values_by_name()
    {
        var deform = Effect<Deform>();
        var mask = new Texture(2, 2);
        (deform.Progress, deform.Force, deform.Mask, deform.Offset) = (0.3f, 2f, mask, new Vector2(1f, 2f));
        var inverter = Effect<Inverter>();
        (inverter.Progress, inverter.Center) = (0.7f, new Vector2(540f, 960f));
        world.RunFrames(1);

        // Both effects sit on the same camera and draw one pass each, in the order they were
        // added: deform first, inverter second.
        var passes = recorder.Commands.Where(command => command.Kind == DrawCommandKind.ScreenPass).Select(command => command.Material!).ToList();
        Assert.Equal(2, passes.Count);
        Assert.Equal((1f, 2f, 0.3f), (passes[0].GetFloat("_Gradient"), passes[0].GetFloat("_Force"), passes[0].GetFloat("_Progress")));
        Assert.Equal(new Vector4(1f, 2f, 0f, 0f), passes[0].GetVector("_Offset"));
        Assert.Same(mask, passes[0].GetTexture("_DeformTexture"));
        // The test sets no screen size, so 1080 and 1920 come from the current screen, while the
        // centre is passed on in pixels.
        Assert.Equal((0.7f, 1080f, 1920f, 540f, 960f), (passes[1].GetFloat("_Progress"), passes[1].GetFloat("_screenW"), passes[1].GetFloat("_screenH"), passes[1].GetFloat("_centerX"), passes[1].GetFloat("_centerY")));
    }

    /// <summary>
    /// A density of 0 means unknown and is replaced by DefaultDpi. The strength is multiplied by
    /// the density in use, so 0.01 gives 4.58 at 458 and 3.2 at 320.
    /// </summary>
    [Theory]
    [InlineData(0f, DirectionalBlur.DefaultDpi)]
    [InlineData(320f, 320f)]
    public void A_directional_blur_scales_by_the_screen_density_or_458_when_the_screen_says_none(float dpi, float used)
    {
        DeviceInfo.SetScreen(1080, 1920, dpi);
        // Progress and actualProgress both start at 1, which leaves nothing to smooth, so the
        // first frame already shows the full value.
        var blur = Effect<DirectionalBlur>();
        (blur.Progress, blur.actualProgress, blur.blurStrength, blur.smoothTime) = (1f, 1f, 0.01f, 0.2f);

        var material = DrawnPass();

        Assert.Equal(used, DirectionalBlur.Dpi);
        Assert.Equal(used, material.GetFloat("_ScreenDensity"));
        Assert.Equal(0.01f * used, material.GetFloat("_Progress"), precision: 3);
    }

    [Fact]
    public void A_jump_of_the_blur_progress_reaches_the_material_gradually()
    {
        var blur = Effect<DirectionalBlur>();
        (blur.blurStrength, blur.smoothTime, blur.ScreenSpaceCenter) = (1f, 0.3f, new Vector2(0.5f, 0.4f));
        // Lets the blur settle at its starting progress, so that the jump to 1 happens while it is
        // running.
        world.RunFrames(1);

        blur.Progress = 1f;
        var seen = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            world.RunFrames(1);
            seen.Add(blur.actualProgress);
        }

        Assert.InRange(seen[0], 0.001f, 0.2f);
        // Pairs each value with the one after it, so a single step backwards fails the test.
        Assert.True(seen.Zip(seen.Skip(1)).All(pair => pair.Second >= pair.First), "the blur never falls back while it rises");
        Assert.Equal(1f, seen[^1], precision: 2);
        Assert.Equal(new Vector4(0.5f, 0.4f, 0f, 0f), recorder.Commands.Last(c => c.Kind == DrawCommandKind.ScreenPass).Material!.GetVector("_Center"));
    }

    [Fact]
    public void A_directional_blur_without_a_usable_shader_switches_itself_off()
    {
        // Built by hand because the Effect helper would assign a shader, and the missing shader is
        // the case under test.
        cameraObject.SetActive(false);
        var blur = cameraObject.AddComponent<DirectionalBlur>();
        cameraObject.SetActive(true);
        world.RunFrames(1);

        Assert.False(blur.Enabled);
        Assert.Contains("Shader not supported", world.Logged(LogLevel.Error));
        Assert.DoesNotContain(recorder.Commands, command => command.Kind == DrawCommandKind.ScreenPass);
    }
}
