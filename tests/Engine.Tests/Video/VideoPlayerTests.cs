/*
 * Tests the MP4 container reader and the VideoPlayer that relies on such files, from preparing
 * through playing to looping. The files are built by Mp4Sample and hold box structure without
 * picture data, so a still image stands for the picture where drawing is checked. Tests write a
 * sample into a temporary folder, make a player through the Player helper and advance the headless
 * host, as preparing completes during later frames. One test fetches its file from a loopback
 * server instead and waits in real time.
 */
using System.Diagnostics;
using Quillo.Engine.Drawing;
using Quillo.Engine.Hosting;
using Quillo.Engine.Images;
using Quillo.Engine.Scene;
using Quillo.Engine.Tests.Web;
using Quillo.Engine.Video;

namespace Quillo.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private static readonly Color Red = new(255, 0, 0);

    private readonly TempDataFolder folder = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The host goes before the folder whose files its players were given.
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Each row is a label for failure messages, the file's bytes, and the expected problem, or
    /// null for a usable video. In "cut short" the first two boxes take 28 and 24 bytes, so 60
    /// bytes end right after the 8-byte header of the movie box, whose stated size then runs past
    /// the end. The first four bytes of "a picture" read as a box size far beyond its 12 bytes.
    /// </summary>
    public static TheoryData<string, byte[], string?> Containers => new()
    {
        { "a video", Mp4Sample.Video(404, 434, seconds: 2.5, frames: 75), null },
        { "a sound track before the video", Mp4Sample.Video(320, 570, withSoundTrackFirst: true), null },
        { "no file-type box", Mp4Sample.Box("moov", Mp4Sample.Box("mvhd", new byte[100])), "it is not an MP4 file (no file-type box first)" },
        { "no movie box", Mp4Sample.Box("ftyp", new byte[8]), "it has no movie box" },
        { "cut short", Mp4Sample.Video(404, 434)[..60], "a box runs past the end of the file" },
        { "only sound", [.. Mp4Sample.Box("ftyp", new byte[8]), .. Mp4Sample.Box("moov")], "it has no video track" },
        { "a picture", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13], "a box runs past the end of the file" },
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void The_container_tells_a_video_and_its_size_or_why_it_is_none(string why, byte[] file, string? problem)
    {
        var read = Mp4Container.Read(file, out var found);

        Assert.True(problem == found, why + ": " + found);
        Assert.Equal(problem is null, read.IsVideo);
        // A sound track has size 0 by 0, so taking the size from the first track instead of the
        // video track would fail the second row.
        if (problem is null) Assert.True(read.Width is 404 or 320 && read.Height is 434 or 570, why);
    }

    [Fact]
    public void A_video_file_prepares_in_a_later_frame_with_its_size_length_and_frames()
    {
        var player = Player(Write("a.mp4", Mp4Sample.Video(404, 434, seconds: 2.5, frames: 75)));
        var prepared = 0;
        player.PrepareCompleted += _ => prepared++;

        player.Prepare();
        // Prepare only starts the work; the state must not change before a frame has run.
        Assert.False(player.IsPrepared);
        host.RunFrame();

        Assert.True(player.IsPrepared);
        // The frame rate follows from the other two values: 75 frames in 2.5 seconds is 30 per
        // second.
        Assert.Equal((1, 404, 434, 2.5, 75L, 30.0), (prepared, player.Width, player.Height, player.Length, player.FrameCount, player.FrameRate));
    }

    [Theory]
    [InlineData("missing.mp4", false)]
    [InlineData("picture.mp4", true)]
    public void A_source_that_is_no_video_reports_an_error_and_never_prepares(string name, bool exists)
    {
        // In the missing case the path is named but no file is written there.
        var path = exists ? Write(name, [0x89, 0x50, 0x4E, 0x47]) : folder.PathOf(name);
        var player = Player(path);
        string? error = null;
        player.ErrorReceived += (_, message) => error = message;

        // Play is called without Prepare, so it has to begin preparing itself and meet the same
        // errors.
        player.Play();
        host.RunFrames(2);

        Assert.False(player.IsPrepared || player.IsPlaying);
        Assert.Contains(name, error);
    }

    [Fact]
    public void Playing_draws_the_still_picture_into_the_texture_kept_in_its_proportions()
    {
        var player = Player(Write("a.mp4", Mp4Sample.Video(404, 434)));
        var picture = new Image(10, 20);
        picture.Fill(Red);
        player.StillImage = picture;
        var texture = new Texture(40, 40);
        player.TargetTexture = texture;

        player.Play();
        host.RunFrame();

        Assert.True(player.IsPlaying);
        Assert.Equal(Red, texture.GetPixel(20, 20));
        // The picture is 10 by 20, so in a 40 by 40 texture it becomes 20 by 40 and covers x 10 to
        // 30. Column 20 is red and column 2 lies in the transparent bar at the left.
        Assert.Equal(0, texture.GetPixel(2, 20).A);
        player.aspectRatio = VideoAspectRatio.Stretch;
        // The picture is assigned again to have it drawn with the new ratio; no frame runs before
        // the pixel is read.
        player.StillImage = picture;
        Assert.Equal(Red, texture.GetPixel(2, 20));
    }

    [Fact]
    public void The_clock_runs_in_real_time_pauses_seeks_and_loops()
    {
        var player = Player(Write("a.mp4", Mp4Sample.Video(404, 434, seconds: 1.0, frames: 30)));
        var loops = 0;
        player.LoopPointReached += _ => loops++;
        player.isLooping = true;
        player.Play();
        host.RunFrame();
        // Game time is stopped from here on, so the frames counted below can only come from a
        // clock that ignores the time scale.
        Quillo.Engine.Time.Time.TimeScale = 0f;

        host.AdvanceSeconds(0.5);
        // Half a second at 30 frames per second is about frame 15; the range leaves room for the
        // host's frame steps.
        Assert.InRange(player.Frame, 13, 16);
        player.Pause();
        host.AdvanceSeconds(0.5);
        Assert.InRange(player.Frame, 13, 16);
        player.Frame = 0;
        Assert.Equal(0, player.Frame);
        player.Play();
        // From frame 0, 1.25 seconds pass the end of the 1 second video once and leave the clock
        // near 0.25.
        host.AdvanceSeconds(1.25);

        Assert.Equal(1, loops);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0.1, 0.4);
    }

    [Fact]
    public void A_player_set_to_play_on_awake_starts_before_its_first_frame()
    {
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        // The address is set after the component is added, so playing on awake must wait for the
        // host's frames and not start inside AddComponent.
        player.url = Write("a.mp4", Mp4Sample.Video(404, 434));

        host.RunFrames(2);

        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Audio_tracks_are_muted_one_by_one()
    {
        var player = Player("");
        player.SetDirectAudioMute(0, true);
        player.SetDirectAudioMute(1, true);
        player.SetDirectAudioMute(1, false);
        Assert.Equal((true, false), (player.GetDirectAudioMute(0), player.GetDirectAudioMute(1)));
    }

    [Fact]
    public void A_video_address_is_downloaded_to_prepare()
    {
        var video = Mp4Sample.Video(320, 570);
        using var server = new LoopbackServer(context => context.Response.OutputStream.Write(video));
        var player = Player(server.Url("/creative.mp4"));

        player.Prepare();
        var clock = Stopwatch.StartNew();
        // The answer comes in real time while host frames cost almost none, so the loop sleeps
        // between frames. After 10 seconds it gives up and the assertion below fails.
        while (!player.IsPrepared && clock.Elapsed.TotalSeconds < 10)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }

        Assert.True(player.IsPrepared);
        Assert.Equal((320, 570), (player.Width, player.Height));
        Assert.Equal("/creative.mp4", Assert.Single(server.Received).Path);
    }

    /// <summary>
    /// Switches play on awake off, so that a test decides itself when preparing and playing begin.
    /// </summary>
    private VideoPlayer Player(string url)
    {
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.url = url;
        return player;
    }

    private string Write(string name, byte[] bytes)
    {
        var path = folder.PathOf(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
