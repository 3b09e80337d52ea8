/*
 * Uploads an engine texture the first time Get sees it and afterwards compares version numbers to
 * decide whether the pixels must be sent again. Entries are keyed by reference and stay on the GPU
 * until Dispose. A null texture yields the shared white one, which is created on first use.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using ETexture = StuntDrive.Engine.Rendering.Texture;
using EColor = StuntDrive.Engine.Rendering.Color;

namespace StuntDrive.Desktop.Rendering;

/// <summary>GPU copies of the engine's procedural textures, refreshed when a texture's version changes.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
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

    public Texture2D Get(ETexture? t)
    {
        if (t == null) return White;
        if (textures.TryGetValue(t, out var e))
        {
            if (e.version == t.Version) return e.tex;
            // Rewrites the existing GPU texture, so the pixels must still have the size it was
            // created with.
            fixed (EColor* p = t.Pixels) UpdateTexture(e.tex, p);
            // The smaller mip levels still hold the old picture until they are regenerated.
            if (t.Smooth) GenTextureMipmaps(ref e.tex);
            textures[t] = (e.tex, t.Version);
            return e.tex;
        }
        Texture2D tex;
        fixed (EColor* p = t.Pixels)
        {
            // The image only borrows the pinned managed pixels, so it must not be passed to
            // UnloadImage.
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        if (t.Smooth)
        {
            GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, TextureFilter.Trilinear);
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
