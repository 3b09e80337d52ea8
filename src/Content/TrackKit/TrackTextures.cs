using StuntDrive.Engine.Rendering;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// Procedural textures of the track kit. One set per sky (0 day, 1 sunset, 2 night): stripes, chevrons and
/// checkers on the platforms, corrugated containers in the sky's colours. The deck's u runs across the deck
/// (0 at the left edge, 1 at the right) and v along it, one repeat per 8 m.
/// </summary>
public static class TrackTextures
{
    private const int Size = 64;

    private static readonly Color[] DeckBase = { new(92, 104, 124), new(84, 64, 78), new(34, 36, 62) };
    private static readonly Color[] DeckMark = { new(245, 245, 240), new(255, 170, 60), new(55, 170, 215) };
    private static readonly Color[] DeckEdge = { new(230, 70, 50), new(255, 220, 90), new(240, 80, 220) };

    /// <summary>
    /// Where the platform textures change across the deck (u of the texel edges): the edge bands, the lane stripes
    /// and the checkers' columns. A deck that narrows or widens is cut along these lines (see
    /// <see cref="DeckBuilder"/>), so that its stripes run straight through it.
    /// </summary>
    public static readonly IReadOnlyList<float> DeckSeams =
        new[] { 3, 9, 11, 19, 27, 31, 33, 35, 43, 51, 53, 55, 59, 61 }.Select(x => x / (float)Size).ToArray();

    /// <summary>Platform textures of the level modes, by sky.</summary>
    public static Texture[] Platforms() => Made(() => Stripes(0), () => Chevrons(1), () => Checkers(2));

    /// <summary>Platform textures of the challenge and mega-ramp modes: hazard stripes in the sky's colours.</summary>
    public static Texture[] ChallengePlatforms() => Made(() => Hazard(0), () => Hazard(1), () => Hazard(2));

    // Side by side: the level scene waits for its textures before its first frame.
    private static Texture[] Made(params Func<Texture>[] makers)
    {
        var made = new Texture[makers.Length];
        Parallel.For(0, makers.Length, i => made[i] = makers[i]());
        return made;
    }

    public static Texture[] Containers() => new[]
    {
        Container(new Color(200, 60, 45), new Color(40, 90, 170), "Container day"),
        Container(new Color(235, 130, 40), new Color(120, 60, 120), "Container sunset"),
        Container(new Color(40, 170, 170), new Color(70, 60, 160), "Container night"),
    };

    public static Texture[] MegaContainers() => new[]
    {
        Container(new Color(240, 200, 40), new Color(60, 60, 60), "Mega container day"),
        Container(new Color(250, 110, 70), new Color(70, 40, 60), "Mega container sunset"),
        Container(new Color(230, 60, 200), new Color(30, 30, 70), "Mega container night"),
    };

    /// <summary>Pixels of a deck texture on each side: four per unit of the 64-unit pattern.</summary>
    public const int DeckResolution = 256;
    private const int EdgeSamples = 4;

