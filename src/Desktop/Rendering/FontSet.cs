using System.Diagnostics;
using Raylib_cs;
using StuntDrive.Engine;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// The UI fonts: the system's sans-serif TTF (regular and bold) found through fontconfig, or raylib's own font
/// when there is none, so text is never drawn with an invalid font.
/// </summary>
internal sealed class FontSet : IDisposable
{
    // Glyphs are rasterised once at this size and scaled; large enough for headings at 1080p.
    private const int AtlasSize = 64;
    private static readonly int[] Codepoints =
        Enumerable.Range(32, 95).Concat("ÄÖÜäöüßéèêàçñ°€×·…–—“”‘’".Select(c => (int)c)).ToArray();

    public FontSet(EngineLog log)
    {
        Regular = Load(FindFont("sans"), log);
        Bold = Load(FindFont("sans:bold"), log);
        if (!IsSystem(Bold)) Bold = Regular;
        IsSystemFont = IsSystem(Regular);
        if (!IsSystemFont) log.Write(LogLevel.Info, "No TrueType font found through fontconfig; using raylib's built-in font.");
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool IsSystemFont { get; }
    public string? RegularPath { get; private set; }

    private static bool IsSystem(Font f) => f.Texture.Id != 0 && f.Texture.Id != GetFontDefault().Texture.Id;

    private Font Load(string? path, EngineLog log)
    {
        if (path == null || !File.Exists(path)) return GetFontDefault();
        var f = LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
        if (!IsFontValid(f) || f.Texture.Id == 0)
        {
            log.Write(LogLevel.Warning, $"Font '{path}' could not be loaded; using raylib's built-in font.");
            return GetFontDefault();
        }
        RegularPath ??= path;
        GenTextureMipmaps(ref f.Texture);
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>Asks fontconfig for the file of a pattern; null when fc-match is missing or finds nothing.</summary>
    internal static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var path = output.Trim();
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return p.ExitCode == 0 && path.Length > 0 && (ext is ".ttf" or ".otf") && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        var def = GetFontDefault().Texture.Id;
        if (Bold.Texture.Id != def && Bold.Texture.Id != Regular.Texture.Id) UnloadFont(Bold);
        if (Regular.Texture.Id != def) UnloadFont(Regular);
    }
}
