using Raylib_cs;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Tests.Window;

/// <summary>Pixels of a PNG (decoded by raylib on the CPU, no window needed) and simple measures of them.</summary>
internal sealed unsafe class PngStats
{
    public int Width { get; }
    public int Height { get; }
    private readonly Color[] pixels;

    static PngStats() => SetTraceLogLevel(TraceLogLevel.Warning);

    public PngStats(string path)
    {
        var img = LoadImage(path);
        if (img.Width == 0) throw new InvalidOperationException($"'{path}' is not a readable image.");
        Width = img.Width;
        Height = img.Height;
        var colors = LoadImageColors(img);
        pixels = new ReadOnlySpan<Color>(colors, Width * Height).ToArray();
        UnloadImageColors(colors);
        UnloadImage(img);
    }

    public Color this[int x, int y] => pixels[y * Width + x];

    /// <summary>Writes the picture with every pixel passed through <paramref name="map"/> as a PNG.</summary>
    public void Save(string path, Func<Color, Color> map)
    {
        var img = GenImageColor(Width, Height, Color.Black);
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var data = (Color*)img.Data;
        for (int i = 0; i < pixels.Length; i++) data[i] = map(pixels[i]);
        ExportImage(img, path);
        UnloadImage(img);
    }

    /// <summary>Share of the picture taken by its most frequent colour.</summary>
    public double LargestColourShare =>
        pixels.GroupBy(p => (p.R, p.G, p.B)).Max(g => g.Count()) / (double)pixels.Length;

    /// <summary>Distinct colours after dropping the lowest 3 bits per channel (noise-proof).</summary>
    public int DistinctColours => pixels.Select(p => (p.R >> 3, p.G >> 3, p.B >> 3)).Distinct().Count();

    /// <summary>Share of pixels in a region (fractions of the picture) that satisfy a test.</summary>
    public double Share(float x0, float y0, float x1, float y1, Func<Color, bool> test)
    {
        int n = 0, hit = 0;
        for (int y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
            for (int x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                n++;
                if (test(this[x, y])) hit++;
            }
        return n == 0 ? 0 : hit / (double)n;
    }
}
