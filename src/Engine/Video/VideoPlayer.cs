using Quillo.Engine.Drawing;
using Quillo.Engine.Images;
using Quillo.Engine.Logging;
using Quillo.Engine.Scene;
using Quillo.Engine.Web;

namespace Quillo.Engine.Video;

// Plays a video file or address into a texture. The engine decodes no video: preparing reads the
// MP4 container far enough to know it is a video and its size, and playing draws the still image
// given to the player into the target texture in place of the video's frames, while the clock runs
// over the video's length (in real time, so a paused game does not stop it).
public sealed class VideoPlayer : Component
{
    public const double FallbackFrameRate = 30.0;

    public string url = "";
    public bool isLooping;
    public bool playOnAwake = true;
    public VideoAspectRatio aspectRatio = VideoAspectRatio.FitInside;
    public VideoAudioOutputMode audioOutputMode = VideoAudioOutputMode.Direct;

    private readonly HashSet<ushort> mutedTracks = [];
    private Texture? targetTexture;
    private Image? stillImage;
    private Mp4Container? container;
    private bool isPreparing;
    private bool playWhenPrepared;
    private bool pictureIsDrawn;
    private double time;

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer, string>? ErrorReceived;

    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPrepared => container is not null;

    public bool IsPlaying { get; private set; }

    public bool IsPaused => IsPrepared && !IsPlaying;

    public int Width => container?.Width ?? 0;

    public int Height => container?.Height ?? 0;

    public double Length => container?.LengthSeconds ?? 0;

    public long FrameCount => container?.FrameCount ?? 0;

    public double FrameRate => container is { FrameCount: > 0, LengthSeconds: > 0 } video ? video.FrameCount / video.LengthSeconds : FallbackFrameRate;

    // The texture the picture is drawn into; none draws nothing.
    public Texture? TargetTexture
    {
        get => targetTexture;
        set
        {
            targetTexture = value;
            pictureIsDrawn = false;
            if (IsPlaying || IsPrepared) DrawPicture();
        }
    }

    // The picture shown in place of the video's frames.
    public Image? StillImage
    {
        get => stillImage;
        set
        {
            stillImage = value;
            pictureIsDrawn = false;
            if (IsPrepared) DrawPicture();
        }
    }

    public double Time
    {
        get => time;
        set => time = Math.Clamp(value, 0, Math.Max(0, Length));
    }

    // Setting it seeks there.
    public long Frame
    {
        get => (long)Math.Floor(time * FrameRate);
        set
        {
            Time = value / FrameRate;
            if (IsPrepared) DrawPicture();
        }
    }

    public void SetDirectAudioMute(ushort track, bool mute)
    {
        if (mute) mutedTracks.Add(track);
        else mutedTracks.Remove(track);
    }

    public bool GetDirectAudioMute(ushort track) => mutedTracks.Contains(track);

    // Reads the source; PrepareCompleted (or ErrorReceived) comes in a later frame.
    public void Prepare()
    {
        if (IsPrepared || isPreparing) return;
        isPreparing = true;
        if (IsWebAddress(url))
        {
            WebRequests.Get(url).Promise.Then(answer =>
            {
                if (IsDestroyed) return;
                if (!answer.IsSuccess) Fail("cannot download " + url + ": " + (answer.Error ?? answer.Result.ToString()));
                else Finish(Mp4Container.Read(answer.Bytes, out var problem), problem);
            });
            return;
        }
        Hosting.MainThread.Post(ReadFile);
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        IsPlaying = true;
        DrawPicture();
    }

    public void Pause()
    {
        playWhenPrepared = false;
        IsPlaying = false;
    }

    // Stops and forgets the prepared video; the next play prepares it again.
    public void Stop()
    {
        playWhenPrepared = false;
        IsPlaying = false;
        time = 0;
        container = null;
        pictureIsDrawn = false;
    }

    // Before the first frame, so that whoever adds the player can set it up first.
    protected internal override void OnStart()
    {
        if (playOnAwake && !string.IsNullOrEmpty(url)) Play();
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || Length <= 0) return;
        time += Quillo.Engine.Time.Time.UnscaledDeltaTime;
        if (time < Length) return;
        LoopPointReached?.Invoke(this);
        if (isLooping)
        {
            time %= Length;
            return;
        }
        time = Length;
        IsPlaying = false;
    }

    private void ReadFile()
    {
        if (IsDestroyed) return;
        if (!File.Exists(url))
        {
            Fail("no video file at " + url);
            return;
        }
        try
        {
            using var file = File.OpenRead(url);
            Finish(Mp4Container.Read(file, out var problem), problem);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Fail("cannot read " + url + ": " + exception.Message);
        }
    }

    private void Finish(Mp4Container read, string? problem)
    {
        if (problem is not null || !read.IsVideo)
        {
            Fail(url + " is no video: " + (problem ?? "it has no picture size"));
            return;
        }
        isPreparing = false;
        container = read;
        PrepareCompleted?.Invoke(this);
        if (playWhenPrepared)
        {
            playWhenPrepared = false;
            Play();
        }
    }

    private void Fail(string message)
    {
        isPreparing = false;
        playWhenPrepared = false;
        EngineLog.Warning("video player: " + message);
        ErrorReceived?.Invoke(this, message);
    }

    // Once per picture and texture: the picture does not change from frame to frame.
    private void DrawPicture()
    {
        if (pictureIsDrawn || targetTexture is null) return;
        var canvas = targetTexture.Image;
        Array.Clear(canvas.Pixels);
        if (stillImage is { IsEmpty: false } picture && !canvas.IsEmpty) Blit(picture, canvas);
        targetTexture.Apply();
        pictureIsDrawn = true;
    }

    private void Blit(Image picture, Image canvas)
    {
        var (width, height) = (canvas.Width, canvas.Height);
        if (aspectRatio == VideoAspectRatio.FitInside)
        {
            var scale = Math.Min((double)canvas.Width / picture.Width, (double)canvas.Height / picture.Height);
            width = Math.Max(1, (int)Math.Round(picture.Width * scale));
            height = Math.Max(1, (int)Math.Round(picture.Height * scale));
        }
        var resampled = BilinearResize.Resample(picture, width, height);
        var left = (canvas.Width - width) / 2;
        var top = (canvas.Height - height) / 2;
        var rowBytes = width * Image.BytesPerPixel;
        for (var row = 0; row < height; row++)
        {
            Array.Copy(resampled, row * rowBytes, canvas.Pixels, ((top + row) * canvas.Width + left) * Image.BytesPerPixel, rowBytes);
        }
    }

    private static bool IsWebAddress(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
}
