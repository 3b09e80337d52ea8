using Raylib_cs;
using static Raylib_cs.Raylib;
using ETexture = StuntDrive.Engine.Rendering.Texture;
using EColor = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Desktop.Rendering;

/// <summary>GPU copies of the engine's procedural textures, refreshed when a texture's version changes.</summary>
/// <remarks>
/// Textures for the 3D world are small patterns (stripes, checkers, ribs) seen from a few centimetres to a
/// kilometre away. Near, one texel covers many pixels and plain bilinear magnification blurs every stripe edge;
/// so a world cache uploads them enlarged (<see cref="Enlarge"/>: edges kept crisp, just not pixel-blocky), and
/// far away mipmaps with trilinear and, where the driver has it, anisotropic filtering keep them from shimmering.
/// </remarks>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    /// <summary>World textures are enlarged up to this many texels on their longer side.</summary>
    public const int WorldSize = 512;
    public const int MaxEnlargement = 8;
    private readonly bool world;
    private readonly Dictionary<ETexture, (int Version, EColor[] Data, int Width, int Height, int Levels)> prepared = new(ReferenceEqualityComparer.Instance);

    /// <summary>Anisotropic filtering level for smooth world textures (0 or 1: none); known once the window is open.</summary>
    public int Anisotropy { get; set; }

    /// <param name="world">Textures of the 3D world (enlarged, mipmapped) rather than of the UI (as they are).</param>
    /// <param name="anisotropy">Anisotropic filtering level for smooth world textures (0 or 1: none).</param>
    public GpuTextureCache(bool world = false, int anisotropy = 0)
    {
        this.world = world;
        Anisotropy = anisotropy;
    }

    /// <summary>
    /// Makes the pixels of these textures ready for upload (enlarged, with mipmaps) without touching the GPU, so it
    /// can run on a worker while the window opens. Not to be called while the cache is in use.
    /// </summary>
    public void Prepare(IEnumerable<ETexture> wanted)
    {
        foreach (var t in wanted.Distinct())
        {
            if (prepared.ContainsKey(t) || textures.ContainsKey(t)) continue;
            var data = Uploaded(t, out int w, out int h);
            int levels = 1;
            if (t.Smooth) data = WithMipmaps(data, w, h, out levels);
            prepared[t] = (t.Version, data, w, h, levels);
        }
    }

    /// <summary>How many times a texture of this size is enlarged in a world cache (a power of two, 1 for none).</summary>
    public static int EnlargementFor(int width, int height)
    {
        int k = 1;
        while (k < MaxEnlargement && Math.Max(width, height) * k * 2 <= WorldSize) k *= 2;
        return k;
    }

    /// <summary>
    /// The pixels <paramref name="k"/> times larger on each side. Where neighbouring texels differ clearly (a stripe's
    /// edge) the colour changes over the middle half of the gap, a steep ramp instead of bilinear's gentle one, so
    /// edges stay sharp close up; where they differ little (grain) it blends smoothly, so grain does not turn into
    /// blocks. Wraps around for repeating textures.
    /// </summary>
    public static EColor[] Enlarge(EColor[] src, int width, int height, int k, bool repeat)
    {
        var dst = new EColor[width * k * height * k];
        var ramp = new float[k];
        var linear = new float[k];
        var lo = new int[k];
        for (int i = 0; i < k; i++)
        {
            // Position of the sub-texel centre relative to the texel centre, in texels (-0.5..0.5).
            float f = (i + 0.5f) / k - 0.5f;
            lo[i] = f < 0 ? -1 : 0;
            float t = f < 0 ? f + 1 : f;                    // 0..1 between texel lo and lo+1
            float x = Math.Clamp((t - 0.25f) * 2f, 0f, 1f);
            ramp[i] = x * x * (3 - 2 * x);
            linear[i] = t;
        }
        int W = width * k;
        // Rows in parallel: the textures are made while the first frame waits.
        Parallel.For(0, height * k, row =>
        {
            int y = row / k, j = row % k;
            int y0 = Wrap(y + lo[j], height, repeat), y1 = Wrap(y + lo[j] + 1, height, repeat);
            for (int x = 0; x < width; x++)
                for (int i = 0; i < k; i++)
                {
                    int x0 = Wrap(x + lo[i], width, repeat), x1 = Wrap(x + lo[i] + 1, width, repeat);
                    var a = src[y0 * width + x0]; var b = src[y0 * width + x1];
                    var c = src[y1 * width + x0]; var d = src[y1 * width + x1];
                    bool edge = Contrast(a, b) > EdgeContrast || Contrast(a, c) > EdgeContrast || Contrast(b, d) > EdgeContrast || Contrast(c, d) > EdgeContrast;
                    float fx = edge ? ramp[i] : linear[i], fy = edge ? ramp[j] : linear[j];
                    dst[row * W + x * k + i] = new EColor(
                        Mix(a.R, b.R, c.R, d.R, fx, fy), Mix(a.G, b.G, c.G, d.G, fx, fy),
                        Mix(a.B, b.B, c.B, d.B, fx, fy), Mix(a.A, b.A, c.A, d.A, fx, fy));
                }
        });
        return dst;
    }

    /// <summary>Neighbours differing by more than this in some channel meet at a sharp edge.</summary>
    private const int EdgeContrast = 40;

    private static int Contrast(EColor a, EColor b) =>
        Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));

    private static int Wrap(int i, int n, bool repeat) => repeat ? (i % n + n) % n : Math.Clamp(i, 0, n - 1);

    private static byte Mix(byte a, byte b, byte c, byte d, float fx, float fy)
    {
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return (byte)Math.Clamp(MathF.Round(top + (bottom - top) * fy), 0, 255);
    }

    /// <summary>The image followed by its mipmap levels (each a 2x2 box average of the one before, down to 1x1), as raylib uploads them.</summary>
    public static EColor[] WithMipmaps(EColor[] level0, int width, int height, out int levels)
    {
        int total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var all = new EColor[total];
        level0.CopyTo(all, 0);
        int src = 0, sw = width, sh = height, dstStart = width * height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2), s0 = src, d0 = dstStart, pw = sw, ph = sh;
            Parallel.For(0, dh, y =>
            {
                int ya = Math.Min(y * 2, ph - 1), yb = Math.Min(y * 2 + 1, ph - 1);
                for (int x = 0; x < dw; x++)
                {
                    int xa = Math.Min(x * 2, pw - 1), xb = Math.Min(x * 2 + 1, pw - 1);
                    var a = all[s0 + ya * pw + xa]; var b = all[s0 + ya * pw + xb];
                    var c = all[s0 + yb * pw + xa]; var d = all[s0 + yb * pw + xb];
                    all[d0 + y * dw + x] = new EColor((byte)((a.R + b.R + c.R + d.R + 2) >> 2), (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                        (byte)((a.B + b.B + c.B + d.B + 2) >> 2), (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
                }
            });
            src = dstStart;
            dstStart += dw * dh;
            sw = dw;
            sh = dh;
        }
        return all;
    }

    /// <summary>The pixels as uploaded: enlarged for smooth world textures, else as they are.</summary>
    private EColor[] Uploaded(ETexture t, out int width, out int height)
    {
        int k = world && t.Smooth ? EnlargementFor(t.Width, t.Height) : 1;
        width = t.Width * k;
        height = t.Height * k;
        return k == 1 ? t.Pixels : Enlarge(t.Pixels, t.Width, t.Height, k, t.Repeat);
    }

    private readonly Dictionary<ETexture, (Texture2D tex, int version)> textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D white;

    /// <summary>1x1 white, for untextured materials (the shader always samples).</summary>
    public Texture2D White
    {
        get
        {
            // Id 0 means not created yet; Dispose resets to it.
            if (white.Id == 0)
            {
                var img = GenImageColor(1, 1, Color.White);
                white = LoadTextureFromImage(img);
                UnloadImage(img);
            }
            return white;
        }
    }

    private readonly Dictionary<ETexture, (System.Numerics.Vector3 colour, int version)> averages = new(ReferenceEqualityComparer.Instance);

    /// <summary>The mean colour of the texture (0..1 per channel; white for none), for surfaces drawn without it.</summary>
    public System.Numerics.Vector3 Average(ETexture? t)
    {
        if (t == null) return System.Numerics.Vector3.One;
        if (averages.TryGetValue(t, out var e) && e.version == t.Version) return e.colour;
        var sum = System.Numerics.Vector3.Zero;
        foreach (var p in t.Pixels) sum += new System.Numerics.Vector3(p.R, p.G, p.B);
        var mean = sum / (255f * t.Pixels.Length);
        averages[t] = (mean, t.Version);
        return mean;
    }

    public Texture2D Get(ETexture? t)
    {
        if (t == null) return White;
        if (textures.TryGetValue(t, out var e))
        {
            if (e.version == t.Version) return e.tex;
            var pixels = Uploaded(t, out _, out _);
            fixed (EColor* p = pixels) UpdateTexture(e.tex, p);
            if (t.Smooth) GenTextureMipmaps(ref e.tex);
            textures[t] = (e.tex, t.Version);
            return e.tex;
        }
        Texture2D tex;
        EColor[] data;
        int w, h, levels = 1;
        if (prepared.Remove(t, out var ready) && ready.Version == t.Version) (data, w, h, levels) = (ready.Data, ready.Width, ready.Height, ready.Levels);
        else
        {
            data = Uploaded(t, out w, out h);
            // The mipmaps are made here and uploaded with the image: the software renderer's own mipmap
            // generation costs more than the whole enlargement.
            if (t.Smooth) data = WithMipmaps(data, w, h, out levels);
        }
        fixed (EColor* p = data)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        if (t.Smooth)
        {
            SetTextureFilter(tex, TextureFilter.Trilinear);
            // On top of the trilinear filter: raylib's anisotropic setting changes only the anisotropy.
            if (world && Anisotropy >= 16) SetTextureFilter(tex, TextureFilter.Anisotropic16X);
            else if (world && Anisotropy >= 8) SetTextureFilter(tex, TextureFilter.Anisotropic8X);
            else if (world && Anisotropy >= 4) SetTextureFilter(tex, TextureFilter.Anisotropic4X);
        }
        else SetTextureFilter(tex, TextureFilter.Point);
        SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[t] = (tex, t.Version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) UnloadTexture(tex);
        textures.Clear();
        if (white.Id != 0) UnloadTexture(white);
        white = default;
    }
}