    /// <summary>
    /// A deck texture from its pattern, given in continuous 64-unit coordinates (u * 64 across, v * 64 along). A
    /// pixel whose corners disagree takes the share of 4x4 samples that fall on a mark, so the chevrons' and hazard
    /// stripes' diagonals are smooth lines, not the stair steps of a 64-texel grid. (The marks are wider than a
    /// pixel, so a pixel whose corners agree lies wholly on or off one.)
    /// </summary>
    private static Texture Deck(int sky, string name, Func<float, float, bool> mark)
    {
        const int n = DeckResolution;
        const float unit = Size / (float)n;
        var t = new Texture(n, n, name);
        var corner = new bool[(n + 1) * (n + 1)];
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
                corner[y * (n + 1) + x] = mark(x * unit, y * unit);
        var pixels = t.Pixels;
        for (int py = 0; py < n; py++)
            for (int px = 0; px < n; px++)
            {
                float cover;
                bool c00 = corner[py * (n + 1) + px], c10 = corner[py * (n + 1) + px + 1];
                bool c01 = corner[(py + 1) * (n + 1) + px], c11 = corner[(py + 1) * (n + 1) + px + 1];
                if (c00 == c10 && c00 == c01 && c00 == c11) cover = c00 ? 1f : 0f;
                else
                {
                    int hits = 0;
                    for (int j = 0; j < EdgeSamples; j++)
                        for (int i = 0; i < EdgeSamples; i++)
                            if (mark((px + (i + 0.5f) / EdgeSamples) * unit, (py + (j + 0.5f) / EdgeSamples) * unit)) hits++;
                    cover = hits / (float)(EdgeSamples * EdgeSamples);
                }
                float x = (px + 0.5f) * unit;
                bool edge = x < 3f || x >= Size - 3f;                      // on whole pixels: 12 of them each side
                var c = edge ? DeckEdge[sky] : Color.Lerp(DeckBase[sky], DeckMark[sky], cover);
                // A little grain keeps large flat decks from looking like a debug colour.
                pixels[py * n + px] = Shade(c, (int)(Hash(px, py, sky) % 9) - 4);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Day: lane stripes, dashed in the middle.</summary>
    public static Texture Stripes(int sky) =>
        Deck(sky, "Platform stripes", (x, y) => x is >= 9f and < 11f || x is >= 53f and < 55f || (x is >= 31f and < 33f && y % 32f < 18f));

    /// <summary>Sunset: chevrons pointing along the driving direction.</summary>
    public static Texture Chevrons(int sky) =>
        Deck(sky, "Platform chevrons", (x, y) => (y - MathF.Abs(x - Size / 2f) / 2f + Size) % 16f < 5f && x is >= 9f and < 56f);

    /// <summary>Night: checkers, as on a start grid.</summary>
    public static Texture Checkers(int sky) =>
        Deck(sky, "Platform checkers", (x, y) => (((int)MathF.Floor((x - 3f) / 8f) + (int)MathF.Floor(y / 8f)) & 1) == 0);

    public static Texture Hazard(int sky) =>
        Deck(sky, "Platform hazard", (x, y) => (int)MathF.Floor((x + y) / 6f) % 2 == 0);

    private static Texture Container(Color body, Color door, string name)
    {
        var t = new Texture(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Corrugated ribs with a darker frame along the edges.
                bool frame = x < 2 || y < 2 || x >= Size - 2 || y >= Size - 2;
                float rib = (x % 6) < 3 ? 1f : 0.82f;
                var c = frame ? door : body.Multiply(rib);
                t[x, y] = Shade(c, (int)(Hash(x, y, 7) % 7) - 3);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Red and white blocks, the rails' contrasting colour.</summary>
    public static Texture Rail()
    {
        var t = new Texture(Size, 8, "Rail");
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < Size; x++)
                t[x, y] = (x / 8) % 2 == 0 ? new Color(225, 40, 40) : new Color(245, 245, 245);
        t.MarkChanged();
        return t;
    }

    public static Texture Concrete()
    {
        var t = new Texture(32, 32, "Concrete");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t[x, y] = Shade(new Color(170, 168, 160), (int)(Hash(x, y, 3) % 21) - 10);
        t.MarkChanged();
        return t;
    }

    /// <summary>Sea far below: deep blue with lighter ripples.</summary>
    public static Texture Sea()
    {
        var t = new Texture(Size, Size, "Sea");
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float w = MathF.Sin(x * 0.4f + MathF.Sin(y * 0.25f) * 2f) * 0.5f + 0.5f;
                t[x, y] = Color.Lerp(new Color(20, 80, 140), new Color(60, 140, 190), w * 0.6f);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Glowing arrows of the boost pads.</summary>
    public static Texture Arrow()
    {
        var t = new Texture(16, 16, "Arrow");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t[x, y] = Color.Lerp(new Color(255, 230, 60), new Color(255, 120, 20), y / 15f);
        t.MarkChanged();
        return t;
    }

    private static Color Shade(Color c, int delta) =>
        new((byte)Math.Clamp(c.R + delta, 0, 255), (byte)Math.Clamp(c.G + delta, 0, 255), (byte)Math.Clamp(c.B + delta, 0, 255), c.A);

    private static uint Hash(int x, int y, int salt)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + salt * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177;
        return h ^ (h >> 16);
    }
}
