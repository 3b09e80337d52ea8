using System.Diagnostics;
using Raylib_cs;
using StuntDrive.Desktop.Platform;
using StuntDrive.Desktop.Rendering;
using StuntDrive.Desktop.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Services;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop;

/// <summary>
/// The game in a native window: raylib input, the engine frame fed with the real frame time (the engine turns it
/// into fixed physics steps), the scene and the UI drawn, sounds played, screen captures written, until the game
/// quits or the window closes.
/// </summary>
public sealed class DesktopHost
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight";
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    private const float ScreenshotFrameTime = 1f / 60f;

    private readonly TextWriter stdout, stderr;

    public DesktopHost(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(RuntimeOptions options, DesktopOptions desktop)
    {
        if (!DisplayCheck.HasDisplay())
        {
            stderr.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        options.Headless = false;
        using var runtime = new Runtime(options);
        // Frames come at the display's rate, steps at 100 Hz: show bodies between their steps so motion is smooth.
        runtime.Physics.Interpolation = true;
        if (SceneCatalog.Prepare(runtime, desktop.Scene, stderr) is not { } sceneName) return 2;

        if (OpenAudioPump(runtime, desktop.AudioCapturePath) is not { } pump) return 2;
        using var audioPump = pump;

        var settings = runtime.Services.Settings;
        int width = Math.Clamp(settings.GetInt(WidthKey, DefaultWidth), 320, 7680);
        int height = Math.Clamp(settings.GetInt(HeightKey, DefaultHeight), 240, 4320);

        var t0 = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        // Start-up phases go to the log file: the first frame is meant to come within a second of launch.
        void Mark(string what) => runtime.Log.Write(LogLevel.Debug, $"Start-up: {what} after {(DateTime.UtcNow - t0).TotalSeconds:0.000} s.");
        Mark("runtime ready");
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(width, height, "StuntDrive");
        if (!IsWindowReady())
        {
            stderr.WriteLine("stuntdrive: the window could not be opened.");
            return 1;
        }
        SetWindowMinSize(320, 240);
        SetExitKey(KeyboardKey.Null);   // Escape is the game's back key, not a quit key
        SetTargetFPS(desktop.MaxFps);
        Mark("window open");
        runtime.Services.Device.GraphicsMemoryMB = GraphicsMemory.QueryMB(runtime.Log);

        int exit = 0;
        var textures = new GpuTextureCache();
        var renderer = new SceneRenderer(textures);
        var fonts = new FontSet(runtime.Log);
        var views = new CameraViews(renderer);
        var ui = new UiRenderer(fonts, textures, views);
        Mark("renderer and fonts ready");
        var input = new RaylibInput(runtime.Log);
        var audio = new RaylibAudio(runtime.Log, audioPump);
        Mark("audio ready");
        try
        {
            desktop.Setup?.Invoke(runtime);
            runtime.Scenes.Load(sceneName);
            Mark("scene built");
            exit = Loop(runtime, desktop, renderer, ui, input, audio);
        }
        finally
        {
            audio.Dispose();
            views.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            textures.Dispose();
            CloseWindow();
        }
        return exit;
    }

    private int Loop(Runtime runtime, DesktopOptions desktop, SceneRenderer renderer, UiRenderer ui, RaylibInput input, RaylibAudio audio)
    {
        var capture = runtime.Services.Capture;
        bool screenshot = desktop.ScreenshotPath != null;
        int? frameLimit = desktop.Frames ?? (screenshot ? 120 : null);
        var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var clock = Stopwatch.StartNew();
        double firstFrameSeconds = -1, firstFrameAt = 0;
        long frames = 0, uiTicks = 0, gameTicks = 0, drawTicks = 0, presentTicks = 0;
        bool closeAsked = false;
        int exit = 0;

        while (true)
        {
            if (WindowShouldClose())
            {
                // The close button is the back key; asked again (or held by the window system), the window closes.
                if (closeAsked) break;
                closeAsked = true;
                input.CloseRequested = true;
            }
            // Screenshots run at a fixed frame time so the same command gives the same picture.
            float dt = screenshot ? ScreenshotFrameTime : GetFrameTime();
            runtime.Input.BeginFrame();
            input.Poll(runtime.Input);
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(dt);
            audio.Frame(dt);
            long t1 = Stopwatch.GetTimestamp();

            bool last = frameLimit is int limit && frames + 1 >= limit;
            if (last && screenshot) capture.Request(desktop.ScreenshotPath!);

            int w = GetScreenWidth(), h = GetScreenHeight();
            long t2 = Stopwatch.GetTimestamp();
            BeginDrawing();
            renderer.Draw(runtime, w, h);
            long tu = Stopwatch.GetTimestamp();
            ui.Draw(runtime, w, h);
            if (frames > 0) uiTicks += Stopwatch.GetTimestamp() - tu;
            if (!WriteCaptures(runtime, capture) && last && screenshot) exit = 1;
            long t3 = Stopwatch.GetTimestamp();
            EndDrawing();
            long t4 = Stopwatch.GetTimestamp();
            if (frames > 0) { gameTicks += t1 - t0; drawTicks += t3 - t2; presentTicks += t4 - t3; }
            frames++;

            if (firstFrameSeconds < 0)
            {
                firstFrameSeconds = (DateTime.UtcNow - launched).TotalSeconds;
                firstFrameAt = clock.Elapsed.TotalSeconds;
                runtime.Log.Write(LogLevel.Info, $"First frame drawn {firstFrameSeconds:0.000} s after launch.");
            }
            if (IsWindowResized())
            {
                runtime.Services.Settings.SetInt(WidthKey, GetScreenWidth());
                runtime.Services.Settings.SetInt(HeightKey, GetScreenHeight());
            }
            if (runtime.Services.QuitRequested || last) break;
        }

        double span = clock.Elapsed.TotalSeconds - firstFrameAt;
        double fps = frames > 1 && span > 0 ? (frames - 1) / span : 0;
        stdout.WriteLine($"Drew {frames} frames of '{runtime.ActiveScene.Name}' at {GetScreenWidth()}x{GetScreenHeight()}: {fps:0.0} fps, " +
                         $"first frame {firstFrameSeconds:0.000} s after launch, {renderer.DrawCalls} draw calls and {renderer.VerticesDrawn} vertices in the last frame, " +
                         $"{renderer.Meshes.TotalUploads} mesh uploads for {renderer.Meshes.Count} meshes, " +
                         $"{renderer.Batcher.MergedRenderers} still renderers merged into {renderer.Batcher.BatchCount} batches ({renderer.Batcher.Rebuilds} builds).");
        if (frames > 1)
        {
            // Where a frame goes: game logic and physics, issuing the drawing, and finishing it (the software
            // rasteriser does most of its work here, plus the wait for the 60 fps target).
            double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / (frames - 1);
            stdout.WriteLine($"Per frame: game {ms(gameTicks):0.00} ms, drawing {ms(drawTicks):0.00} ms (UI {ms(uiTicks):0.00} ms), finishing {ms(presentTicks):0.00} ms.");
        }
        return exit;
    }

    /// <summary>The game's sound for this run, with the capture file open when one was asked for (null: it cannot be written).</summary>
    internal AudioPump? OpenAudioPump(Runtime runtime, string? capturePath)
    {
        try { return new AudioPump(runtime, capturePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"stuntdrive: the audio capture cannot be written to '{capturePath}': {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the pending capture requests from what was drawn this frame; false when one failed.</summary>
    private bool WriteCaptures(Runtime runtime, ScreenCapture capture)
    {
        bool ok = true;
        while (capture.TryTake(out var req))
        {
            Rlgl.DrawRenderBatchActive();
            var img = LoadImageFromScreen();
            try
            {
                if (req.Scale > 1) ImageResize(ref img, img.Width * req.Scale, img.Height * req.Scale);
                var full = Path.GetFullPath(req.Path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (ExportImage(img, full))
                {
                    capture.ReportCompleted(req);
                    runtime.Log.Write(LogLevel.Info, $"Screenshot saved to '{full}' ({img.Width}x{img.Height}).");
                }
                else
                {
                    ok = false;
                    runtime.Log.Write(LogLevel.Error, $"Screenshot could not be written to '{full}'.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ok = false;
                runtime.Log.Write(LogLevel.Error, $"Screenshot could not be written to '{req.Path}': {e.Message}");
            }
            finally { UnloadImage(img); }
        }
        return ok;
    }
}
