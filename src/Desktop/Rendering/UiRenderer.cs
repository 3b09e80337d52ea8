/*
 * Turns the engine's laid-out UI elements into raylib 2D draw calls. Draw fetches the placed
 * elements for the window size and sends each to a routine for its type; those routines build on
 * Box, Outline, DrawSprite and DrawLabel. Text passes through Wrapped when it may break, then
 * PlaceLines works out a position per line. The wrap cache and the line list are shared between
 * calls without locking, so one instance serves one thread at a time.
 */
using System.Numerics;
using Raylib_cs;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Desktop.Rendering;

/// <summary>Draws the laid-out UI of the engine over the 3D scene, bottom element first.</summary>
internal sealed class UiRenderer
{
    private readonly FontSet fonts;
    private readonly GpuTextureCache textures;
    /// <summary>
    /// When null, camera view elements fall through to the default case in Draw and are neither
    /// drawn nor counted.
    /// </summary>
    private readonly CameraViews? views;

    public UiRenderer(FontSet fonts, GpuTextureCache textures, CameraViews? views = null)
    {
        this.fonts = fonts;
        this.textures = textures;
        this.views = views;
    }

    /// <summary>
    /// Restarts at 0 on each Draw. Elements with an empty rectangle or an unhandled type are left
    /// out, but one that was dispatched counts even if it painted nothing, such as an empty text.
    /// </summary>
    public int ElementsDrawn { get; private set; }

    public void Draw(Runtime runtime, int width, int height)
    {
        var items = UiSystem.Of(runtime).Layout(new Vector2(width, height));
        ElementsDrawn = 0;
        foreach (var it in items)
        {
            var r = ToRect(it.Rect);
            if (r.Width <= 0 || r.Height <= 0) continue;
            switch (it.Element)
            {
                case UiPanel p: DrawPanel(p, r, it.Scale); break;
                case UiImage i: DrawImage(i, r); break;
                case UiText t:
                    // Wrapping uses the scaled font size, the same one the label is drawn with, so
                    // the breaks fit what appears on screen.
                    var text = t.Wrap ? Wrapped(t.Text, t.Bold, t.FontSize * it.Scale, r.Width) : t.Text;
                    DrawLabel(text, t.Bold, t.FontSize * it.Scale, t.Color, r, t.Align, t.VerticalAlign, t.Shadow);
                    break;
                case UiButton b: DrawButton(b, r, it.Scale); break;
                case UiToggle g: DrawToggle(g, r, it.Scale); break;
                case UiSlider s: DrawSlider(s, r, it.Scale); break;
                case UiStepper st: DrawStepper(st, r, it.Scale); break;
                case UiCameraView v when views != null: views.Draw(runtime, v, r); break;
                // This continues the foreach, not just the switch, and so skips the count below.
                default: continue;
            }
            ElementsDrawn++;
        }
    }

    /// <summary>
    /// Measuring word by word is costly to repeat each frame, so results are kept. The table is
    /// emptied on a miss once it holds more than 512 entries, which bounds it when texts keep
    /// changing.
    /// </summary>
    private readonly Dictionary<(string, bool, float, float), string> wrapCache = new();

