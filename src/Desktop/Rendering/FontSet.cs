using System.Diagnostics;
using Raylib_cs;
using StuntDrive.Engine;
using static Raylib_cs.Raylib;

namespace StuntDrive.Desktop.Rendering;

/// <summary>
/// The UI fonts: the game's own (Play, regular and bold, shipped in Assets/Fonts), so every machine draws the same
/// text; fontconfig supplies only the characters Play lacks. Without the shipped files the system's sans-serif
/// font stands in, and without any TrueType font raylib's own, so text is never drawn with an invalid font.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularFile = "Play-Regular.ttf", BoldFile = "Play-Bold.ttf";

    // In the atlas from the start: ASCII, Latin-1 and the typographic marks UI texts use; others when a text needs them.
    private static readonly int[] StartCodepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA1, 0x5F))
        .Concat("€…–—“”‘’•·×°™".Select(c => (int)c)).ToArray();

    private readonly FontFace? regular, bold;

    /// <param name="directory">Where the shipped fonts are; the build output's Assets/Fonts by default.</param>
    /// <param name="findFont">Fontconfig's answer for a pattern (a file path or null); <see cref="FindFont"/> by default.</param>
    /// <param name="gpu">Upload the atlases (false: measuring only, without a window).</param>
    public FontSet(EngineLog log, string? directory = null, Func<string, string?>? findFont = null, bool gpu = true)
    {
        directory ??= ShippedDirectory;
        findFont ??= FindFont;
        regular = Open(directory, RegularFile, "sans", findFont, log, gpu);
        bold = Open(directory, BoldFile, "sans:bold", findFont, log, gpu);
        IsShipped = regular?.IsShippedFrom(directory) == true && bold?.IsShippedFrom(directory) == true;
        if (IsShipped) log.Write(LogLevel.Info, $"UI font: {RegularFile} and {BoldFile}, shipped with the game.");
        else if (regular == null && bold == null) log.Write(LogLevel.Info, "No TrueType font found; using raylib's built-in font.");
    }

    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Both weights come from the files shipped with the game.</summary>
    public bool IsShipped { get; }

    public Font Regular => (regular ?? bold)?.Font ?? GetFontDefault();
    public Font Bold => (bold ?? regular)?.Font ?? GetFontDefault();

    /// <summary>The font to draw <paramref name="text"/> with, its atlas holding every glyph the text needs that some font has.</summary>
    public Font For(string text, bool isBold)
    {
        var face = isBold ? bold ?? regular : regular ?? bold;
        if (face == null) return GetFontDefault();
        face.Require(text);
        return face.Font;
    }

    private static FontFace? Open(string directory, string file, string pattern, Func<string, string?> findFont, EngineLog log, bool gpu)
    {
        var path = Path.Combine(directory, file);
        if (!File.Exists(path))
        {
            path = findFont(pattern);
            log.Write(LogLevel.Warning, $"UI font: '{file}' is missing from '{directory}'; " +
                                        (path != null ? $"using '{path}' from fontconfig." : "fontconfig has no TrueType font either."));
            if (path == null) return null;
        }
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"UI font: '{path}' could not be read: {e.Message}");
            return null;
        }
        var face = new FontFace(path, data, StartCodepoints, pattern, findFont, log, gpu);
        if (face.IsValid) return face;
        log.Write(LogLevel.Warning, $"UI font: '{path}' is not a font raylib can read.");
        face.Dispose();
        return null;
    }

    /// <summary>Asks fontconfig for the file of a pattern; null when fc-match is missing or finds no TrueType/OpenType file.</summary>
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
        regular?.Dispose();
        bold?.Dispose();
    }
}
