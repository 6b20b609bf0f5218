using System.Numerics;
using Raylib_cs;
using Quillo.Engine.Audio;
using Quillo.Engine.Device;
using Quillo.Engine.Hosting;
using Quillo.Engine.Logging;
using static Raylib_cs.Raylib;

namespace Quillo.Engine.Backend.Raylib;

// Runs a world in a desktop window. The game draws at the design resolution into a render
// texture, which is letterboxed into the resizable window; pointer positions are mapped back into
// design pixels. Raylib is called from the thread that calls Run, and from no other.
public sealed class WindowHost
{
    public const int DesignWidth = Drawing.DesignResolution.Width;
    public const int DesignHeight = Drawing.DesignResolution.Height;
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;
    private const float MillimetresPerInch = 25.4f;

    private readonly WindowOptions options;
    private readonly RenderTexture2D frame;
    private readonly RaylibDrawSurface surface;
    private readonly RaylibInput input = new();
    private readonly XTestMouse mouse;
    private readonly Runtime runtime;
    private readonly List<string> screenshots = new();
    private bool isFocused = true;
    private bool screenshotFailed;
    private int targetFrameRate = -1;

    private WindowHost(WindowOptions options, RenderTexture2D frame)
    {
        this.options = options;
        this.frame = frame;
        surface = new RaylibDrawSurface(frame);
        mouse = new XTestMouse(input);
        // The one place the engine reads the wall clock; the game reads it through Time.
        runtime = new Runtime(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) { InputSource = input, SyntheticMouse = mouse };
    }

    // Opens the window, lets `start` register and load the first scene, then runs frames until the
    // window is closed, the game quits or the frame limit is reached. Returns the exit code:
    // 0 on a clean end, 1 when the window or the screenshot failed, 2 for a bad command line.
    public static int Run(string title, IReadOnlyList<string> args, Action start)
    {
        if (!WindowOptions.TryParse(args, out var options, out var error))
        {
            EngineLog.Error(error);
            return 2;
        }
        var host = Open(title, options);
        if (host is null) return 1;
        try
        {
            start();
            return host.RunFrames();
        }
        finally
        {
            host.Close();
        }
    }

    private static WindowHost? Open(string title, WindowOptions options)
    {
        if (!X11Display.IsReachable(out var problem))
        {
            EngineLog.Error("cannot open the game window: " + problem);
            return null;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(DefaultWindowWidth, DefaultWindowHeight, title);
        if (!IsWindowReady())
        {
            EngineLog.Error("cannot open the game window: raylib could not make an OpenGL 3.3 window");
            return null;
        }
        // Escape is the game's back key, never a way out.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(DesignWidth / 8, DesignHeight / 8);
        var frame = LoadRenderTexture(DesignWidth, DesignHeight);
        if (!IsRenderTextureValid(frame))
        {
            EngineLog.Error($"cannot make the {DesignWidth}x{DesignHeight} frame texture");
            CloseWindow();
            return null;
        }
        SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
        AudioOutput.Open(RaylibAudioDevice.TryOpen);
        return new WindowHost(options, frame);
    }

    private int RunFrames()
    {
        var frames = 0;
        while (!WindowShouldClose())
        {
            ApplyTargetFrameRate();
            SendFocusChange();
            var draws = runtime.DrawsFrame(frames);
            RunFrame(draws);
            WriteRequestedScreenshots(draws);
            frames++;
            if (runtime.IsQuitRequested) return ExitCode();
            if (options.FrameLimit is { } limit && frames >= limit) return EndLimitedRun();
        }
        return ExitCode();
    }

    // A screenshot the game asked for that could not be written fails the run at its end.
    private int ExitCode() => screenshotFailed ? 1 : 0;

    private void WriteRequestedScreenshots(bool wasDrawn)
    {
        runtime.TakeScreenshotRequests(screenshots);
        if (screenshots.Count > 0 && !wasDrawn)
        {
            BeginTextureMode(frame);
            ClearBackground(Raylib_cs.Color.Black);
            runtime.Redraw(surface);
            EndTextureMode();
        }
        foreach (var path in screenshots)
        {
            if (WriteScreenshot(path) != 0) screenshotFailed = true;
        }
        screenshots.Clear();
    }

    // Ends the world first, so components hear OnApplicationQuit while the graphics context
    // they may still release resources to is alive.
    private void Close()
    {
        runtime.Dispose();
        mouse.Dispose();
        input.Dispose();
        surface.Dispose();
        AudioOutput.Close();
        UnloadRenderTexture(frame);
        CloseWindow();
    }

    private int EndLimitedRun()
    {
        if (options.ScreenshotPath is { } path && WriteScreenshot(path) != 0) return 1;
        return ExitCode();
    }

    // A frame not drawn leaves the last drawn one on the window and only reads the window's input,
    // as the end of a drawn frame does.
    private void RunFrame(bool draws)
    {
        ReportWindow();
        var letterbox = Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), DesignWidth, DesignHeight);
        input.Letterbox = letterbox;
        if (!draws)
        {
            runtime.RunFrame(GetFrameTime(), null);
            PollInputEvents();
            return;
        }
        BeginTextureMode(frame);
        ClearBackground(Raylib_cs.Color.Black);
        runtime.RunFrame(GetFrameTime(), surface);
        EndTextureMode();

        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored bottom-up: a negative source height turns the frame upright.
        var source = new Rectangle(0, 0, DesignWidth, -DesignHeight);
        var destination = new Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height);
        DrawTexturePro(frame.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        EndDrawing();
    }

    // The screen stays the design frame; the window and its monitor are told apart for what asks about the device.
    private static void ReportWindow() => DeviceInfo.SetWindow(GetScreenWidth(), GetScreenHeight(), MonitorDpi());

    // Dots per inch from the monitor's pixel and physical widths; 0 when it does not say its size.
    private static float MonitorDpi()
    {
        var monitor = GetCurrentMonitor();
        var millimetres = GetMonitorPhysicalWidth(monitor);
        var pixels = GetMonitorWidth(monitor);
        return millimetres > 0 && pixels > 0 ? pixels * MillimetresPerInch / millimetres : 0f;
    }

    // A run whose frames all count a fixed time (a scripted run) goes as fast as the machine draws.
    private void ApplyTargetFrameRate()
    {
        var wanted = runtime.Clock.CaptureDeltaTime > 0f ? 0 : Math.Max(0, runtime.Clock.TargetFrameRate);
        if (wanted == targetFrameRate) return;
        targetFrameRate = wanted;
        SetTargetFPS(wanted);
    }

    private void SendFocusChange()
    {
        var focused = IsWindowFocused();
        if (focused == isFocused) return;
        isFocused = focused;
        runtime.SetFocused(focused);
    }

    private int WriteScreenshot(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"cannot make the folder for the screenshot '{path}': {exception.Message}");
            return 1;
        }
        var image = LoadImageFromTexture(frame.Texture);
        ImageFlipVertical(ref image);
        bool written = ExportImage(image, fullPath);
        UnloadImage(image);
        if (!written)
        {
            EngineLog.Error($"cannot write the screenshot '{fullPath}'");
            return 1;
        }
        EngineLog.Log($"screenshot written to {fullPath}");
        return 0;
    }
}
