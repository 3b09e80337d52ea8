using System.Numerics;
using Raylib_cs;
using StuntDrive.Content.Scenes;
using StuntDrive.Desktop.Rendering;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.UI;

namespace StuntDrive.Desktop.Tests;

/// <summary>The UI fonts measured without a window: glyph atlases are built in memory and never uploaded.</summary>
// The sandbox runs under the level's rules, whose state is process-wide.
[Collection(StuntDrive.Testing.GameStaticsTest.Collection)]
public class FontTests : IDisposable
{
    private static readonly string FallbackFont = Path.Combine(AppContext.BaseDirectory, "Fixtures", "fallback-glyphs.ttf");
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new() { WriteToConsole = false };
    private readonly List<string> asked = new();

    public FontTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, true);
    }

    private string[] LogLines => log.History.Select(e => e.Message).ToArray();

    // Fontconfig as the test sets it up: every question is recorded, and answered by the given file.
    private Func<string, string?> Fontconfig(string? answer) => pattern => { asked.Add(pattern); return answer; };

    private static unsafe bool HasGlyph(Font font, int codepoint) => font.Glyphs[Raylib.GetGlyphIndex(font, codepoint)].Value == codepoint;

    [Fact]
    public void The_shipped_font_draws_the_ui_characters_without_asking_the_system()
    {
        using var fonts = new FontSet(log, findFont: Fontconfig(FallbackFont), gpu: false);
        Assert.True(fonts.IsShipped);
        const string text = "Grüße · 12:34.5 — 100 € «fin» ±5° ÿ";
        foreach (bool bold in new[] { false, true })
        {
            var font = fonts.For(text, bold);
            Assert.All(text.Where(c => c != ' '), c => Assert.True(HasGlyph(font, c), $"no glyph for '{c}'"));
        }
        Assert.Empty(asked);
        Assert.Contains("UI font: Play-Regular.ttf and Play-Bold.ttf, shipped with the game.", LogLines);
    }

    [Fact]
    public void A_character_the_font_lacks_comes_from_the_file_fontconfig_names_when_that_file_has_it()
    {
        using var fonts = new FontSet(log, findFont: Fontconfig(FallbackFont), gpu: false);
        // Alef, snowman and racing car are in the fixture, the triple integral is in no font here.
        const string text = "Go א ☃ 🏎 ∰";
        var font = fonts.For(text, isBold: true);
        Assert.All(new[] { 'G', 'o', 'א', '☃' }, c => Assert.True(HasGlyph(font, c), $"no glyph for '{c}'"));
        Assert.True(HasGlyph(font, 0x1F3CE));
        Assert.False(HasGlyph(font, '∰'));
        // Asked once for the alef (the snowman and the car were then found in the file it named) and once for the
        // integral; the answer for a character is kept.
        Assert.Equal(new[] { "sans:bold:charset=5d0", "sans:bold:charset=2230" }, asked);
        int glyphs = font.GlyphCount;
        Assert.Equal(glyphs, fonts.For(text + " ∰ א", isBold: true).GlyphCount);
        Assert.Equal(2, asked.Count);
        Assert.Single(LogLines, l => l.Contains("lacks come from") && l.Contains("fallback-glyphs.ttf"));
        Assert.True(Raylib.MeasureTextEx(fonts.For("א", true), "א", 40, 1).X > 10);
        // The regular weight asks for its own weight.
        fonts.For("א", isBold: false);
        Assert.Equal("sans:charset=5d0", asked[^1]);
    }

    [Fact]
    public void Without_the_shipped_files_the_font_fontconfig_finds_stands_in()
    {
        var system = Path.Combine(FontSet.ShippedDirectory, FontSet.RegularFile);
        using var fonts = new FontSet(log, directory: dir, findFont: Fontconfig(system), gpu: false);
        Assert.False(fonts.IsShipped);
        Assert.Equal(new[] { "sans", "sans:bold" }, asked);
        Assert.True(HasGlyph(fonts.Bold, 'A'));
        Assert.Contains($"UI font: '{FontSet.BoldFile}' is missing from '{dir}'; using '{system}' from fontconfig.", LogLines);
    }

    // The widest texts each read-out shows: the clock once finished, the checkpoint count with the autopilot on.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(3840, 2160)]
    public void The_sandbox_clock_stays_clear_of_the_checkpoints_the_nitro_gauge_and_the_key_hints(int width, int height)
    {
        using var fonts = new FontSet(log, findFont: Fontconfig(null), gpu: false);
        using var host = new HeadlessHost();
        SandboxScene.Register(host.Runtime);
        host.Runtime.Scenes.Load(SandboxScene.Name);
        host.RunFrames(2);
        var hud = host.Runtime.FindObjectOfType<SandboxHud>()!;
        var items = UiSystem.Of(host.Runtime).Layout(new Vector2(width, height));

        Rectangle Drawn(UiText t, string text)
        {
            var it = items.Single(i => i.Element == t);
            var lines = new List<UiRenderer.PlacedLine>();
            float size = t.FontSize * it.Scale;
            UiRenderer.PlaceLines(fonts.For(text, t.Bold), text, size, new Rectangle(it.Rect.X, it.Rect.Y, it.Rect.Width, it.Rect.Height), t.Align, t.VerticalAlign, lines);
            float left = lines.Min(l => l.Position.X), right = lines.Max(l => l.Position.X + l.Extent.X);
            float top = lines.Min(l => l.Position.Y), bottom = lines.Max(l => l.Position.Y + l.Extent.Y);
            return new Rectangle(left, top, right - left, bottom - top);
        }
        Rectangle Panel(string name)
        {
            var r = items.Single(i => i.Element is UiPanel p && p.SceneObject.Name == name).Rect;
            return new Rectangle(r.X, r.Y, r.Width, r.Height);
        }

        var clock = Drawn(hud.Clock!, StuntDrive.Game.Level.ClockText.For(754.5f));
        var checkpoints = Drawn(hud.Checkpoints!, "Checkpoints 6/6  · finished  · autopilot");
        var hint = Drawn(hud.Hint!, hud.Hint!.Text);
        var hintBack = Panel("Hint Back");
        var nitro = Panel("Nitro Back");
        // Clear space of more than two of the clock's digits between any two of them: they read as separate things.
        float gap = 48f * MathF.Min(width / 1280f, height / 720f);
        static bool Apart(Rectangle a, Rectangle b, float gap) =>
            a.X + a.Width + gap <= b.X || b.X + b.Width + gap <= a.X || a.Y + a.Height + gap / 4 <= b.Y || b.Y + b.Height + gap / 4 <= a.Y;
        Assert.True(checkpoints.X + checkpoints.Width + gap <= clock.X, $"checkpoints end at {checkpoints.X + checkpoints.Width}, clock starts at {clock.X}");
        foreach (var (name, r) in new[] { ("hints", hintBack), ("nitro gauge", nitro) })
        {
            Assert.True(Apart(clock, r, gap), $"clock {clock} and {name} {r}");
            Assert.True(Apart(checkpoints, r, gap), $"checkpoints {checkpoints} and {name} {r}");
        }
        Assert.True(hintBack.Y >= nitro.Y + nitro.Height, $"hints {hintBack} under the nitro gauge {nitro}");
        // The text sits inside its box, and the box inside the window.
        Assert.True(hint.X >= hintBack.X && hint.Y >= hintBack.Y && hint.X + hint.Width <= hintBack.X + hintBack.Width &&
                    hint.Y + hint.Height <= hintBack.Y + hintBack.Height, $"hint text {hint} outside its box {hintBack}");
        Assert.True(checkpoints.X >= 0 && hintBack.X + hintBack.Width <= width && hintBack.Y >= 0 && hintBack.Y + hintBack.Height <= height);

        // Digits of one width: the centred clock does not shift as it counts.
        var font = fonts.For("0123456789", hud.Clock!.Bold);
        Assert.Equal(Raylib.MeasureTextEx(font, "00 : 00", 40, 1.25f).X, Raylib.MeasureTextEx(font, "48 : 37", 40, 1.25f).X);
    }

    [Fact]
    public void The_sandbox_key_hints_name_every_key_that_works()
    {
        using var host = new HeadlessHost();
        SandboxScene.Register(host.Runtime);
        host.Runtime.Scenes.Load(SandboxScene.Name);
        host.RunFrames(2);
        var text = host.Runtime.FindObjectOfType<SandboxHud>()!.Hint!.Text;
        Assert.All(new[] { "WASD", "arrows", "Space", "handbrake", "Shift", "nitro", "R ", "reset", "Tab", "autopilot", "Esc", "back" },
            key => Assert.Contains(key, text));
    }
}
