/*
 * Paints the demo's four textures pixel by pixel in code, so the scene needs no image files. Each
 * method builds a new texture per call, writes every pixel and then marks it changed; a caller
 * wanting to share one must keep the result.
 */
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Desktop.Scenes;

/// <summary>Procedural textures of the demo scene (seeded, so every run looks the same).</summary>
internal static class DemoTextures
{
    public static Texture Asphalt()
    {
        var rng = new Random(7);
        var t = new Texture(128, 128, "Asphalt");
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // Grey runs from 60 to 80. The random number is drawn for kerb and dash pixels
                // too, so changing the markings leaves the grain elsewhere as it was.
                int g = 70 + rng.Next(-10, 11);
                var c = new Color((byte)g, (byte)g, (byte)(g + 6));
                // Texture x runs along the road, y across it: kerbs at both edges, dashes down the middle.
                if (y < 7 || y >= 121) c = ((x / 16) & 1) == 0 ? new Color(235, 235, 235) : new Color(220, 40, 40);
                else if (y is >= 62 and < 66 && (x / 32 & 1) == 0) c = new Color(245, 245, 240);
                t[x, y] = c;
            }
        t.MarkChanged();
        return t;
    }

    public static Texture Grass()
    {
        var rng = new Random(3);
        var t = new Texture(64, 64, "Grass");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The addition binds tighter than the &, so this is the parity of the cell sum: a
                // 2 x 2 checkerboard of 32 pixel cells.
                bool cell = ((x / 32) + (y / 32) & 1) == 0;
                int n = rng.Next(-8, 9);
                t[x, y] = cell ? new Color((byte)(92 + n), (byte)(160 + n), (byte)(70 + n)) : new Color((byte)(84 + n), (byte)(148 + n), (byte)(64 + n));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Corrugated container sides: light and dark vertical ribs.</summary>
    public static Texture Ribs()
    {
        var t = new Texture(32, 32, "Ribs");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // The ribs stay grey so that a material colour can tint them.
                int v = (x % 8) switch { 0 or 1 => 170, 2 or 7 => 215, _ => 255 };
                if (y < 2 || y > 29) v = 150;
                t[x, y] = new Color((byte)v, (byte)v, (byte)v);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Adding the distance from the centre column bends 10 pixel stripes into a V: the band
    /// starting at y 10 in column 32 starts at y 0 in column 22.
    /// </summary>
    public static Texture Chevrons()
    {
        var t = new Texture(64, 64, "Chevrons");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t[x, y] = (((y + Math.Abs(x - 32)) / 10) & 1) == 0 ? new Color(255, 205, 0) : new Color(30, 30, 30);
        t.MarkChanged();
        return t;
    }
}
