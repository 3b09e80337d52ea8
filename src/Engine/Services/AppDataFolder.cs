namespace StuntDrive.Engine.Services;

/// <summary>Where the game keeps its files for the current user.</summary>
public static class AppDataFolder
{
    public const string AppName = "stuntdrive";

    /// <summary>
    /// The override when given; else on Linux $XDG_DATA_HOME/stuntdrive or ~/.local/share/stuntdrive, on Windows
    /// the local application data folder, elsewhere the platform's application data folder. Always a full path
    /// without a trailing separator (see <see cref="Normalize"/>).
    /// </summary>
    public static string Resolve(string? overrideFolder = null, Func<string, string?>? env = null) => Normalize(Find(overrideFolder, env));

    /// <summary>The full path of a folder (or file) without trailing separators (a root keeps its own).</summary>
    public static string Normalize(string folder)
    {
        var full = Path.GetFullPath(folder);
        var root = Path.GetPathRoot(full) ?? "";
        return full.Length > root.Length ? full.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) : full;
    }

    private static string Find(string? overrideFolder, Func<string, string?>? env)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return overrideFolder;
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
