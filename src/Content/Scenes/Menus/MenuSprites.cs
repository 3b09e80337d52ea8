/*
 * Draws the menus' pictures by calculation and keeps each finished sprite in one dictionary under
 * its name. Icons are yes-or-no shape tests on a point; Icon turns a test into white or clear, and
 * Coloured samples it over a square whose coordinates run from -1 to 1 with y growing downwards.
 * The coin, note, skies and posters give Coloured a colour function instead, while the fades and
 * Tinted write their pixels directly. The dictionary is read and written only under one lock, and
 * a repeated name returns the sprite made first.
 */
using System.Numerics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Menus;

/// <summary>
/// The menus' pictures, drawn here in code: icons in white on clear (widgets tint them), the coin and the note of
/// the two currencies in their colours, a vertical fade for backdrops, the skies of the environments and the
/// posters of the promoted games.
/// </summary>
public static class MenuSprites
{
    /// <summary>
    /// The name is the whole key: colours, size and shape are not compared, so one name must stand
    /// for one picture. Entries are not removed, so a sprite stays for as long as the program runs.
    /// </summary>
    private static readonly Dictionary<string, Sprite> made = new();
    /// <summary>
    /// Guards the lookup, the drawing and the store as one step, so two threads asking for the same
    /// name can't draw it twice.
    /// </summary>
    private static readonly object gate = new();

    public static Sprite ArrowLeft => Icon("ArrowLeft", p => InTriangle(p, new(-0.55f, 0f), new(0.45f, -0.8f), new(0.45f, 0.8f)));
    public static Sprite ArrowRight => Icon("ArrowRight", p => InTriangle(p, new(0.55f, 0f), new(-0.45f, -0.8f), new(-0.45f, 0.8f)));
    public static Sprite Play => Icon("Play", p => InTriangle(p, new(0.75f, 0f), new(-0.55f, -0.8f), new(-0.55f, 0.8f)));
    public static Sprite Lock => Icon("Lock", InLock);
    public static Sprite Gear => Icon("Gear", InGear);
    public static Sprite Trophy => Icon("Trophy", InTrophy);
    public static Sprite Video => Icon("Video", InVideo);
    /// <summary>
    /// The heart curve (x² + y² - 1)³ - x²y³ &lt;= 0. That formula has y pointing up, so p.Y is
    /// negated; 1.2 shrinks the heart and 0.25 moves it down. The centre gives y = 0.25 and r =
    /// -0.9375, whose cube is negative, so it is inside.
    /// </summary>
    public static Sprite Heart => Icon("Heart", p => { float x = p.X * 1.2f, y = -p.Y * 1.2f + 0.25f, r = x * x + y * y - 1f; return r * r * r - x * x * y * y * y <= 0f; });
    public static Sprite Share => Icon("Share", InShare);
    /// <summary>
    /// Frac cuts each axis into three bands with gaps between; a point must be in a band on both
    /// axes, which gives three by three squares. The 0.85 limit trims the outer edge.
    /// </summary>
    public static Sprite Grid => Icon("Grid", p => MathF.Abs(p.X) < 0.85f && MathF.Abs(p.Y) < 0.85f && Frac(p.X) && Frac(p.Y));
    public static Sprite Star => Hud.HudSprites.Star;
    /// <summary>
    /// Scaling the point up by 1.45 tests against a star 1 / 1.45, or about 0.69, as large.
    /// Removing that from the full star leaves the outline.
    /// </summary>
    public static Sprite StarOutline => Icon("StarOutline", p => InStarShape(p, 0.95f) && !InStarShape(p * 1.45f, 0.95f));
    public static Sprite Tilt => Icon("Tilt", InTilt);
    public static Sprite Wheel => Icon("Wheel", InWheel);
    public static Sprite Buttons => Icon("Buttons", p => InTriangle(p, new(-0.95f, 0f), new(-0.2f, -0.7f), new(-0.2f, 0.7f)) || InTriangle(p, new(0.95f, 0f), new(0.2f, -0.7f), new(0.2f, 0.7f)));
    /// <summary>
    /// Three parts joined: a block, a cone that overlaps it, and a sound wave, which is a ring cut
    /// down to its right-hand piece by the limits on x and y.
    /// </summary>
    public static Sprite Speaker => Icon("Speaker", p => (p.X > -0.8f && p.X < -0.3f && MathF.Abs(p.Y) < 0.3f) || InTriangle(p, new(-0.45f, 0f), new(0.15f, -0.75f), new(0.15f, 0.75f))
        || (p.X > 0.3f && Ring(p - new Vector2(0.05f, 0f), 0.55f, 0.7f) && MathF.Abs(p.Y) < 0.55f));

