using Raylib_cs;
using StuntDrive.Engine;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// One weight of the UI font as a raylib font whose atlas grows with the texts: glyphs come from the main file
/// (the font shipped with the game), and a character it lacks from the file fontconfig names for it, when that
/// file really has it. A character no font has is drawn as raylib's '?'. The atlas is rebuilt only when a text
/// brings a character not seen before.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    // Glyphs are rasterised once at this size and scaled; large enough for headings at 1080p.
    public const int AtlasSize = 64;
    private const int Padding = 4;

    private sealed record Source(string Path, byte[] Data, HashSet<int> Coverage)
    {
        public readonly List<int> Codepoints = new();
    }

    private readonly Source main;
    private readonly List<Source> fallbacks = new();
    private readonly Dictionary<string, Source?> filesTried = new();
    private readonly HashSet<int> settled = new();   // in the atlas, or known to be in no font
    private readonly Func<string, string?> findFont;
    private readonly string pattern;
    private readonly bool gpu;
    private readonly EngineLog log;

    /// <param name="findFont">Fontconfig: the file for a pattern such as "sans:bold:charset=5d0", or null.</param>
    /// <param name="gpu">Upload the atlas as a texture (false measures text only, as the tests do without a window).</param>
    public FontFace(string path, byte[] data, IEnumerable<int> codepoints, string pattern, Func<string, string?> findFont, EngineLog log, bool gpu)
    {
        main = new Source(path, data, FontCoverage.Read(data));
        this.pattern = pattern;
        this.findFont = findFont;
        this.log = log;
        this.gpu = gpu;
        foreach (var cp in codepoints.Where(main.Coverage.Contains).Distinct())
        {
            main.Codepoints.Add(cp);
            settled.Add(cp);
        }
        Font = Build();
    }

    public Font Font { get; private set; }
    public string FileName => Path.GetFileName(main.Path);
    public bool IsShippedFrom(string directory) => Path.GetFullPath(Path.GetDirectoryName(main.Path)!) == Path.GetFullPath(directory);
    public bool IsValid => Font.GlyphCount > 0;

    /// <summary>The files glyphs were taken from besides the main one.</summary>
    public IEnumerable<string> FallbackFiles => fallbacks.Where(s => s.Codepoints.Count > 0).Select(s => s.Path);

    /// <summary>Adds the glyphs <paramref name="text"/> needs that the atlas lacks; true when the atlas was rebuilt.</summary>
    public bool Require(string text)
    {
        List<int>? fresh = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c <= 0x7F || char.IsControl(c)) continue;   // ASCII is always in the atlas
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(c, text[++i]);
            else if (char.IsSurrogate(c)) continue;
            if (settled.Add(cp)) (fresh ??= new()).Add(cp);
        }
        if (fresh == null) return false;
        bool added = false;
        foreach (var cp in fresh)
        {
            var source = main.Coverage.Contains(cp) ? main : fallbacks.FirstOrDefault(s => s.Coverage.Contains(cp)) ?? Fallback(cp);
            if (source == null) continue;
            source.Codepoints.Add(cp);
            added = true;
        }
        if (!added) return false;
        var old = Font;
        Font = Build();
        Free(old);
        return true;
    }

    private Source? Fallback(int cp)
    {
        var path = findFont($"{pattern}:charset={cp:x}");
        if (path == null) return null;
        if (!filesTried.TryGetValue(path, out var source))
        {
            source = Open(path);
            filesTried[path] = source;
            if (source != null)
            {
                fallbacks.Add(source);
                log.Write(LogLevel.Info, $"UI font: characters {FileName} lacks come from '{path}'.");
            }
        }
        return source != null && source.Coverage.Contains(cp) ? source : null;
    }

    private static Source? Open(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var coverage = FontCoverage.Read(data);
            return coverage.Count == 0 ? null : new Source(path, data, coverage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private Font Build()
    {
        var sources = new[] { main }.Concat(fallbacks).Where(s => s.Codepoints.Count > 0).ToList();
        int total = sources.Sum(s => s.Codepoints.Count);
        if (total == 0) return default;
        var glyphs = (GlyphInfo*)MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int n = 0;
        foreach (var s in sources)
        {
            var cps = s.Codepoints.ToArray();
            GlyphInfo* part;
            fixed (byte* data = s.Data)
            fixed (int* c = cps)
                part = LoadFontData(data, s.Data.Length, AtlasSize, c, cps.Length, FontType.Default);
            if (part == null) continue;
            Buffer.MemoryCopy(part, glyphs + n, (long)(total - n) * sizeof(GlyphInfo), (long)cps.Length * sizeof(GlyphInfo));
            n += cps.Length;
            MemFree(part);   // the glyph images now belong to the merged array
        }
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, n, AtlasSize, Padding, 0);
        var font = new Font { BaseSize = AtlasSize, GlyphCount = n, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        if (gpu)
        {
            font.Texture = LoadTextureFromImage(atlas);
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        UnloadImage(atlas);
        return font;
    }

    // Not UnloadFont: without a window there is no texture to unload and raylib would still try.
    private static void Free(Font f)
    {
        if (f.Glyphs != null) UnloadFontData(f.Glyphs, f.GlyphCount);
        if (f.Recs != null) MemFree(f.Recs);
        if (f.Texture.Id != 0) UnloadTexture(f.Texture);
    }

    public void Dispose()
    {
        Free(Font);
        Font = default;
    }
}
