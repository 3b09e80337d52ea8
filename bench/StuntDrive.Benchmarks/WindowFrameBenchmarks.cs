using BenchmarkDotNet.Attributes;
using Raylib_cs;
using StuntDrive.Content.Scenes;
using StuntDrive.Desktop.Platform;
using StuntDrive.Desktop.Rendering;
using StuntDrive.Engine;
using StuntDrive.Game.State;
using static Raylib_cs.Raylib;

namespace StuntDrive.Benchmarks;

/// <summary>
/// One drawn frame of a level in a real 1280x720 window (needs a display: run the benchmarks under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>, where the software renderer draws). Level 2 by day is driven by the
/// autopilot to the loop's approach and frozen there; each operation draws the scene and the HUD and presents it,
/// which waits for the renderer to finish. The baseline draws as the game did before: the sky worked out per pixel
/// with the sun in it, and the shadow lookup on every lit surface, also those the shadow map cannot reach.
/// </summary>
public class WindowFrameBenchmarks
{
    public const int Width = 1280, Height = 720, DriveFrames = 480;

    // The sky program as it was: every colour worked out per pixel.
    private const string PerPixelSkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main() { dir = vertexPosition; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string PerPixelSkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 zenith; uniform vec3 horizon; uniform vec3 ground; uniform vec3 fogColor; uniform float fogAmount;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform float showSun;
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(dir);
            vec3 col = d.y >= 0.0 ? mix(horizon, zenith, sqrt(d.y)) : mix(horizon, ground, sqrt(min(-d.y * 4.0, 1.0)));
            col = mix(col, fogColor, fogAmount * (1.0 - smoothstep(0.0, 0.18, abs(d.y))));
            float s = max(dot(d, -sunDir), 0.0);
            float s4 = s * s; s4 *= s4;
            float s12 = s4 * s4 * s4;
            float s1024 = s12 * s12; s1024 *= s1024; s1024 *= s1024; s1024 *= s1024; s1024 *= s1024;
            col += showSun * sunColor * (s1024 * 1.5 + s12 * 0.25);
            finalColor = vec4(col, 1.0);
        }
        """;

    private Runtime runtime = null!;
    private GpuTextureCache worldTextures = null!, uiTextures = null!;
    private SceneRenderer renderer = null!;
    private FontSet fonts = null!;
    private UiRenderer ui = null!;
    private SkyProgram perPixelSky = null!;
    private string dataFolder = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayCheck.HasDisplay())
            throw new InvalidOperationException("The window benchmarks need a display: run them under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        dataFolder = Directory.CreateTempSubdirectory("stuntdrive-bench-").FullName;
        runtime = new Runtime(new RuntimeOptions { Headless = false, LogToConsole = false, LogToFile = false, DataFolder = dataFolder });
        runtime.Physics.Interpolation = true;
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "StuntDrive frame benchmark");
        SetTargetFPS(0);
        Gl.Load();
        runtime.Services.Device.GraphicsMemoryMB = 1024;
        GameScenes.RegisterAll(runtime);
        var scene = LevelPlay.Prepare(runtime, new LevelPlayRequest(MConstants.GAME_MODES.LEVEL, 2, Environment: 0, Autopilot: true));
        runtime.Scenes.Load(scene);

        worldTextures = new GpuTextureCache(world: true) { Anisotropy = (int)Gl.GetFloat(Gl.MaxTextureMaxAnisotropy) };
        uiTextures = new GpuTextureCache();
        renderer = new SceneRenderer(worldTextures);
        fonts = new FontSet(runtime.Log);
        ui = new UiRenderer(fonts, uiTextures);
        perPixelSky = new SkyProgram(PerPixelSkyVertex, PerPixelSkyFragment);
        // Through the countdown and down the first straights, drawing as the game does (batches settle, meshes upload).
        for (int i = 0; i < DriveFrames; i++)
        {
            runtime.Input.BeginFrame();
            runtime.Frame(1f / 60f);
            Draw();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        perPixelSky.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        uiTextures.Dispose();
        worldTextures.Dispose();
        CloseWindow();
        runtime.Dispose();
        PlayerDataController.Instance = null;
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void FrameAsBefore()
    {
        renderer.SkyOverride = perPixelSky;
        renderer.ShadowLookupsEverywhere = true;
        Draw();
    }

    [Benchmark]
    public void Frame()
    {
        renderer.SkyOverride = null;
        renderer.ShadowLookupsEverywhere = false;
        Draw();
    }

    /// <summary>The frame at the Low quality level: no shadow map and no shadow lookups at all.</summary>
    [Benchmark]
    public void FrameWithoutShadows()
    {
        runtime.Services.Graphics.Level = SceneRenderer.ShadowQualityLevel - 1;
        renderer.SkyOverride = null;
        renderer.ShadowLookupsEverywhere = false;
        Draw();
    }

    /// <summary>
    /// The two frames drawn in turn, <paramref name="pairs"/> times, timed one by one: on a machine shared with other
    /// work the load changes between BenchmarkDotNet's runs of the two methods, while a neighbouring pair of frames
    /// sees the same load. Prints the median of each and of the pairs' ratios (<c>-- paired-frames N</c>).
    /// </summary>
    public static void Paired(int pairs, TextWriter output)
    {
        var b = new WindowFrameBenchmarks();
        b.Setup();
        try
        {
            var before = new double[pairs];
            var now = new double[pairs];
            for (int i = 0; i < pairs; i++)
            {
                // Which goes first alternates, so that neither always follows the other.
                if (i % 2 == 0) { before[i] = Time(b.FrameAsBefore); now[i] = Time(b.Frame); }
                else { now[i] = Time(b.Frame); before[i] = Time(b.FrameAsBefore); }
            }
            var ratios = now.Zip(before, (n, o) => n / o).ToArray();
            output.WriteLine($"{pairs} pairs of frames at {Width}x{Height}: as before {Median(before):0.00} ms ({1000 / Median(before):0} fps), " +
                             $"now {Median(now):0.00} ms ({1000 / Median(now):0} fps); median ratio now/before {Median(ratios):0.000}.");
        }
        finally { b.Cleanup(); }
    }

    private static double Time(Action frame)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        frame();
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(double[] v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private void Draw()
    {
        BeginDrawing();
        renderer.Draw(runtime, Width, Height);
        ui.Draw(runtime, Width, Height);
        EndDrawing();
    }
}
