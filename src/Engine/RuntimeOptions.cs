namespace StuntDrive.Engine;

/// <summary>How a runtime is set up by its host.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The app's data folder; null keeps everything in memory (tests that need no files).</summary>
    public string? DataFolder { get; set; }

    /// <summary>Where the data folder's files live; null is the disk (tests put in one held in memory).</summary>
    public Services.IFileSystem? FileSystem { get; set; }

    /// <summary>No window: web addresses are recorded instead of opened, captures are recorded, audio is silent.</summary>
    public bool Headless { get; set; } = true;

    public bool LogToConsole { get; set; } = true;
    public LogLevel ConsoleLogLevel { get; set; } = LogLevel.Warning;
    public bool LogToFile { get; set; } = true;

    /// <summary>The game's version as reported to analytics; null takes the entry assembly's version.</summary>
    public string? AppVersion { get; set; }

    /// <summary>Fixes what the network check answers (tests, offline runs); null asks the operating system.</summary>
    public bool? NetworkReachable { get; set; }
}