    /// <summary>Gold: a coin with a rim.</summary>
    public static Sprite Coin => Coloured("Coin", 64, p =>
    {
        // The bands are tested from the outside in, and each test relies on the ones before: clear
        // beyond 0.95, dark rim to 0.78, bright ring to 0.70, then the face. The star on it
        // reaches 0.95 / 1.7, about 0.56.
        float r = p.Length();
        if (r > 0.95f) return Color.Clear;
        if (r > 0.78f) return new Color(215, 150, 20);
        if (r > 0.70f) return new Color(255, 222, 90);
        return InStarShape(p * 1.7f, 0.95f) ? new Color(230, 165, 25) : new Color(255, 200, 45);
    });

    /// <summary>Cash: a green note.</summary>
    public static Sprite Cash => Coloured("Cash", 64, p =>
    {
        // Tested from the outside in: clear, then a border 0.13 thick, then the face. Stretching y
        // by 1.4 flattens the central disc to an oval 0.32 by about 0.23.
        if (MathF.Abs(p.X) > 0.95f || MathF.Abs(p.Y) > 0.6f) return Color.Clear;
        if (MathF.Abs(p.X) > 0.82f || MathF.Abs(p.Y) > 0.47f) return new Color(40, 140, 70);
        return (p * new Vector2(1f, 1.4f)).Length() < 0.32f ? new Color(40, 140, 70) : new Color(110, 210, 120);
    });

    /// <summary>A backdrop that fades from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Sprite VerticalFade(Color top, Color bottom, string name)
    {
        lock (gate)
        {
            // A hit ignores the colours passed in, so another pair of colours needs another name.
            if (made.TryGetValue(name, out var s)) return s;
            var tex = new Texture(4, 64, name) { Repeat = false };
            for (int y = 0; y < 64; y++)
            {
                // Dividing by 63 and not 64 makes row 0 exactly the top colour and row 63 exactly
                // the bottom one. The colour depends on y alone, so 4 columns are enough.
                float t = y / 63f;
                var c = Color.Lerp(top, bottom, t);
                for (int x = 0; x < 4; x++) tex[x, y] = c;
            }
            tex.MarkChanged();
            return made[name] = new Sprite(tex, name);
        }
    }

    /// <summary>A horizontal fade, <paramref name="left"/> to <paramref name="right"/> (the main menu's side backdrop).</summary>
    public static Sprite HorizontalFade(Color left, Color right, string name)
    {
        // Mirrors VerticalFade with the axes swapped: 64 columns carry the fade and 4 equal rows
        // give it height. Both share one set of names, so a vertical and a horizontal fade can't
        // use the same one.
        lock (gate)
        {
            if (made.TryGetValue(name, out var s)) return s;
            var tex = new Texture(64, 4, name) { Repeat = false };
            for (int x = 0; x < 64; x++)
            {
                var c = Color.Lerp(left, right, x / 63f);
                for (int y = 0; y < 4; y++) tex[x, y] = c;
            }
            tex.MarkChanged();
            return made[name] = new Sprite(tex, name);
        }
    }

