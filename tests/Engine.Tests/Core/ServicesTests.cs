/*
 * Checks the services a running game leans on, above all that settings and logs survive restarts,
 * damaged files and failing disks. The usual path is to start a HeadlessHost over a folder or file
 * system, change something through Runtime.Services, let a frame or the host's disposal write it,
 * and then start a second host or read the file to see what was kept. Faulty and FillingDisk stand
 * between the engine and its storage to raise disk errors on demand. Tests on the real disk share
 * one folder path per test instance, which is deleted afterwards.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;

namespace StuntDrive.Engine.Tests.Core;

public sealed class ServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not see each other's files. The
    /// folder itself is not created here.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never write to the folder, so its absence is no error.
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Each call starts a fresh runtime over the same folder, which is how a test plays a restart;
    /// dispose the earlier host first.
    /// </summary>
    private HeadlessHost NewHost() => new(new RuntimeOptions { DataFolder = dir, LogToConsole = false });

    [Fact]
    public void Key_value_store_survives_a_restart()
    {
        using (var host = NewHost())
        {
            var s = host.Runtime.Services.Settings;
            s.SetInt("ADS_KEY", 3);
            s.SetFloat("volume", 0.25f);
            // Quotes and non-ASCII letters show that escaping and encoding survive the round trip.
            s.SetString("userConsent", "yes \"quoted\" ünïcode");
            host.Frame(); // written at the end of the frame
        }
        using (var host = NewHost())
        {
            var s = host.Runtime.Services.Settings;
            Assert.Equal(3, s.GetInt("ADS_KEY"));
            Assert.Equal(0.25f, s.GetFloat("volume"));
            Assert.Equal("yes \"quoted\" ünïcode", s.GetString("userConsent"));
            Assert.Equal(7, s.GetInt("missing", 7));
            Assert.Equal("d", s.GetString("ADS_KEY", "d")); // a key read as another kind gives the default
        }
        // No temporary file may stay behind once the saves are done.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// The cases are an object cut off midway, valid JSON that is not an object, text that is no
    /// JSON at all, and a key given twice. The file has to exist before the host starts, because
    /// the store reads it then.
    /// </summary>
    [Theory]
    [InlineData("{ \"ADS_KEY\": 3, ")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{ \"ADS_KEY\": 1,\n  \"ADS_KEY\": 2 }")]
    public void Damaged_settings_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        using var host = NewHost();
        var s = host.Runtime.Services.Settings;
        Assert.Empty(s.Keys);
        var aside = Directory.GetFiles(dir, "settings.json.damaged-*");
        Assert.Single(aside);
        // The damaged file keeps its exact content, so the player's values can still be recovered
        // by hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(host.Runtime.Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        // The store stays usable after the damage: the old path is free again, and Save writes at
        // once without waiting for a frame.
        s.SetInt("RATE_KEY", 1);
        s.Save();
        Assert.Contains("RATE_KEY", File.ReadAllText(path));
    }

    // The settings go through the runtime's file system: kept across runs in memory, nothing on the disk; a FIFO
    // where the file belongs is set aside unopened (opening it would hang the game) and the store starts empty.
    [Fact]
    public void Settings_live_on_the_runtimes_file_system_and_a_fifo_in_their_place_is_set_aside_unopened()
    {
        // Both hosts get this same object; it is the only thing that carries the settings from one
        // run to the next.
        var memory = new MemoryFileSystem();
        // A unique name makes the later check against the real disk mean something: no such folder
        // can be there from elsewhere.
        var folder = "/sd-memory-" + Guid.NewGuid().ToString("N");
        HeadlessHost InMemory() => new(new RuntimeOptions { DataFolder = folder, FileSystem = memory, LogToConsole = false, LogToFile = false });
        using (var host = InMemory())
        {
            host.Runtime.Services.Settings.SetInt("ADS_KEY", 2);
            host.Frame();
        }
        using (var host = InMemory()) Assert.Equal(2, host.Runtime.Services.Settings.GetInt("ADS_KEY"));
        Assert.False(Directory.Exists(folder));

        // Clears the saved settings first, so that the special file can take their path.
        memory.DeleteFiles(folder);
        memory.AddSpecial(folder + "/settings.json");
        using (var host = InMemory())
        {
            Assert.Empty(host.Runtime.Services.Settings.Keys);
            Assert.Contains(host.Runtime.Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file") && e.Message.Contains($"kept as '{folder}/settings.json.damaged-"));
            // No frame follows, so the check below also shows that disposing the host writes
            // pending changes.
            host.Runtime.Services.Settings.SetInt("RATE_KEY", 1);
        }
        Assert.Contains("RATE_KEY", System.Text.Encoding.UTF8.GetString(memory.ReadAllBytes(folder + "/settings.json")));
    }

    // A key given twice is damage like any other: the game starts (it crashed at every start), the file goes aside
    // and the line says which key, where.
    [Fact]
    public void A_settings_file_with_a_key_given_twice_is_set_aside_with_the_key_and_its_place()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"ADS_KEY\": 1,\n  \"ADS_KEY\": 2 }");
        using var host = NewHost();
        Assert.Empty(host.Runtime.Services.Settings.Keys);
        Assert.Contains(host.Runtime.Log.History, e => e.Message.Contains("has the key \"ADS_KEY\" twice in one object (line 2, column 3; first at line 1, column 3)")
                                                      && e.Message.Contains("settings.json.damaged-"));
    }

    // Not damage: moving it aside would lose the player's settings. It stays, the run starts empty and writes
    // nothing over it.
    [Fact]
    public void A_settings_file_that_cannot_be_opened_is_left_as_it_is_and_not_written_over()
    {
        var memory = new MemoryFileSystem();
        memory.WriteAllBytes("/data/settings.json", "{ \"ADS_KEY\": 3 }"u8);
        var log = new EngineLog { WriteToConsole = false };
        // Built without a host, so the failing reads concern this store alone. The test itself
        // goes to the memory file system directly, past the wrapper.
        var settings = new KeyValueStore("/data/settings.json", log, new FileStore(new Faulty(memory) { ReadFails = true }));
        Assert.Empty(settings.Keys);
        Assert.Contains(log.History, e => e.Message.Contains("cannot be opened (permission denied); it is left as it is"));
        // The value changes in memory only; Save must then refuse and report that with false.
        settings.SetInt("ADS_KEY", 1);
        Assert.False(settings.Save());
        Assert.Equal("{ \"ADS_KEY\": 3 }"u8.ToArray(), memory.ReadAllBytes("/data/settings.json"));
        // Neither a set-aside copy nor a temporary file may appear next to the settings.
        Assert.Equal(new[] { "settings.json" }, memory.FileNames("/data"));
    }

    // A full disk while the game runs: the settings save fails with one line, is not tried again every frame, and
    // goes through at the next change once there is room.
    [Fact]
    public void Settings_on_a_full_disk_are_reported_once_and_saved_at_the_next_change_once_there_is_room()
    {
        var disk = new Faulty(new MemoryFileSystem());
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = disk, LogToConsole = false, LogToFile = false });
        var settings = host.Runtime.Services.Settings;
        // Set after the host has started, so only the saves during play fail.
        disk.Full = true;
        settings.SetInt("ADS_KEY", 1);
        // One change and five frames must lead to one attempt; the next change earns the second.
        host.RunFrames(5);
        settings.SetInt("ADS_KEY", 2);
        host.RunFrames(5);
        // Two attempts failed, yet the log holds one line.
        Assert.Single(host.Runtime.Log.History, e => e.Message.StartsWith("Settings could not be saved", StringComparison.Ordinal));
        Assert.Equal(2, disk.FailedWrites); // once per change, not once per frame
        disk.Full = false;
        settings.SetInt("ADS_KEY", 3);
        host.Frame();
        Assert.False(settings.IsDirty);
        Assert.Contains("3", System.Text.Encoding.UTF8.GetString(((MemoryFileSystem)disk.Inner).ReadAllBytes("/data/settings.json")));
    }

    [Fact]
    public void A_file_system_that_cannot_flush_a_folder_is_named_in_one_line_at_the_start()
    {
        // Fixed at construction, so it already holds when the host starts.
        var disk = new Faulty(new MemoryFileSystem()) { CannotFlushFolders = true };
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = disk, LogToConsole = false, LogToFile = false }))
        {
            // Three saves, each of which could meet the missing folder flush, must not add further
            // warnings.
            for (int i = 0; i < 3; i++)
            {
                host.Runtime.Services.Settings.SetInt("ADS_KEY", i);
                host.Frame();
            }
            Assert.Single(host.Runtime.Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot flush a folder"));
        }
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = dir, LogToConsole = false, LogToFile = false }))
        {
            // This machine's disk can: no such line.
            if (OperatingSystem.IsLinux()) Assert.DoesNotContain(host.Runtime.Log.History, e => e.Message.Contains("cannot flush a folder"));
        }
    }

    [Fact]
    public void A_log_file_on_a_disk_that_fills_up_is_reported_once_and_dropped_and_the_game_goes_on()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var log = host.Runtime.Log;
        // The texts alone need 340 bytes and their line ends at least 50 more, so 300 bytes are
        // sure to run out before the loop is over.
        log.OpenFile(new FillingDisk(room: 300), "stuntdrive.log");
        for (int i = 0; i < 50; i++)
        {
            Log.Info($"line {i}");
            host.Frame();
        }
        // The log lets go of the file after the first failure, which is why only one report is
        // expected below.
        Assert.False(log.HasFile);
        var dropped = Assert.Single(log.History, e => e.Message.StartsWith("The log file 'stuntdrive.log' cannot be written", StringComparison.Ordinal));
        Assert.Contains("No space left on device", dropped.Message);
        // The history goes on without the file, up to the last line.
        Assert.True(log.Contains("line 49"));
    }

    // A FIFO where the log belongs would block the start until something reads it.
    [Fact]
    public async Task A_fifo_in_place_of_the_log_file_is_not_opened()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        var fifo = Path.Combine(dir, "stuntdrive.log");
        // C# has no octal literals, so the mode is parsed from text: 600 in base 8 is 384, read
        // and write for the owner.
        Assert.Equal(0, mkfifo(fifo, Convert.ToUInt32("600", 8)));
        // Starts the host on another thread, because a blocked open would otherwise hang the test
        // itself instead of failing it.
        var start = Task.Run(() =>
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataFolder = dir, LogToConsole = false });
            return host.Runtime.Log.History.Select(e => e.Message).ToList();
        });
        var finished = await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(20)));
        if (finished != start) using (File.OpenRead(fifo)) { } // a reader lets the stuck writer go
        Assert.True(finished == start, "the log opened the FIFO and waited for a reader");
        Assert.Contains(await start, m => m.Contains("could not be opened (it is not a regular file"));
    }

    /// <summary>
    /// The C library call that makes a FIFO; it returns 0 on success. The path is passed as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A disk that can be made full, unable to flush folders, or unable to open files for reading.</summary>
    private sealed class Faulty(IFileSystem inner) : IFileSystem
    {
        public IFileSystem Inner => inner;
        /// <summary>
        /// Can be switched during a test, unlike the two init-only flags, so a disk can fill up and
        /// get room again.
        /// </summary>
        public bool Full { get; set; }
        public bool CannotFlushFolders { get; init; }
        public bool ReadFails { get; init; }
        /// <summary>
        /// Counts refused Create calls, which lets a test tell one attempt per change from one per
        /// frame.
        /// </summary>
        public int FailedWrites { get; private set; }
        public FileEntry Stat(string path) => inner.Stat(path);
        /// <summary>
        /// This is the exception .NET raises for denied access; its message is what the log line is
        /// expected to quote.
        /// </summary>
        public Stream OpenRead(string path) => ReadFails ? throw new UnauthorizedAccessException("permission denied") : inner.OpenRead(path);
        /// <summary>
        /// A full disk fails here, before a stream exists, so no partly written file is left.
        /// </summary>
        public Stream Create(string path)
        {
            if (!Full) return inner.Create(path);
            FailedWrites++;
            throw new IOException("No space left on device");
        }
        public void FlushFile(Stream file) => inner.FlushFile(file);
        public void Move(string source, string target) => inner.Move(source, target);
        /// <summary>
        /// The inner flush runs in either case; only the answer is changed to false, and nothing is
        /// thrown.
        /// </summary>
        public bool FlushDirectory(string directory) => inner.FlushDirectory(directory) && !CannotFlushFolders;
        public void Delete(string path) => inner.Delete(path);
        public void CreateDirectory(string path) => inner.CreateDirectory(path);
    }

    /// <summary>A log file's stream on a disk with room for so many bytes.</summary>
    private sealed class FillingDisk(int room) : MemoryStream
    {
        /// <summary>
        /// Writes of spans arrive here too, because MemoryStream passes them to this overload when
        /// it is subclassed.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole: with 290 bytes held and room for 300,
            // writing 20 throws and the length stays 290.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    /// <summary>
    /// An override is used as given, less trailing slashes, though a lone slash stays.
    /// XDG_DATA_HOME gets the game's folder name appended, and counts only if it is an absolute
    /// path; empty or relative values fall through to the home folder.
    /// </summary>
    [Theory]
    [InlineData("/custom/dir", null, "/home/u", "/custom/dir")]
    [InlineData("/custom/dir//", null, "/home/u", "/custom/dir")]
    [InlineData("/", null, "/home/u", "/")]
    [InlineData(null, "/xdg/", "/home/u", "/xdg/stuntdrive")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/stuntdrive")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/stuntdrive")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/stuntdrive")]
    public void Data_folder_follows_the_override_then_xdg_then_home(string? over, string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // The lookup is passed in as a function, so the cases do not touch the environment of the
        // test process.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, AppDataFolder.Resolve(over, k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData("https://example.com/store?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf /", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened_and_headless_only_records(string? url, bool accepted)
    {
        using var host = NewHost();
        var web = host.Runtime.Services.Web;
        // A refused address gives false and no exception, for null and empty text as well; only
        // accepted ones are added to Opened.
        Assert.Equal(accepted, web.Open(url));
        Assert.Equal(accepted ? 1 : 0, web.Opened.Count);
    }

    [Fact]
    public void Random_integer_draws_include_the_lower_bound_and_exclude_the_upper()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // With four possible values, 10,000 draws leave practically no chance of missing one, and
        // the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 10_000; i++) seen.Add(r.Range(2, 6));
        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, seen);
        // Equal bounds leave no value to draw; the lower bound is returned.
        Assert.Equal(3, r.Range(3, 3));
        var a = new GameRandom(99); var b = new GameRandom(99);
        // Equal seeds must give equal sequences.
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        // For floats both ends are accepted, unlike the integer range.
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
    }

    [Fact]
    public void Device_information_is_plausible()
    {
        var d = new DeviceInfo();
        Assert.False(string.IsNullOrWhiteSpace(d.OperatingSystem));
        Assert.True(d.SystemMemoryMB > 0);
        // The level is a fraction, not a percentage.
        Assert.InRange(d.BatteryLevel, 0f, 1f);
    }

    [Fact]
    public void Log_lines_reach_the_history_and_the_log_file()
    {
        using (var host = NewHost())
        {
            Log.Info("------Internet Available------");
            Assert.True(host.Runtime.Log.Contains("------Internet Available------"));
        }
        // Read after the host is disposed, by when the line must be in the file.
        Assert.Contains("------Internet Available------", File.ReadAllText(Path.Combine(dir, "stuntdrive.log")));
    }

    [Fact]
    public void App_version_and_network_reachability_can_be_fixed_by_the_host()
    {
        using (var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, AppVersion = "2.3.1", NetworkReachable = false }))
        {
            var s = host.Runtime.Services;
            Assert.Equal("2.3.1", s.AppVersion);
            Assert.False(s.IsNetworkReachable);
            // The override takes effect while the host runs, so a test can drop and restore the
            // network midway.
            s.NetworkReachableOverride = true; // the cable goes back in
            Assert.True(s.IsNetworkReachable);
        }
        using (var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }))
        {
            var s = host.Runtime.Services;
            Assert.False(string.IsNullOrWhiteSpace(s.AppVersion));
            // In a semantic version a plus sign starts the build metadata, which must not show in
            // the version.
            Assert.DoesNotContain("+", s.AppVersion);
            _ = s.IsNetworkReachable; // asks the machine; the answer depends on it, but it must not throw
        }
    }

    private sealed class WheelCatalogue { public int[] Prices = { 0, 500, 900 }; }

    // A catalogue registered by content is made on its first load only, found with either slash, and a wrong
    // path or type gives null (the caller skips the step) with a log line.
    [Fact]
    public void Assets_load_by_path_once_and_missing_ones_are_null()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var assets = host.Runtime.Services.Assets;
        // Counts the runs of the factory: none at registration, one after both loads.
        int made = 0;
        assets.Register("Zdr_Assets/Zdr_Wheels", () => { made++; return new WheelCatalogue(); });
        Assert.Equal(0, made);
        var a = assets.Load<WheelCatalogue>("Zdr_Assets/Zdr_Wheels");
        // A leading slash and a backslash lead to the same entry, and so to the same object.
        var b = assets.Load<WheelCatalogue>("/Zdr_Assets\\Zdr_Wheels");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.Null(assets.Load<WheelCatalogue>("Zdr_Assets/Zdr_Rims"));
        // The path exists but holds another type, which gives null rather than a cast exception.
        Assert.Null(assets.Load<string>("Zdr_Assets/Zdr_Wheels"));
        Assert.True(host.Runtime.Log.Contains("No asset at 'Zdr_Assets/Zdr_Rims'."));
    }

    // An ad network's callback thread logs "Hide ad": the line reaches the log of the game that started the
    // thread, not only the console; the thread still has no runtime of its own to run game code on.
    [Fact]
    public void Log_lines_from_threads_the_game_started_reach_its_log()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        // Starts as true, so the check fails if the thread never gets to set it.
        bool hadRuntime = true;
        var sdk = new Thread(() =>
        {
            hadRuntime = Runtime.CurrentOrNull != null;
            Log.Info("Hide ad");
        });
        sdk.Start();
        // The join makes sure the thread's log call and its flag are complete before they are
        // checked.
        sdk.Join();
        Assert.False(hadRuntime);
        Assert.True(host.Runtime.Log.Contains("Hide ad"));
    }
}
