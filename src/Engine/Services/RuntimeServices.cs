namespace StuntDrive.Engine.Services;

/// <summary>The platform services the game reaches through its runtime.</summary>
public sealed class RuntimeServices : IDisposable
{
    private readonly Runtime runtime;

    internal RuntimeServices(Runtime runtime, RuntimeOptions options)
    {
        this.runtime = runtime;
        FileSystem = options.FileSystem ?? DiskFileSystem.Instance;
        Files = new FileStore(FileSystem);
        DataFolder = options.DataFolder == null ? null : AppDataFolder.Normalize(options.DataFolder);
        if (DataFolder != null) PrepareDataFolder(DataFolder, runtime.Log);
        Settings = new KeyValueStore(DataFolder == null ? null : Path.Combine(DataFolder, "settings.json"), runtime.Log, Files);
        Web = new WebOpener(options.Headless, runtime.Log);
        Assets = new AssetRegistry(runtime.Log);
        Headless = options.Headless;
        AppVersion = options.AppVersion ?? EntryVersion();
        NetworkReachableOverride = options.NetworkReachable;
    }

    // A folder that cannot be made does not stop the game: every save then fails with its own log line. Where the
    // folder cannot be flushed, a rename may not survive a power cut: said once, at the start.
    private void PrepareDataFolder(string folder, EngineLog log)
    {
        try
        {
            FileSystem.CreateDirectory(folder);
            if (!FileSystem.FlushDirectory(folder))
                log.Write(LogLevel.Warning, $"The file system of the data folder '{folder}' cannot flush a folder: a save's data reaches the disk before its rename, but the rename itself may not survive a power cut.");
        }
        catch (Exception e) when (FileStore.IsFileError(e))
        {
            log.Write(LogLevel.Error, $"The data folder '{folder}' cannot be used ({e.Message}); nothing can be saved in this run.");
        }
    }

    /// <summary>The game's version string (analytics events carry it).</summary>
    public string AppVersion { get; }

    /// <summary>When set, <see cref="IsNetworkReachable"/> answers this instead of asking the operating system.</summary>
    public bool? NetworkReachableOverride { get; set; }

    /// <summary>
    /// Whether the operating system reports some network interface as up. No traffic is sent: this says nothing
    /// about whether the internet really answers (the game probes that itself).
    /// </summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (NetworkReachableOverride is { } fixedAnswer) return fixedAnswer;
            try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
            catch (System.Net.NetworkInformation.NetworkInformationException) { return false; }
        }
    }

    private static string EntryVersion()
    {
        var asm = System.Reflection.Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            int plus = info.IndexOf('+'); // drop the source revision the SDK appends
            return plus > 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>The app's data folder (without a trailing separator), or null when the runtime keeps nothing on disk.</summary>
    public string? DataFolder { get; }

    /// <summary>
    /// Where the game's files go: the data folder, or the system's temporary folder when the runtime has none.
    /// Never ends in a separator, so a file name that starts with one can follow it directly.
    /// </summary>
    public string PersistentDataPath => DataFolder ?? AppDataFolder.Normalize(Path.GetTempPath());

    /// <summary>A path inside <see cref="PersistentDataPath"/>.</summary>
    public string DataPath(string fileName) => Path.Combine(PersistentDataPath, fileName);

    /// <summary>The file system under the data folder (the disk unless the host put in another).</summary>
    public IFileSystem FileSystem { get; }

    /// <summary>Reads and writes every file the game keeps: settings, save files.</summary>
    public FileStore Files { get; }

    public bool Headless { get; }
    public KeyValueStore Settings { get; }
    public DeviceInfo Device { get; } = new();
    public GraphicsQuality Graphics { get; } = new();
    public ScreenCapture Capture { get; } = new();
    public WebOpener Web { get; }

    /// <summary>Designer assets by path, registered by content and loaded by game code.</summary>
    public AssetRegistry Assets { get; }

    /// <summary>Master volume 0..1 for every audio source.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }
    private float masterVolume = 1f;

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void Quit()
    {
        if (!QuitRequested) runtime.Log.Write(LogLevel.Info, "Quit requested.");
        QuitRequested = true;
    }

    internal void BeforeFrame() { }

    internal void AfterFrame()
    {
        if (Settings.ShouldSaveAtFrameEnd) Settings.Save();
    }

    public void Dispose() => Settings.Save();
}
