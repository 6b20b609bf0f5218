/*
 * Checks how controller and clip JSON turns into tracks and clips, and what those tracks write
 * onto scene objects. Each test writes JSON as a resource of an AnimationWorld and loads it as an
 * AnimatorController. It then samples a track directly, runs frames, inspects the loaded clip or
 * reads the error log.
 */
using System.Numerics;
using Quillo.Engine.Animation;
using Quillo.Engine.Drawing;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;

namespace Quillo.Engine.Tests.Animation;

public sealed class AnimationClipTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so worlds are not shared. The
    /// positions and angles expected below depend on the 0.25 s frame.
    /// </summary>
    private readonly AnimationWorld world = new(frameSeconds: 0.25f);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The expected values are the curves a quarter of the way along: easeIn is 0.25 cubed =
    /// 0.015625, easeOut is 1 - 0.75 cubed = 0.578125, easeInOut is 4 x 0.25 cubed = 0.0625, and
    /// constant keeps the first value until the next keyframe.
    /// </summary>
    [Theory]
    [InlineData("linear", 0.25f)]
    [InlineData("constant", 0f)]
    [InlineData("easeIn", 0.015625f)]
    [InlineData("easeOut", 0.578125f)]
    [InlineData("easeInOut", 0.0625f)]
    public void A_keyframe_easing_shapes_the_way_to_the_next_keyframe(string easing, float expected)
    {
        var track = ReadTrack($$"""{"property": "alpha", "keys": [{"time": 0, "value": 0, "easing": "{{easing}}"}, {"time": 1, "value": 1}]}""");

        Assert.Equal(expected, track.ValueAt(0.25f).X, precision: 5);
        Assert.Equal(1f, track.ValueAt(1f).X);
        // A time before the first keyframe gives that keyframe's value instead of extending the
        // curve backwards.
        Assert.Equal(0f, track.ValueAt(-1f).X);
    }

    [Fact]
    public void Tracks_write_only_the_parts_they_give_onto_the_objects_they_name()
    {
        var root = new SceneObject("Figure");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform);
        var flag = new SceneObject("Flag");
        flag.Transform.SetParent(body.Transform);
        var visual = body.AddComponent<AnimationWorld.Visual>();
        visual.Color = new Color(10, 20, 30, 40);
        body.Transform.LocalPosition = new Vector3(0, 0, 5);
        var animator = root.AddComponent<Animator>();
        animator.Controller = world.LoadController("""
            {"clips": [{"name": "Wave", "tracks": [
               {"path": "Body", "property": "position", "keys": [{"time": 0, "value": [0, 0]}, {"time": 1, "value": [4, 8]}]},
               {"path": "Body", "property": "rotation", "keys": [{"time": 0, "value": 0}, {"time": 1, "value": 90}]},
               {"path": "Body", "property": "color", "keys": [{"time": 0, "value": "#FF0000"}]},
               {"path": "Body/Flag", "property": "active", "keys": [{"time": 0, "value": true}, {"time": 0.5, "value": false}]}
             ]}],
             "states": [{"name": "Wave", "clip": "Wave"}]}
            """);

        world.Host.RunFrame();
        // One frame is a quarter of the 1 s track, so (4, 8) gives (1, 2). The keyframes hold two
        // numbers, which leaves the Z of 5 set earlier alone.
        Assert.Equal(new Vector3(1, 2, 5), body.Transform.LocalPosition);
        Assert.Equal(22.5f, body.Transform.LocalEulerAngles.Z, precision: 3);
        // "#FF0000" names no alpha, so the 40 set earlier stays.
        Assert.Equal(new Color(255, 0, 0, 40), visual.Color);
        Assert.True(flag.ActiveSelf);

        // The second frame reaches 0.5 s, the time of the false keyframe; until then the flag
        // holds true, as there is nothing to blend.
        world.Host.RunFrame();
        Assert.False(flag.ActiveSelf);
    }

    [Fact]
    public void A_clip_file_loads_by_path_and_a_state_can_play_it()
    {
        world.WriteResource("Clips/Spin", """{"loop": true, "tracks": [{"property": "rotation", "keys": [{"time": 0, "value": 0}, {"time": 2, "value": 360}]}]}""");
        var controller = world.LoadController("""{"states": [{"name": "Spin", "clip": "Clips/Spin"}]}""");

        // The controller file lists no clips, so this one came in through the state's path. Its
        // name is the last part of that path, and its length is the time of the last keyframe.
        var clip = Assert.Single(controller.Clips);
        Assert.Equal("Spin", clip.Name);
        Assert.True(clip.IsLooping);
        Assert.Equal(2f, clip.Length);
    }

    /// <summary>
    /// Pairs a faulty file with a phrase its error must contain. Clips and parameters are checked
    /// even when nothing uses them: several cases fail although their only state, A, plays no clip.
    /// </summary>
    public static TheoryData<string, string> BrokenControllers => new()
    {
        { "{ not json", "is not valid JSON" },
        { """{"states": []}""", "it has no states" },
        { """{"states": [{"name": "A", "clip": "Nowhere"}]}""", "plays clip 'Nowhere', which is neither in the file nor a clip resource" },
        { """{"states": [{"name": "A"}], "transitions": [{"to": "B", "hasExitTime": true}]}""", "there is no state 'B'" },
        { """{"states": [{"name": "A"}], "transitions": [{"to": "A"}]}""", "a transition needs a condition or an exit time" },
        { """{"parameters": [{"name": "Go", "type": "trigger"}], "states": [{"name": "A"}], "transitions": [{"to": "A", "conditions": [{"parameter": "Go", "mode": "greater"}]}]}""", "mode greater does not apply to the trigger 'Go'" },
        { """{"parameters": [{"name": "N", "type": "int"}], "states": [{"name": "A"}], "transitions": [{"to": "A", "conditions": [{"parameter": "N"}]}]}""", "a condition on the int 'N' needs a mode" },
        { """{"parameters": [{"name": "N", "type": "number"}], "states": [{"name": "A"}]}""", "'number' is not one of bool, int, float, trigger" },
        { """{"clips": [{"name": "C", "tracks": [{"property": "position", "keys": [{"time": 0, "value": [1, 2]}, {"time": 1, "value": [1, 2, 3]}]}]}], "states": [{"name": "A"}]}""", "it gives 3 numbers where the track's first keyframe gave 2" },
        { """{"clips": [{"name": "C", "tracks": [{"property": "alpha", "keys": [{"time": 1, "value": 0}, {"time": 0, "value": 1}]}]}], "states": [{"name": "A"}]}""", "its time is before the keyframe ahead of it" },
        { """{"clips": [{"name": "C", "tracks": [{"property": "color", "keys": [{"time": 0, "value": "red"}]}]}], "states": [{"name": "A"}]}""", "'red' is not a colour like #RRGGBB or #RRGGBBAA" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_file_gives_none_and_says_where_it_is_broken(string json, string problem)
    {
        // The capture has to be in place before the load, because that is when the error is
        // logged.
        using var log = new LogCapture();
        world.WriteResource("Broken", json);

        Assert.Null(Engine.Resources.Resources.Load<AnimatorController>("Broken"));
        Assert.Contains(log.At(LogLevel.Error), line => line.Contains("'Broken'") && line.Contains(problem));
    }

    /// <summary>
    /// Wraps the track in the smallest controller that loads, one clip and one state playing it,
    /// and returns the track as parsed. In a $$ string single braces are JSON text and double
    /// braces insert a value.
    /// </summary>
    private AnimationTrack ReadTrack(string trackJson) =>
        world.LoadController($$"""{"clips": [{"name": "C", "tracks": [{{trackJson}}]}], "states": [{"name": "S", "clip": "C"}]}""").Clips[0].Tracks[0];
}
