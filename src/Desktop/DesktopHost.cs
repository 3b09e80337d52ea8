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
    public const int MultisamplingQualityLevel = 3;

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
        using var signals = new StopSignals();

        if (OpenAudioPump(runtime, desktop.AudioCapturePath) is not { } pump) return 2;
        using var audioPump = pump;

        var settings = runtime.Services.Settings;
        int width = Math.Clamp(settings.GetInt(WidthKey, DefaultWidth), 320, 7680);
        int height = Math.Clamp(settings.GetInt(HeightKey, DefaultHeight), 240, 4320);

        var t0 = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        // Start-up phases go to the log file: the first frame is meant to come within a second of launch.
        void Mark(string what) => runtime.Log.Write(LogLevel.Debug, $"Start-up: {what} after {(DateTime.UtcNow - t0).TotalSeconds:0.000} s.");
        Mark("runtime ready");
        // The scene is built on a worker while the window opens and the shaders and fonts are made: the two
        // halves of the start-up touch nothing of each other (the scene is engine data, the window is raylib).
        var worldTextures = new GpuTextureCache(world: true);
        // The game's setup (the ad and analytics objects) reads the device facts, and the graphics memory is known
        // only once the window is open: the worker waits for it, then builds.
        using var deviceKnown = new ManualResetEventSlim();
        var building = Task.Run(() =>
        {
            deviceKnown.Wait();
            runtime.MakeCurrent();
            // The command's own set-up (the progress record of a played level...) comes before the scene it feeds.
            desktop.Setup?.Invoke(runtime);
            Mark("game set up");
            runtime.Scenes.Load(sceneName);
            Mark("scene loaded");
            var found = new List<Engine.Rendering.MeshRenderer>();
            runtime.FindObjectsOfType(found);
            worldTextures.Prepare(found.Select(r => r.Material?.Texture).OfType<Engine.Rendering.Texture>());
        });
        try { return Open(runtime, options, desktop, sceneName, signals, building, deviceKnown, worldTextures, audioPump, width, height, Mark); }
        finally
        {
            deviceKnown.Set();
            // Never leave the worker running on a runtime that is about to go.
            try { building.Wait(); } catch (AggregateException) { }
            runtime.MakeCurrent();
        }
    }

    private int Open(Runtime runtime, RuntimeOptions options, DesktopOptions desktop, string sceneName, StopSignals signals, Task building,
        ManualResetEventSlim deviceKnown, GpuTextureCache worldTextures, AudioPump audioPump, int width, int height, Action<string> Mark)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling from the High quality level up: a graphics card does it almost for free, but a software
        // renderer (the Medium default's target) spends twice the frame on it.
        bool msaa = runtime.Services.Graphics.Level >= MultisamplingQualityLevel;
        SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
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
        stdout.WriteLine(RunReport.StartLine(options, sceneName, $"window {GetScreenWidth()}x{GetScreenHeight()}"));
        stdout.Flush();
        runtime.Services.Device.GraphicsMemoryMB = GraphicsMemory.QueryMB(runtime.Log);
        deviceKnown.Set();

        int exit = 0;
        Gl.Load();
        var textures = new GpuTextureCache();
        worldTextures.Anisotropy = (int)Gl.GetFloat(Gl.MaxTextureMaxAnisotropy);
        runtime.Log.Write(LogLevel.Info, $"Graphics: {Gl.GetString(Gl.Renderer)}; {(worldTextures.Anisotropy >= 4 ? $"{Math.Min(16, worldTextures.Anisotropy)}x anisotropic" : "trilinear")} texture filtering; " +
            (msaa ? $"{Gl.GetInt(0x80A9 /* GL_SAMPLES */)}x multisampling." : "no multisampling at this quality level."));
        var renderer = new SceneRenderer(worldTextures);
        var fonts = new FontSet(runtime.Log);
        var views = new CameraViews(renderer);
        var ui = new UiRenderer(fonts, textures, views);
        Mark("renderer and fonts ready");
        var input = new RaylibInput(runtime.Log);
        var audio = new RaylibAudio(runtime.Log, audioPump);
        Mark("audio ready");
        try
        {
            building.GetAwaiter().GetResult();
            runtime.MakeCurrent();
            Mark("scene built");
            exit = Loop(runtime, desktop, renderer, ui, input, audio, signals);
        }
        finally
        {
            audio.Dispose();
            views.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            textures.Dispose();
            worldTextures.Dispose();
            CloseWindow();
        }
        return exit;
    }

    private int Loop(Runtime runtime, DesktopOptions desktop, SceneRenderer renderer, UiRenderer ui, RaylibInput input, RaylibAudio audio, StopSignals signals)
    {
        var capture = runtime.Services.Capture;
        bool screenshot = desktop.ScreenshotPath != null;
        int? frameLimit = desktop.Frames ?? (screenshot ? RunReport.DefaultScreenshotFrames : null);
        var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var clock = Stopwatch.StartNew();
        double firstFrameSeconds = -1, firstFrameAt = 0;
        long frames = 0, uiTicks = 0, gameTicks = 0, drawTicks = 0, presentTicks = 0;
        bool closeAsked = false, last = false;
        int exit = 0;

        try
        {
            while (!signals.Requested)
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
                desktop.InputScript?.Apply(runtime.Input, runtime.Clock.RealNow);
                long t0 = Stopwatch.GetTimestamp();
                runtime.Frame(dt);
                audio.Frame(dt);
                long t1 = Stopwatch.GetTimestamp();

                last = frameLimit is int limit && frames + 1 >= limit;
                if (last && screenshot) capture.Request(desktop.ScreenshotPath!);

                int w = GetScreenWidth(), h = GetScreenHeight();
                long t2 = Stopwatch.GetTimestamp();
                BeginDrawing();
                renderer.Draw(runtime, w, h);
                long tu = Stopwatch.GetTimestamp();
                ui.Draw(runtime, w, h);
                if (frames > 0) uiTicks += Stopwatch.GetTimestamp() - tu;
                if (!WriteCaptures(runtime, capture) && last && screenshot) exit = 2;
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
        }
        finally
        {
            // Every way out says how the run went: the game quitting, the frame limit, the window closing, a signal.
            Summary(runtime, renderer, frames, clock.Elapsed.TotalSeconds - firstFrameAt, firstFrameSeconds,
                RunReport.Ending(runtime.Services.QuitRequested, last, signals.Name), gameTicks, drawTicks, uiTicks, presentTicks);
        }
        return signals.Requested ? signals.ExitCode : exit;
    }

    private void Summary(Runtime runtime, SceneRenderer renderer, long frames, double span, double firstFrameSeconds, string why,
        long gameTicks, long drawTicks, long uiTicks, long presentTicks)
    {
        double fps = frames > 1 && span > 0 ? (frames - 1) / span : 0;
        stdout.WriteLine($"Drew {frames} frames of '{runtime.ActiveScene.Name}' at {GetScreenWidth()}x{GetScreenHeight()} ({why}): {fps:0.0} fps, " +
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
        stdout.Flush();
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
                    // raylib gives no reason; what changed since the start-up check usually is one (a full disk).
                    runtime.Log.Write(LogLevel.Error, $"Screenshot could not be written to '{full}': {ScreenshotTarget.Problem(full) ?? "the PNG could not be written (is the disk full?)"}.");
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
