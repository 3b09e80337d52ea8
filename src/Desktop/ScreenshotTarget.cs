using StuntDrive.Engine.Services;

namespace StuntDrive.Desktop;

/// <summary>
/// Whether a screenshot can be written where --screenshot asks, checked before the window opens: a run of frames
/// is not drawn for a picture that cannot be saved, and the reason is told (raylib only says that it failed).
/// </summary>
internal static class ScreenshotTarget
{
    /// <summary>Why no PNG can be written at <paramref name="path"/>, or null when it can (its folder is made).</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is blank";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return JsonInput.Excerpt(e.Message, 160); }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "the picture is saved as a PNG: give a path ending in .png";
        try
        {
            switch (DiskFileSystem.Instance.Stat(full).Kind)
            {
                case FileKind.Directory: return "a folder is in its place";
                case FileKind.Special: return "a FIFO, device or socket is in its place";
                case FileKind.Regular:
                    // Opened for writing without truncating it: an old picture stays until the new one is there.
                    using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
                    return null;
            }
        }
        catch (PathTooLongException) { return "the path is too long"; }
        catch (Exception e) when (FileStore.IsFileError(e)) { return e is UnauthorizedAccessException ? "permission denied" : JsonInput.Excerpt(e.Message, 160).TrimEnd('.'); }
        var folder = Path.GetDirectoryName(full)!;
        return AppDataFolder.Problem(folder, forWriting: true) is { } problem ? $"its folder cannot be written: {problem}" : null;
    }
}
