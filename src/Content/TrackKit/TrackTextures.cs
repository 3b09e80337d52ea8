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
    public static Texture[] Platforms() => new[] { Stripes(0), Chevrons(1), Checkers(2) };

    /// <summary>Platform textures of the challenge and mega-ramp modes: hazard stripes in the sky's colours.</summary>
    public static Texture[] ChallengePlatforms() => Enumerable.Range(0, 3).Select(Hazard).ToArray();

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

    private static Texture Deck(int sky, string name, Func<int, int, bool> mark)
    {
        var t = new Texture(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool edge = x < 3 || x >= Size - 3;
                // A little grain keeps large flat decks from looking like a debug colour.
                int grain = (int)(Hash(x, y, sky) % 9) - 4;
                var c = edge ? DeckEdge[sky] : mark(x, y) ? DeckMark[sky] : DeckBase[sky];
                t[x, y] = Shade(c, grain);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Day: lane stripes, dashed in the middle.</summary>
    public static Texture Stripes(int sky) =>
        Deck(sky, "Platform stripes", (x, y) => (x is >= 9 and <= 10) || (x is >= 53 and <= 54) || (x is >= 31 and <= 32 && y % 32 < 18));

    /// <summary>Sunset: chevrons pointing along the driving direction.</summary>
    public static Texture Chevrons(int sky) =>
        Deck(sky, "Platform chevrons", (x, y) => ((y - Math.Abs(x - Size / 2) / 2 + Size) % 16) < 5 && x is > 8 and < 56);

    /// <summary>Night: checkers, as on a start grid.</summary>
    public static Texture Checkers(int sky) =>
        Deck(sky, "Platform checkers", (x, y) => (((x - 3) / 8 + y / 8) & 1) == 0);

    public static Texture Hazard(int sky) =>
        Deck(sky, "Platform hazard", (x, y) => ((x + y) / 6) % 2 == 0);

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
