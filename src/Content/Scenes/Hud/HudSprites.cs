using System.Numerics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>The HUD's few pictures, drawn here in white on clear (widgets tint them): a star and a heart.</summary>
public static class HudSprites
{
    private static Sprite? star, heart;

    public static Sprite Star => star ??= new Sprite(Draw(64, "Star", InStar), "Star");
    public static Sprite Heart => heart ??= new Sprite(Draw(64, "Heart", InHeart), "Heart");

    /// <summary>A white shape with smooth edges: each pixel's alpha is the share of 4x4 samples inside it.</summary>
    private static Texture Draw(int size, string name, Func<Vector2, bool> inside)
    {
        var tex = new Texture(size, size, name) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / 4f) / size * 2f - 1f, (y + (sy + 0.5f) / 4f) / size * 2f - 1f);
                        if (inside(p)) hits++;
                    }
                tex[x, y] = new Color(255, 255, 255, (byte)(hits * 255 / 16));
            }
        tex.MarkChanged();
        return tex;
    }

    // Five points, the top one straight up (y grows downwards in the picture).
    private static bool InStar(Vector2 p)
    {
        const float outer = 0.95f, inner = 0.42f;
        float a = MathF.Atan2(p.X, -p.Y);
        float sector = MathF.Tau / 5f;
        float local = ((a % sector) + sector) % sector - sector / 2f;
        // The edge between an outer point and the inner corners, in polar form.
        var tip = new Vector2(0f, outer);
        var corner = new Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
        var q = new Vector2(MathF.Abs(MathF.Sin(local)), MathF.Cos(local)) * p.Length();
        var edge = corner - tip;
        return edge.X * (q.Y - tip.Y) - edge.Y * (q.X - tip.X) <= 0f;
    }

    private static bool InHeart(Vector2 p)
    {
        float x = p.X * 1.2f, y = -p.Y * 1.2f + 0.25f;
        float r = x * x + y * y - 1f;
        return r * r * r - x * x * y * y * y <= 0f;
    }
}
