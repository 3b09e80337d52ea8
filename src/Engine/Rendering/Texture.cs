/*
 * Holds a pixel grid filled through the indexer or Pixels; neither write touches Version, so a
 * batch of edits ends with one MarkChanged call.
 */
namespace StuntDrive.Engine.Rendering;

/// <summary>A texture made in code: RGBA pixels, row 0 at the top. Editing bumps the version for re-upload.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        // The cap also keeps width * height at 67,108,864 or less, well inside an int.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture is 1..8192 pixels on each side.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }

    /// <summary>
    /// Rows are stored one after another, so x must stay below Width: x = Width addresses the next
    /// row's first pixel.
    /// </summary>
    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void MarkChanged() => Version++;

    public static Texture Solid(Color c, string name = "Solid")
    {
        var t = new Texture(4, 4, name);
        Array.Fill(t.Pixels, c);
        return t;
    }

    /// <summary>
    /// Integer division turns pixels into cell numbers, and an even sum picks a: with cell 8, pixel
    /// (9, 3) gives 1 + 0, so b. A cell of 0 throws.
    /// </summary>
    public static Texture Checker(int size, int cell, Color a, Color b, string name = "Checker")
    {
        var t = new Texture(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t[x, y] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        return t;
    }
}
