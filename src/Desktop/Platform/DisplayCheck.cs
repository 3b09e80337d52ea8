namespace StuntDrive.Desktop.Platform;

/// <summary>
/// Whether a window can be opened. The window library crashes the whole process without a display, so this is
/// asked before it is touched.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "stuntdrive: no display found (DISPLAY and WAYLAND_DISPLAY are not set). Run with --headless for a game " +
        "without a window, or start it under a virtual display: xvfb-run -a stuntdrive";

    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        env ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
    }
}
