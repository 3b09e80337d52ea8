using System.Numerics;
using StuntDrive.Desktop.Scenes;
using StuntDrive.Testing;
using Xunit.Abstractions;
using Vision = StuntDrive.Testing.ColourVision.Kind;

namespace StuntDrive.Desktop.Tests.Window;

/// <summary>
/// The states that differ in colour (an armed and a passed checkpoint gate, a full and an empty nitro gauge,
/// healthy and dangerous health) must also differ in lightness, as players who cannot tell red from green or
/// yellow from green see them: screenshots of the cue scenes, passed through the deuteranopia and protanopia
/// filters, compared region by region.
/// </summary>
[Collection("Window")]
public sealed class AccessCueWindowTests : IDisposable
{
    /// <summary>Mean L* apart that two states must keep (of 100).</summary>
    private const float MinGap = 15f;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-cues-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public AccessCueWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private PngStats Shot(string scene)
    {
        var png = Path.Combine(dir, scene + ".png");
        using var game = new GameProcess(new[] { "--scene", scene, "--screenshot", png, "--frames", "20", "--data-dir", Path.Combine(dir, scene) });
        int code = game.WaitForExit(Timeout);
        Assert.True(code == 0, $"exit code {code}\nstdout:\n{game.Stdout}\nstderr:\n{game.Stderr}");
        return new PngStats(png);
    }

    // Where a world point of the cue scene lands in its 1280x720 screenshot, computed here from the scene's camera.
    private static Vector2 Project(Vector3 world)
    {
        var view = Matrix4x4.CreateLookAt(AccessCuesScene.CameraPosition, AccessCuesScene.LookAt, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(AccessCuesScene.FieldOfView * MathF.PI / 180f, 1280f / 720f, 0.1f, 1000f);
        var clip = Vector4.Transform(new Vector4(world, 1), view * proj);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * 1280, (0.5f - clip.Y / clip.W * 0.5f) * 720);
    }

    /// <summary>Mean lightness of a window-pixel rectangle as <paramref name="kind"/> sees it.</summary>
    private static float Lightness(PngStats s, float x0, float y0, float x1, float y1, Vision kind)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)MathF.Min(y0, y1); y < (int)MathF.Max(y0, y1); y++)
            for (int x = (int)MathF.Min(x0, x1); x < (int)MathF.Max(x0, x1); x++)
            {
                var c = s[x, y];
                sum += ColourVision.Lightness(c.R, c.G, c.B, kind);
                n++;
            }
        Assert.True(n > 0);
        return (float)(sum / n);
    }

    // A gate's face (frame and opening, below the tick): its projected box.
    private static float GateLightness(PngStats s, float gateX, Vision kind)
    {
        float half = AccessCuesScene.GateWidth * 0.5f + 0.7f;
        var a = Project(new Vector3(gateX + half, 0.3f, 0));
        var b = Project(new Vector3(gateX - half, 5.6f, 0));
        return Lightness(s, a.X, a.Y, b.X, b.Y, kind);
    }

    [WindowFact]
    public void Each_pair_of_states_stays_apart_in_lightness_through_the_colour_blindness_filters()
    {
        var full = Shot(AccessCuesScene.Name);
        var low = Shot(AccessCuesScene.LowName);
        // To look at what a colour-blind player sees: STUNTDRIVE_CUE_SHOTS=DIR keeps the filtered screenshots.
        if (Environment.GetEnvironmentVariable("STUNTDRIVE_CUE_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var (shot, name) in new[] { (full, "full"), (low, "low") })
                foreach (var kind in new[] { Vision.Normal, Vision.Deuteranopia, Vision.Protanopia })
                    shot.Save(Path.Combine(keep, $"{name}-{kind.ToString().ToLowerInvariant()}.png"), c =>
                    {
                        var (r, g, b) = ColourVision.SimulateSrgb(c.R, c.G, c.B, kind);
                        return new Raylib_cs.Color(r, g, b, (byte)255);
                    });
        }
        foreach (var kind in new[] { Vision.Normal, Vision.Deuteranopia, Vision.Protanopia })
        {
            // The passed start gate stands at +x (on the left), the gate it armed at -x.
            float passed = GateLightness(full, AccessCuesScene.GateX, kind), armed = GateLightness(full, -AccessCuesScene.GateX, kind);
            // HUD at 1280x720 and 100%: the nitro bar under the gauge's word, the first fifth of the health bar
            // (filled in both states: only its colour changes there).
            float nitroFull = Lightness(full, 1000, 87, 1040, 99, kind), nitroEmpty = Lightness(low, 1000, 87, 1040, 99, kind);
            float healthy = Lightness(full, 74, 32, 110, 46, kind), danger = Lightness(low, 74, 32, 110, 46, kind);
            output.WriteLine($"{kind}: gate armed {armed:0.0} passed {passed:0.0}; nitro full {nitroFull:0.0} empty {nitroEmpty:0.0}; health ok {healthy:0.0} danger {danger:0.0}");
            Assert.True(armed - passed >= MinGap, $"{kind}: armed gate L* {armed:0.0}, passed {passed:0.0}");
            Assert.True(nitroFull - nitroEmpty >= MinGap, $"{kind}: nitro full L* {nitroFull:0.0}, empty {nitroEmpty:0.0}");
            Assert.True(healthy - danger >= MinGap, $"{kind}: health L* {healthy:0.0}, danger {danger:0.0}");
        }

        // The shapes that go with them: a passed gate's light tick over its beam, the words on the two gauges.
        static bool TickLike(Raylib_cs.Color c) => c.G > 235 && c.G > c.B + 15 && c.R > 190; // pale green
        var tick = Project(new Vector3(AccessCuesScene.GateX, 6.9f, 0));
        Assert.True(full.Share(tick.X / 1280f - 0.03f, tick.Y / 720f - 0.03f, tick.X / 1280f + 0.03f, tick.Y / 720f + 0.03f,
            TickLike) > 0.2, "no tick over the passed gate");
        var noTick = Project(new Vector3(-AccessCuesScene.GateX, 6.9f, 0));
        Assert.True(full.Share(noTick.X / 1280f - 0.03f, noTick.Y / 720f - 0.03f, noTick.X / 1280f + 0.03f, noTick.Y / 720f + 0.03f,
            TickLike) < 0.02, "a tick over the armed gate");
    }
}
