/*
 * Builds one fixed UI scene on a headless host, then measures what advancing it by a single frame
 * costs. SetUp must run first: it creates the host, adds the scene piece by piece and runs warm-up
 * frames, so the measured method does nothing but step a scene that already exists. The host is
 * the only state that setup, frame and cleanup share. The button and shop builders go through one
 * helper that creates, parents and sizes each element.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillo.Engine.Animation;
using Quillo.Engine.Audio;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Scene;
using Quillo.Engine.UI;

namespace Quillo.Bench;

// One headless frame of a menu: a column of 20 labelled buttons and a three-page shop of 36 cells,
// every cell pulsing through an animator, drawn to the recorder, while a looping source plays
// through a mixer group in the middle of a snapshot glide. The bar is no managed allocation in a
// steady frame.
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        // The recorder is given to the host here, so running a frame later needs no surface
        // argument.
        host = new HeadlessHost(surface: new DrawRecorder());
        new SceneObject("EventSystem").AddComponent<UIPointer>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        AddButtons(canvas);
        // Pulse is called once, so the 36 cells share a single controller while each has its own
        // animator.
        AddShop(canvas, Pulse());
        PlayMusic();
        // Work done only in the first frames falls into these 120 and stays out of the
        // measurement.
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void TearDown() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame();

    private static void AddButtons(Canvas canvas)
    {
        var column = Element("Buttons", canvas.Transform, new Vector2(400, 1800));
        column.SceneObject.AddComponent<VerticalLayout>().spacing = 10f;
        for (var i = 0; i < 20; i++)
        {
            var button = Element("Button " + i, column.Transform, new Vector2(400, 80));
            button.SceneObject.AddComponent<UIImage>();
            button.SceneObject.AddComponent<Button>();
            var label = Element("Label", button.Transform, new Vector2(400, 80)).SceneObject.AddComponent<UIText>();
            label.text = "Level " + i;
            label.alignment = UIAlignment.MiddleCenter;
        }
    }

    private static void AddShop(Canvas canvas, AnimatorController pulse)
    {
        var view = Element("Shop", canvas.Transform, new Vector2(1080, 1200));
        view.SceneObject.AddComponent<UIImage>().Color = Color.Clear;
        view.SceneObject.AddComponent<PageScroller>();
        var content = Element("Content", view.Transform, Vector2.One);
        for (var page = 0; page < 3; page++)
        {
            // Twelve cells in three columns make four rows on each page. The cells are created at
            // 1 by 1; the size meant for them is the grid's 300 by 300.
            var grid = Element("Page " + page, content.Transform, Vector2.One).SceneObject.AddComponent<GridLayout>();
            grid.constraint = GridConstraint.FixedColumnCount;
            grid.constraintCount = 3;
            grid.cellSize = new Vector2(300, 300);
            for (var cell = 0; cell < 12; cell++)
            {
                var image = Element("Cell " + cell, grid.Transform, Vector2.One).SceneObject.AddComponent<UIImage>();
                image.AddComponent<Animator>().Controller = pulse;
            }
        }
    }

    private static AnimatorController Pulse()
    {
        // Scale runs 1, 1.1, 1 and so meets itself when the clip loops, while alpha runs from 1 to
        // 0.5 and jumps back. No length is passed, so the clip takes the latest end time of its
        // two tracks.
        var grow = new AnimationTrack("", AnimatedProperty.Scale, 3, [new Keyframe(0f, Vector4.One, Easing.EaseInOut), new Keyframe(0.5f, new Vector4(1.1f)), new Keyframe(1f, Vector4.One)]);
        var fade = new AnimationTrack("", AnimatedProperty.Alpha, 1, [new Keyframe(0f, Vector4.One), new Keyframe(1f, new Vector4(0.5f))]);
        var clip = new AnimationClip("Pulse", [grow, fade], isLooping: true);
        return new AnimatorController("Cell", [], [new AnimatorState("Pulse", clip)], []);
    }

    private static void PlayMusic()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        // The glide takes the music group's volume towards 0, and its long duration keeps it under
        // way well past the warm-up.
        mixer.AddSnapshot("Quiet").SetVolume(music, 0f).TransitionTo(1000f);
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        // The samples are all zero, so the source plays silence, and looping keeps it playing.
        source.Clip = AudioClip.FromPcm("Loop", new short[44100], 1, 44100);
        source.outputGroup = music;
        source.loop = true;
        source.Play();
    }

    /// <summary>
    /// Returns the rectangle because callers need it twice: to reach the new object for adding
    /// components, and to parent further elements.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 size)
    {
        var element = new SceneObject(name);
        element.Transform.SetParent(parent, keepWorldPlacement: false);
        var rect = RectTransform.Of(element);
        rect.SizeDelta = size;
        return rect;
    }
}
