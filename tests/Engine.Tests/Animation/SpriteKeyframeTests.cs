/*
 * Checks that sprite keyframes swap whole pictures on a SpriteRenderer and on a UIImage, and that
 * a missing sprite fails the load. The constructor writes the sprite files, builds a character
 * with a "Badge" child and runs one frame, so each test starts with the idle picture showing. The
 * tests then set a parameter and count 0.1 s frames. The frame that takes a transition also shows
 * the new state's first picture.
 */
using Quillo.Engine.Animation;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Engine.Tests.Animation;

// A character whose pictures come from sprite keyframes: hurt on a trigger, swinging while a bool is set.
public sealed class SpriteKeyframeTests : IDisposable
{
    /// <summary>
    /// The second HurtB keyframe changes no picture but stretches Hurt to 0.4 s, so HurtB is seen
    /// before the exit. Swing states its length of 1 because its last keyframe is at 0.5.
    /// </summary>
    private const string Character = """
        {
          "parameters": [{"name": "Hit", "type": "trigger"}, {"name": "Hooked", "type": "bool"}],
          "clips": [
            {"name": "Idle", "tracks": [{"property": "sprite", "keys": [{"time": 0, "value": "Sprites/Idle"}]}]},
            {"name": "Hurt", "tracks": [
              {"property": "sprite", "keys": [{"time": 0, "value": "Sprites/HurtA"}, {"time": 0.2, "value": "Sprites/HurtB"}, {"time": 0.4, "value": "Sprites/HurtB"}]}
            ]},
            {"name": "Swing", "loop": true, "length": 1, "tracks": [
              {"property": "sprite", "keys": [{"time": 0, "value": "Sprites/Swing"}]},
              {"path": "Badge", "property": "sprite", "keys": [{"time": 0, "value": "Sprites/Star"}, {"time": 0.5, "value": null}]}
            ]}
          ],
          "states": [{"name": "Idle", "clip": "Idle"}, {"name": "Hurt", "clip": "Hurt"}, {"name": "Swing", "clip": "Swing"}],
          "transitions": [
            {"to": "Hurt", "conditions": [{"parameter": "Hit"}]},
            {"from": "Hurt", "to": "Idle", "hasExitTime": true},
            {"from": "Idle", "to": "Swing", "conditions": [{"parameter": "Hooked", "mode": "if"}]},
            {"from": "Swing", "to": "Idle", "conditions": [{"parameter": "Hooked", "mode": "ifNot"}]}
          ]
        }
        """;

    private readonly AnimationWorld world = new(frameSeconds: 0.1f);
    private readonly Animator animator;
    private readonly SpriteRenderer body;
    private readonly UIImage badge;

    public SpriteKeyframeTests()
    {
        // The sprites must exist before the controller loads, since a keyframe naming a missing
        // one makes the whole load fail.
        foreach (var name in new[] { "Idle", "HurtA", "HurtB", "Swing", "Star" })
        {
            world.WriteFile($"resources/Sprites/{name}.shape", """{"shape": "circle", "width": 8}""");
        }
        var character = new SceneObject("Character");
        body = character.AddComponent<SpriteRenderer>();
        var badgeObject = new SceneObject("Badge");
        badgeObject.Transform.SetParent(character.Transform);
        badge = badgeObject.AddComponent<UIImage>();
        animator = character.AddComponent<Animator>();
        animator.Controller = world.LoadController(Character);
        // The first frame is what puts the Idle sprite on the body.
        world.Host.RunFrame();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_trigger_plays_the_hurt_pictures_in_turn_then_the_exit_time_brings_back_the_idle_one()
    {
        Assert.Equal("Idle", body.sprite?.Name);

        animator.SetTrigger("Hit");
        world.Host.RunFrame();
        Assert.Equal("HurtA", body.sprite?.Name);
        // Two frames after entering Hurt its time is 0.2 s, where HurtB begins.
        world.Host.RunFrames(2);
        Assert.Equal("HurtB", body.sprite?.Name);
        // At 0.4 s the clip is over, and this one frame both leaves for Idle and shows its
        // picture.
        world.Host.RunFrames(2);

        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.Equal("Idle", body.sprite?.Name);
    }

    [Fact]
    public void A_bool_holds_the_swing_pictures_on_the_sprite_renderer_and_on_a_ui_image()
    {
        animator.SetBool("Hooked", true);
        world.Host.RunFrame();
        Assert.Equal("Swing", body.sprite?.Name);
        Assert.Equal("Star", badge.Sprite?.Name);

        // Five frames after entry Swing is at 0.5 s, where the null keyframe takes the badge's
        // picture away.
        world.Host.RunFrames(5);
        Assert.Null(badge.Sprite);
        // At 1 s the loop starts again from 0, which brings the star back.
        world.Host.RunFrames(5);
        Assert.Equal("Star", badge.Sprite?.Name);

        animator.SetBool("Hooked", false);
        world.Host.RunFrame();
        Assert.Equal("Idle", body.sprite?.Name);
    }

    [Fact]
    public void A_sprite_keyframe_naming_no_sprite_makes_the_controller_fail_to_load()
    {
        using var log = new LogCapture();
        // Only the sprite is wrong in this JSON. The result is no controller at all, not one that
        // lacks the track.
        world.WriteResource("Broken", """{"clips": [{"name": "C", "tracks": [{"property": "sprite", "keys": [{"time": 0, "value": "Sprites/Gone"}]}]}], "states": [{"name": "S", "clip": "C"}]}""");

        Assert.Null(Engine.Resources.Resources.Load<AnimatorController>("Broken"));
        Assert.Contains(log.At(Logging.LogLevel.Error), line => line.Contains("there is no sprite resource 'Sprites/Gone'"));
    }
}