    /// <summary>A picture of a sky: its zenith fading to its horizon, a sun or stars, a dark skyline of ramps.</summary>
    public static Sprite SkyPicture(SkyMaterial sky, string name) => Coloured(name, 96, p =>
    {
        // Runs from 0 at the top to 1 at the bottom. The factor 1.25 brings the sky to its full
        // horizon colour at t = 0.8, and the minimum holds it there.
        float t = (p.Y + 1f) / 2f;
        var c = Color.Lerp(sky.Zenith, sky.Horizon, MathF.Min(1f, t * 1.25f));
        if (sky.ShowSun && (p - new Vector2(0.45f, 0.15f)).Length() < 0.17f) c = Color.Lerp(c, new Color(255, 245, 210), 0.85f);
        // Only cells whose hash is in the top 1.5 percent become stars, and only above y = 0.2.
        // Hash depends on position alone, so a sky has the same stars each time it is drawn.
        if (sky.ShowStars && Hash(p) > 0.985f && p.Y < 0.2f) c = new Color(235, 240, 255);
        // The skyline is flat at 0.55 with two pointed peaks; a smaller y is higher. The peak at x
        // = -0.35 reaches 0.55 - 0.25 = 0.30 and the one at x = 0.5 reaches 0.55 - 0.12 = 0.43.
        float ground = 0.55f - 0.25f * MathF.Max(0f, 1f - MathF.Abs(p.X + 0.35f) * 2.2f) - 0.12f * MathF.Max(0f, 1f - MathF.Abs(p.X - 0.5f) * 4f);
        // Painted last, so the ground covers any star or part of the sun below the skyline.
        if (p.Y > ground) c = Color.Lerp(sky.Ground, Color.Black, 0.45f);
        return c;
    }, repeat: false);

    /// <summary>A promoted game's poster: a bold shape on a colour of its own.</summary>
    public static Sprite Poster(int id) => Coloured("Poster" + id, 96, p =>
    {
        // The remainder picks one of three designs, so Poster(3) takes the last case, and
        // Poster(4) looks like Poster(1) but is stored under its own name. The shape switch below
        // must use the same cases.
        var (bg, fg) = (id % 3) switch
        {
            1 => (new Color(30, 110, 200), new Color(255, 220, 80)),
            2 => (new Color(180, 40, 70), new Color(255, 255, 255)),
            _ => (new Color(40, 150, 90), new Color(255, 170, 40)),
        };
        var c = Color.Lerp(bg, Color.Lerp(bg, Color.Black, 0.5f), (p.Y + 1f) / 2f);
        bool shape = (id % 3) switch
        {
            1 => InStarShape(p * 1.25f, 0.95f),
            2 => Ring(p, 0.35f, 0.62f) || (MathF.Abs(p.X) < 0.1f && MathF.Abs(p.Y) < 0.8f),
            _ => InTriangle(p, new(0f, -0.75f), new(0.75f, 0.6f), new(-0.75f, 0.6f)),
        };
        return shape ? fg : c;
    }, repeat: false);

    /// <summary>A copy of a white icon in another colour (selected and unselected looks of one icon).</summary>
    public static Sprite Tinted(Sprite icon, Color colour)
    {
        // The key joins the icon's name and the colour in hex, so 120, 128, 150 on Tilt starts
        // "Tilt 788096". Each colour of each icon gets its own entry.
        string name = $"{icon.Name} {colour.R:X2}{colour.G:X2}{colour.B:X2}{colour.A:X2}";
        lock (gate)
        {
            if (made.TryGetValue(name, out var done)) return done;
            var src = icon.Texture;
            var tex = new Texture(src.Width, src.Height, name) { Repeat = false };
            // Only the source's alpha is used, so its own colours are lost and its smooth edges
            // kept. The two alphas multiply: 128 with a tint alpha of 100 gives 128 * 100 / 255 =
            // 50.
            for (int i = 0; i < src.Pixels.Length; i++)
                tex.Pixels[i] = src.Pixels[i].A == 0 ? Color.Clear : new Color(colour.R, colour.G, colour.B, (byte)(src.Pixels[i].A * colour.A / 255));
            tex.MarkChanged();
            return made[name] = new Sprite(tex, name);
        }
    }

    // ---- Drawing -----------------------------------------------------------------------------------------------

    private static Sprite Icon(string name, Func<Vector2, bool> inside) =>
        Coloured(name, 64, p => inside(p) ? Color.White : Color.Clear);

