namespace StuntDrive.Desktop;

/// <summary>What the command line asks of the window.</summary>
public sealed class DesktopOptions
{
    public string? Scene { get; set; }

    /// <summary>Stop after this many frames (null runs until the game quits or the window closes).</summary>
    public int? Frames { get; set; }

    /// <summary>Save the last frame as a PNG here, then exit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Write what the player hears to this WAV file.</summary>
    public string? AudioCapturePath { get; set; }

    /// <summary>Frame rate cap; 0 draws as fast as the machine can (for measuring).</summary>
    public int MaxFps { get; set; } = 60;

    /// <summary>Presses and clicks played over the devices' input (the command line's input script).</summary>
    public Engine.Input.InputScript? InputScript { get; set; }

    /// <summary>Runs on the new runtime before the first scene loads (a command setting the game state up).</summary>
    public Action<Engine.Runtime>? Setup { get; set; }
}
