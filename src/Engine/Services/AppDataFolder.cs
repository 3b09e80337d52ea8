namespace StuntDrive.Engine.Services;

/// <summary>Where the game keeps its files for the current user.</summary>
public static class AppDataFolder
{
    public const string AppName = "stuntdrive";

    /// <summary>
    /// The override when given; else on Linux $XDG_DATA_HOME/stuntdrive or ~/.local/share/stuntdrive, on Windows
    /// the local application data folder, elsewhere the platform's application data folder. Always a full path
    /// without a trailing separator (see <see cref="Normalize"/>). A blank override is refused: taken as "not
    /// given" it would quietly mean the player's real folder.
    /// </summary>
    public static string Resolve(string? overrideFolder = null, Func<string, string?>? env = null)
    {
        if (overrideFolder != null && string.IsNullOrWhiteSpace(overrideFolder))
            throw new ArgumentException("The data folder given is blank.", nameof(overrideFolder));
        return Normalize(Find(overrideFolder, env));
    }

    /// <summary>The full path of a folder (or file) without trailing separators (a root keeps its own).</summary>
    public static string Normalize(string folder)
    {
        var full = Path.GetFullPath(folder);
        var root = Path.GetPathRoot(full) ?? "";
        return full.Length > root.Length ? full.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) : full;
    }

    /// <summary>
    /// Why <paramref name="folder"/> cannot hold the game's files, or null when it can. With
    /// <paramref name="forWriting"/> a missing folder is made and a file is written in it and removed (a read-only
    /// disk, a folder of someone else's); without, only what is in its place is looked at (a missing folder just
    /// holds no files).
    /// </summary>
    public static string? Problem(string folder, bool forWriting, IFileSystem? fileSystem = null)
    {
        var fs = fileSystem ?? DiskFileSystem.Instance;
        try
        {
            switch (fs.Stat(folder).Kind)
            {
                case FileKind.Regular: return "a file is in its place";
                case FileKind.Special: return "a FIFO, device or socket is in its place";
                case FileKind.Missing when !forWriting: return null;
                case FileKind.Missing:
                    if (FileAbove(fs, folder) is { } file) return $"'{JsonInput.Excerpt(file, 80)}' above it is a file, not a folder";
                    fs.CreateDirectory(folder);
                    break;
            }
            if (!forWriting) return null;
            var probe = Path.Combine(folder, $".stuntdrive-write-test-{Environment.ProcessId}");
            fs.Create(probe).Dispose();
            fs.Delete(probe);
            return null;
        }
        catch (Exception e) when (FileStore.IsFileError(e) || e is ArgumentException)
        {
            return e switch
            {
                PathTooLongException => "the path is too long",
                UnauthorizedAccessException => "permission denied",
                _ => JsonInput.Excerpt(e.Message, 160).TrimEnd('.'),
            };
        }
    }

    private static string? FileAbove(IFileSystem fs, string folder)
    {
        for (var d = Path.GetDirectoryName(Path.GetFullPath(folder)); d != null; d = Path.GetDirectoryName(d))
        {
            var kind = fs.Stat(d).Kind;
            if (kind == FileKind.Directory) return null;
            if (kind != FileKind.Missing) return d;
        }
        return null;
    }

    private static string Find(string? overrideFolder, Func<string, string?>? env)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (overrideFolder != null) return overrideFolder;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppName);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