    /// <summary>A picture made by sampling <paramref name="shade"/> 4 x 4 times per pixel (smooth edges).</summary>
    private static Sprite Coloured(string name, int size, Func<Vector2, Color> shade, bool repeat = false)
    {
        lock (gate)
        {
            // Pictures are drawn on first request; later calls return here without running shade.
            if (made.TryGetValue(name, out var done)) return done;
            var tex = new Texture(size, size, name) { Repeat = repeat };
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                        {
                            // Takes the middle of each of the 16 sub-squares and maps it to -1..1.
                            // At size 64 the first sample is 0.125 / 64 * 2 - 1 = -0.996 and the
                            // last 0.996.
                            var p = new Vector2((x + (sx + 0.5f) / 4f) / size * 2f - 1f, (y + (sy + 0.5f) / 4f) / size * 2f - 1f);
                            var c = shade(p);
                            float ca = c.A / 255f;
                            // Colours are weighted by alpha, so clear samples don't darken an
                            // edge. With 8 white and 8 clear samples, r is 2040 and a is 8: the
                            // pixel stays white (255) with alpha 8 / 16 * 255, cut to 127.
                            r += c.R * ca; g += c.G * ca; b += c.B * ca; a += ca;
                        }
                    // A pixel with no cover is set to clear directly, as dividing by a would be a
                    // division by zero.
                    tex[x, y] = a <= 0f ? Color.Clear : new Color((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / 16f * 255f));
                }
            tex.MarkChanged();
            return made[name] = new Sprite(tex, name);
        }
    }

    /// <summary>
    /// Cuts -1..1 into three equal bands and accepts the first 78 percent of each. For v = 0 the
    /// remainder is 0.5, inside a square; for v = 0.25 it is 0.875, in a gap.
    /// </summary>
    private static bool Frac(float v) => ((v + 1f) * 1.5f % 1f) < 0.78f;

    /// <summary>
    /// Turns a position into a repeatable number from 0 up to 1. Floor groups points into cells
    /// 1/40 wide, so samples in one cell agree and a star comes out as a small block and not as
    /// scattered dots.
    /// </summary>
    private static float Hash(Vector2 p)
    {
        float h = MathF.Sin(MathF.Floor(p.X * 40f) * 12.9898f + MathF.Floor(p.Y * 40f) * 78.233f) * 43758.5453f;
        return h - MathF.Floor(h);
    }

    private static bool Ring(Vector2 p, float inner, float outer)
    {
        float r = p.Length();
        return r >= inner && r <= outer;
    }

    /// <summary>
    /// Side tells by its sign on which side of an edge the point lies; the point is outside when
    /// the signs are mixed. The corners may go either way round, and a point on an edge counts as
    /// inside. For ArrowLeft, the centre gives 0.44, 0.72 and 0.44, all positive, so it is inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// Folds the plane so that one straight edge, from a tip at radius outer to a notch at radius
    /// 0.42, stands for all ten edges of the star. To resize the whole star, callers scale p, as
    /// changing outer moves only the tips.
    /// </summary>
    private static bool InStarShape(Vector2 p, float outer)
    {
        const float inner = 0.42f;
        float a = MathF.Atan2(p.X, -p.Y);
        float sector = MathF.Tau / 5f;
        // C#'s remainder keeps the sign of a, and Atan2 is negative for half the circle, so a
        // sector is added and the remainder taken again. For a = -0.5 that gives 0.757 before half
        // a sector is taken off.
        float local = ((a % sector) + sector) % sector - sector / 2f;
        var tip = new Vector2(0f, outer);
        var corner = new Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
        // The absolute value mirrors one half of the point onto the other, leaving a single edge
        // to test. The sign is chosen so that the centre, q = 0, gives about -0.23 and counts as
        // inside.
        var q = new Vector2(MathF.Abs(MathF.Sin(local)), MathF.Cos(local)) * p.Length();
        var edge = corner - tip;
        return edge.X * (q.Y - tip.Y) - edge.Y * (q.X - tip.X) <= 0f;
    }

    /// <summary>
    /// The keyhole, a disc with a slot below it, is cut from the body alone. The shackle reaches
    /// down to -0.05 while the body starts at -0.1, so they overlap without a gap.
    /// </summary>
    private static bool InLock(Vector2 p)
    {
        bool body = MathF.Abs(p.X) < 0.62f && p.Y > -0.1f && p.Y < 0.85f;
        bool hole = (p - new Vector2(0f, 0.3f)).Length() < 0.13f || (MathF.Abs(p.X) < 0.05f && p.Y > 0.3f && p.Y < 0.6f);
        bool shackle = p.Y < -0.05f && Ring(p - new Vector2(0f, -0.12f), 0.3f, 0.46f);
        return (body && !hole) || shackle;
    }

    private static bool InGear(Vector2 p)
    {
        float r = p.Length();
        if (r < 0.3f) return false;
        float a = MathF.Atan2(p.Y, p.X);
        // The cosine has eight peaks round the circle, hence eight teeth. At angle 0 it is 1 and
        // the gear reaches 0.95; at 22.5 degrees it is -1 and the gear stops at 0.72.
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 0.95f : 0.72f;
        return r < teeth;
    }

    private static bool InTrophy(Vector2 p)
    {
        // The cup narrows downwards: half its width is 0.55 at the top and 0.55 - 0.95 * 0.25,
        // about 0.31, at the bottom. Stem and foot start exactly where the part above ends, with
        // >= so that no seam is left.
        bool cup = p.Y > -0.8f && p.Y < 0.15f && MathF.Abs(p.X) < 0.55f - (p.Y + 0.8f) * 0.25f;
        bool handles = Ring(p - new Vector2(-0.55f, -0.45f), 0.15f, 0.27f) || Ring(p - new Vector2(0.55f, -0.45f), 0.15f, 0.27f);
        bool stem = MathF.Abs(p.X) < 0.1f && p.Y >= 0.15f && p.Y < 0.6f;
        bool foot = MathF.Abs(p.X) < 0.45f && p.Y >= 0.6f && p.Y < 0.85f;
        return cup || handles || stem || foot;
    }

    private static bool InVideo(Vector2 p)
    {
        bool box = p.X > -0.9f && p.X < 0.35f && MathF.Abs(p.Y) < 0.55f;
        // The lens's tip at 0.3 lies inside the box, which ends at 0.35, so the two join. The play
        // mark is taken out of the box only.
        bool lens = InTriangle(p, new(0.3f, 0f), new(0.92f, -0.5f), new(0.92f, 0.5f));
        bool play = InTriangle(p, new(0.12f, 0f), new(-0.45f, -0.3f), new(-0.45f, 0.3f));
        return (box && !play) || lens;
    }

    private static bool InShare(Vector2 p)
    {
        Vector2 a = new(-0.55f, 0f), b = new(0.55f, -0.55f), c = new(0.55f, 0.55f);
        bool dots = (p - a).Length() < 0.25f || (p - b).Length() < 0.25f || (p - c).Length() < 0.25f;
        static bool Near(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            // Finds the closest point of the segment; the clamp stops the line at its two ends.
            // The ends must differ, or the division is by zero, and the three dots used here do.
            // The line is 0.08 thick on either side.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return (p - (a + ab * t)).Length() < 0.08f;
        }
        return dots || Near(p, a, b) || Near(p, a, c);
    }

    private static bool InTilt(Vector2 p)
    {
        // A phone turned a little, with its screen hollow.
        float a = 0.35f;
        // Turns the sample point by 0.35 radians, about 20 degrees, so the phone and its screen
        // can be tested as plain upright rectangles.
        var q = new Vector2(p.X * MathF.Cos(a) - p.Y * MathF.Sin(a), p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
        bool outer = MathF.Abs(q.X) < 0.42f && MathF.Abs(q.Y) < 0.85f;
        bool screen = MathF.Abs(q.X) < 0.3f && MathF.Abs(q.Y) < 0.62f;
        return outer && !screen;
    }

    private static bool InWheel(Vector2 p)
    {
        float r = p.Length();
        bool rim = r > 0.72f && r < 0.95f;
        bool hub = r < 0.22f;
        // A bar across the middle and one spoke down, as y above 0 is the lower half. The spokes
        // run to 0.8, past the rim's inner edge at 0.72, so they meet it without a gap.
        bool spokes = r < 0.8f && (MathF.Abs(p.Y) < 0.09f && p.Y > -0.09f || (p.Y > 0 && MathF.Abs(p.X) < 0.09f));
        return rim || hub || spokes;
    }
}
