namespace StuntDrive.Engine.Services;

/// <summary>Where the game keeps its files for the current user.</summary>
public static class AppDataFolder
{
    public const string AppName = "stuntdrive";

    /// <summary>
    /// The override when given; else on Linux $XDG_DATA_HOME/stuntdrive or ~/.local/share/stuntdrive, on Windows
    /// the local application data folder, elsewhere the platform's application data folder.
    /// </summary>
    public static string Resolve(string? overrideFolder = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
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
