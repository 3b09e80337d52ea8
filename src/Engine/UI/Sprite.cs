/*
 * Pairs a texture with a pixel region checked once at construction; the region and texture have no
 * setters, so only the name can change afterwards.
 */
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>A picture for the UI: a texture, or a region of one (pixels, row 0 at the top).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null)
        : this(texture, 0, 0, texture.Width, texture.Height, name) { }

    public Sprite(Texture texture, int x, int y, int width, int height, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The region must be non-empty and may touch the texture's far edge: on a 64-pixel-wide
        // texture, x 32 with width 32 passes (64 > 64 is false), while width 33 throws.
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"The region ({x}, {y}, {width} x {height}) is outside the {texture.Width} x {texture.Height} texture.");
        Texture = texture;
        X = x; Y = y; Width = width; Height = height;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => Name;
}