    /// <summary>The text with line breaks where a line would overflow <paramref name="width"/>; remembered per text and size.</summary>
    private string Wrapped(string text, bool bold, float size, float width)
    {
        // Rounding lets tiny layout differences share an entry: sizes 20.04 and 20 both give 20,
        // and widths 300.4 and 300 both give 300. The breaks are those measured for whichever came
        // first.
        var key = (text, bold, MathF.Round(size, 1), MathF.Round(width));
        if (wrapCache.TryGetValue(key, out var done)) return done;
        if (wrapCache.Count > 512) wrapCache.Clear();
        var font = fonts.For(text, bold);
        float spacing = Spacing(size);
        var result = new System.Text.StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0) result.Append('\n');
            var line = new System.Text.StringBuilder();
            // Dropping empty entries collapses runs of spaces into one, while line breaks already
            // in the text are handled by the outer loop.
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                // The length test keeps a word that is too wide by itself on its own line: it
                // overflows rather than being split, and no empty line is put before it.
                if (line.Length > 0 && MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    result.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else line.Clear().Append(candidate);
            }
            result.Append(line);
        }
        return wrapCache[key] = result.ToString();
    }

    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
    private static Color Rl(EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Fully transparent colours cost no draw call. Roundness above 1 is clamped, and 0 or less
    /// takes the plain rectangle.
    /// </summary>
    private static void Box(Rectangle r, float roundness, Color c)
    {
        if (c.A == 0) return;
        if (roundness > 0) DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), 8, c);
        else DrawRectangleRec(r, c);
    }

    private static void Outline(Rectangle r, float roundness, float thick, Color c)
    {
        if (c.A == 0 || thick <= 0) return;
        if (roundness > 0) DrawRectangleRoundedLinesEx(r, Math.Clamp(roundness, 0f, 1f), 8, thick, c);
        else DrawRectangleLinesEx(r, thick, c);
    }

    private static void DrawPanel(UiPanel p, Rectangle r, float scale)
    {
        Box(r, p.Roundness, Rl(p.Color));
        Outline(r, p.Roundness, p.BorderWidth * scale, Rl(p.BorderColor));
    }

    /// <summary>
    /// Draws a sprite, or the part of it left by fillU and fillV. Aspect fitting comes first, so
    /// the fractions apply to the fitted picture and not to the whole rectangle.
    /// </summary>
    private void DrawSprite(Sprite sprite, Rectangle dst, Color tint, bool preserveAspect, float fillU = 1f, float fillV = 1f, bool fromRight = false, bool fromTop = true)
    {
        var tex = textures.Get(sprite.Texture);
        float sw = sprite.Width, sh = sprite.Height;
        if (preserveAspect && sw > 0 && sh > 0)
        {
            // The smaller ratio makes both sides fit. A 200x100 sprite in a 100x100 rectangle gets
            // scale 0.5, becomes 100x50 and is centred 25 pixels down.
            float s = MathF.Min(dst.Width / sw, dst.Height / sh);
            var size = new Vector2(sw * s, sh * s);
            dst = new Rectangle(dst.X + (dst.Width - size.X) / 2, dst.Y + (dst.Height - size.Y) / 2, size.X, size.Y);
        }
        var src = new Rectangle(sprite.X, sprite.Y, sw, sh);
        // Source and destination are cut by the same fraction, so the picture is cropped, not
        // squeezed. With fillU 0.25 from the right, a 100 pixel wide target moves 75 pixels and
        // keeps 25. The shift must precede the narrowing, because it needs the full width.
        if (fillU < 1f)
        {
            if (fromRight) { src.X += sw * (1 - fillU); dst.X += dst.Width * (1 - fillU); }
            src.Width *= fillU; dst.Width *= fillU;
        }
        if (fillV < 1f)
        {
            if (!fromTop) { src.Y += sh * (1 - fillV); dst.Y += dst.Height * (1 - fillV); }
            src.Height *= fillV; dst.Height *= fillV;
        }
        // A fill of 0 ends here with an empty target.
        if (dst.Width <= 0 || dst.Height <= 0) return;
        DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }

    private void DrawImage(UiImage i, Rectangle r)
    {
        var tint = Rl(i.Color);
        switch (i.FillMethod)
        {
            case FillMethod.Radial:
            {
                // Clockwise from the top; a sprite shows in full behind a dimmed remainder.
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float radius = MathF.Min(r.Width, r.Height) / 2;
                // Angle -90 is the top of the circle. An amount of 0.25 sweeps from -90 to 0, top
                // to right; reversed, it goes to -180, top to left.
                float sweep = 360f * i.FillAmount * (i.FillReversed ? -1 : 1);
                if (i.Sprite != null) DrawSprite(i.Sprite, r, new Color(tint.R, tint.G, tint.B, (byte)(tint.A / 4)), i.PreserveAspect);
                if (i.FillAmount > 0) DrawCircleSector(c, radius, -90f, -90f + sweep, 48, tint);
                break;
            }
            // Has to stand before the two sprite cases below, which rely on the sprite being
            // non-null.
            case FillMethod.Horizontal or FillMethod.Vertical when i.Sprite == null:
            {
                var f = i.FilledRect(new UiRect(r.X, r.Y, r.Width, r.Height));
                Box(ToRect(f), 0, tint);
                break;
            }
            case FillMethod.Horizontal:
                DrawSprite(i.Sprite!, r, tint, i.PreserveAspect, fillU: i.FillAmount, fromRight: i.FillReversed);
                break;
            case FillMethod.Vertical:
                // Vertical fills grow from the bottom unless reversed: at 0.3 the lowest 30% of
                // the sprite shows.
                DrawSprite(i.Sprite!, r, tint, i.PreserveAspect, fillV: i.FillAmount, fromTop: i.FillReversed);
                break;
            default:
                if (i.Sprite != null) DrawSprite(i.Sprite, r, tint, i.PreserveAspect);
                else Box(r, 0, tint);
                break;
        }
    }

    /// <summary>
    /// Scratch list reused to avoid an allocation per label; PlaceLines clears it, so its contents
    /// hold only within one DrawLabel call.
    /// </summary>
    private readonly List<PlacedLine> lines = new();

    private void DrawLabel(string text, bool bold, float size, EColor color, Rectangle r, TextAlign align, TextVerticalAlign valign, bool shadow)
    {
        if (text.Length == 0 || size < 1f || color.A == 0) return;
        var font = fonts.For(text, bold);
        float spacing = Spacing(size);
        PlaceLines(font, text, size, r, align, valign, lines);
        foreach (var l in lines)
        {
            if (shadow)
            {
                // The shadow offset grows with the text, 2 pixels at size 36, and never falls
                // below 1. Its alpha is 60% of the text's, so both fade together.
                float o = MathF.Max(1f, size / 18f);
                DrawTextEx(font, l.Text, l.Position + new Vector2(o, o), size, spacing, new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f)));
            }
            DrawTextEx(font, l.Text, l.Position, size, spacing, Rl(color));
        }
    }

    /// <summary>One line of a label: its text, the top left corner it is drawn at, and its measured size.</summary>
    internal readonly record struct PlacedLine(string Text, Vector2 Position, Vector2 Extent);

    /// <summary>
    /// Measuring and drawing must both use this value, or wrapping and alignment would no longer
    /// match the drawn width.
    /// </summary>
    internal static float Spacing(float size) => size / 32f;

    /// <summary>
    /// Where the lines of a label go in its rectangle: each line aligned on its own (a centred text stays centred
    /// line by line), the block of lines placed by the vertical alignment, corners on whole pixels.
    /// </summary>
    internal static void PlaceLines(Font font, string text, float size, Rectangle r, TextAlign align, TextVerticalAlign valign, List<PlacedLine> into)
    {
        into.Clear();
        // A whole-pixel step keeps the gaps between lines equal after the positions are rounded.
        float step = MathF.Round(size * 1.15f);
        int count = 1;
        foreach (char c in text) if (c == '\n') count++;
        // The last line adds only its own height. Three lines at size 20 have a step of 23 and a
        // block of 66, so in a rectangle 100 high the middle placement starts 17 down.
        float block = size + step * (count - 1);
        float top = valign switch
        {
            TextVerticalAlign.Top => r.Y,
            TextVerticalAlign.Bottom => r.Y + r.Height - block,
            _ => r.Y + (r.Height - block) / 2,
        };
        int start = 0;
        for (int i = 0; i < count; i++)
        {
            // After a trailing newline, start equals the text length, which IndexOf accepts; the
            // result is an empty last line that still takes up a step.
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = count == 1 ? text : text[start..end];
            start = end + 1;
            var extent = MeasureTextEx(font, line, size, Spacing(size));
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - extent.X,
                _ => r.X + (r.Width - extent.X) / 2,
            };
            into.Add(new PlacedLine(line, new Vector2(MathF.Round(x), MathF.Round(top + step * i)), extent));
        }
    }

    private void DrawButton(UiButton b, Rectangle r, float scale)
    {
        var bg = Rl(b.CurrentColor);
        // The state colour tints the sprite if there is one, and otherwise fills the box.
        if (b.Sprite != null) DrawSprite(b.Sprite, r, bg, preserveAspect: false);
        else Box(r, b.Roundness, bg);
        if (b.State is UiState.Focused or UiState.Hovered or UiState.Pressed)
            Outline(r, b.Roundness, MathF.Max(2f, 3f * scale), Rl(b.BorderColor));
        DrawLabel(b.Text, true, b.FontSize * scale, b.Interactable ? b.TextColor : b.TextColor.WithAlpha(0.5f), r, TextAlign.Center, TextVerticalAlign.Middle, true);
    }

    private void DrawToggle(UiToggle g, Rectangle r, float scale)
    {
        if (g.State is UiState.Hovered or UiState.Focused or UiState.Pressed) Box(r, g.Roundness, Rl(g.HoverColor));
        // The box is 80% of the row height, capped at the row width. A row 40 high gives a 32
        // pixel box with a margin of 4 on the left, above and below.
        float s = MathF.Min(r.Height * 0.8f, r.Width);
        var box = new Rectangle(r.X + r.Height * 0.1f, r.Y + (r.Height - s) / 2, s, s);
        Box(box, 0.3f, Rl(g.NormalColor));
        Outline(box, 0.3f, MathF.Max(2f, 2.5f * scale), g.IsFocused ? Rl(g.BorderColor) : new Color(220, 220, 220, 255));
        if (g.IsOn)
        {
            float inset = s * 0.22f;
            Box(new Rectangle(box.X + inset, box.Y + inset, s - 2 * inset, s - 2 * inset), 0.3f, Rl(g.CheckColor));
        }
        var text = new Rectangle(box.X + s + 12 * scale, r.Y, MathF.Max(0, r.Width - s - 12 * scale), r.Height);
        DrawLabel(g.Text, false, g.FontSize * scale, g.TextColor, text, TextAlign.Left, TextVerticalAlign.Middle, true);
    }

    private void DrawStepper(UiStepper s, Rectangle r, float scale)
    {
        Box(r, s.Roundness, Rl(s.CurrentColor));
        bool chosen = s.State is UiState.Focused or UiState.Hovered or UiState.Pressed;
        if (chosen) Outline(r, s.Roundness, MathF.Max(2f, 3f * scale), Rl(s.BorderColor));
        float pad = UiStepper.Padding * scale, size = s.FontSize * scale;
        // The clamp leaves room for both caption and value. With width 400, share 0.5 and a pad of
        // 10, the caption spans 10 to 190 and the value 190 to 390, so they meet without
        // overlapping.
        float valueWidth = r.Width * Math.Clamp(s.ValueShare, 0.1f, 0.9f);
        var caption = new Rectangle(r.X + pad, r.Y, MathF.Max(0, r.Width - valueWidth - 2 * pad), r.Height);
        DrawLabel(s.Text, true, size, s.TextColor, caption, TextAlign.Left, TextVerticalAlign.Middle, true);
        var value = new Rectangle(r.X + r.Width - valueWidth - pad, r.Y, valueWidth, r.Height);
        // The arrows and the value share one rectangle and differ only in alignment, so a long
        // value can run into the arrows.
        DrawLabel("<", true, size, s.TextColor, value, TextAlign.Left, TextVerticalAlign.Middle, true);
        DrawLabel(">", true, size, s.TextColor, value, TextAlign.Right, TextVerticalAlign.Middle, true);
        DrawLabel(s.ValueText, true, size, s.ValueColor, value, TextAlign.Center, TextVerticalAlign.Middle, true);
    }

    private static void DrawSlider(UiSlider s, Rectangle r, float scale)
    {
        // The track takes 30% of the height but at least 4 pixels, so it stays visible on small
        // sliders: a height of 20 gives 6.
        float th = MathF.Max(4f, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
        Box(track, 1f, Rl(s.NormalColor));
        var fill = track with { Width = track.Width * s.NormalizedValue };
        if (fill.Width > 0) Box(fill, 1f, Rl(s.FillColor));
        // The handle is centred on the end of the fill, so at either extreme half of it extends
        // past the track.
        var c = new Vector2(r.X + r.Width * s.NormalizedValue, r.Y + r.Height / 2);
        float radius = r.Height * 0.45f;
        DrawCircleV(c, radius, Rl(s.HandleColor));
        if (s.State is UiState.Focused or UiState.Hovered or UiState.Pressed)
            DrawCircleLinesV(c, radius + 2 * scale, Rl(s.BorderColor));
    }
}
