using System.Numerics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>
/// The results screen's pictures, drawn here in their own colours: an earned star (gold with a bright face and a
/// dark rim), an empty star (a dark socket with a faint rim) and a gold coin.
/// </summary>
public static class ResultSprites
{
    private static Sprite? earned, empty, coin;

    public static Sprite EarnedStar => earned ??= new Sprite(Draw(96, "Star earned", p => Star(p,
        face: new Color(255, 214, 60), light: new Color(255, 244, 170), rim: new Color(176, 102, 10))), "Star earned");

    public static Sprite EmptyStar => empty ??= new Sprite(Draw(96, "Star empty", p => Star(p,
        face: new Color(44, 50, 68, 235), light: new Color(58, 64, 84, 235), rim: new Color(112, 120, 142, 235))), "Star empty");

    public static Sprite Coin => coin ??= new Sprite(Draw(64, "Coin", CoinAt), "Coin");

    /// <summary>Each pixel the average colour of 4x4 samples (smooth edges); clear outside the shape.</summary>
    private static Texture Draw(int size, string name, Func<Vector2, Color?> colourAt)
    {
        var tex = new Texture(size, size, name) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / 4f) / size * 2f - 1f, (y + (sy + 0.5f) / 4f) / size * 2f - 1f);
                        if (colourAt(p) is not { } c) continue;
                        float w = c.A / 255f;
                        r += c.R * w; g += c.G * w; b += c.B * w; a += w;
                    }
                tex[x, y] = a <= 0f ? Color.Clear
                    : new Color((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)MathF.Round(a * 255f / 16f));
            }
        tex.MarkChanged();
        return tex;
    }

    // Five points, the top one straight up; the rim is the outer band, the upper left half of the face is lighter.
    private static Color? Star(Vector2 p, Color face, Color light, Color rim)
    {
        float d = StarDistance(p);
        if (d > 0f) return null;
        if (d > -0.09f) return rim;
        return p.X + p.Y < -0.15f ? light : face;
    }

    /// <summary>Signed distance (roughly) to a five-pointed star of outer radius 0.95: below 0 inside.</summary>
    private static float StarDistance(Vector2 p)
    {
        const float outer = 0.95f, inner = 0.42f;
        float sector = MathF.Tau / 5f;
        float a = MathF.Atan2(p.X, -p.Y);
        float local = ((a % sector) + sector) % sector - sector / 2f;
        var q = new Vector2(MathF.Abs(MathF.Sin(local)), MathF.Cos(local)) * p.Length();
        var tip = new Vector2(0f, outer);
        var corner = new Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
        var edge = Vector2.Normalize(corner - tip);
        var normal = new Vector2(edge.Y, -edge.X);
        return Vector2.Dot(q - tip, -normal);
    }

    private static Color? CoinAt(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.95f) return null;
        if (r > 0.8f) return new Color(190, 120, 20);
        if (r > 0.62f && r < 0.7f) return new Color(214, 150, 30);
        return p.X + p.Y < -0.3f ? new Color(255, 236, 140) : new Color(250, 196, 50);
    }
}
