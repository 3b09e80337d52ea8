using System.Reflection;
using StuntDrive.Engine;

namespace StuntDrive.Desktop;

/// <summary>The lines the game prints on the console as it starts and as it ends.</summary>
internal static class RunReport
{
    /// <summary>Frames a headless run draws when <c>--frames</c> is not given.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Frames a screenshot run draws when <c>--frames</c> is not given.</summary>
    public const int DefaultScreenshotFrames = 120;

    public static string Version
    {
        get
        {
            var asm = typeof(RunReport).Assembly;
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "?";
            int plus = v.IndexOf('+');
            // The build's commit is kept short: enough to tell two builds apart.
            return plus >= 0 && v.Length > plus + 8 ? v[..(plus + 8)] : v;
        }
    }

    public static string StartLine(RuntimeOptions options, string scene, string mode) =>
        $"StuntDrive {Version}: scene '{scene}', {mode}, data folder '{options.DataFolder}'.";

    /// <summary>Why the run ended, for the summary line: the game quit, the frame limit, a signal.</summary>
    public static string Ending(bool quit, bool limit, string? signal) =>
        signal != null ? $"stopped by {signal}" : quit ? "the game quit" : limit ? "frame limit reached" : "window closed";
}
