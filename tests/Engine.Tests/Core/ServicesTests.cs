using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;

namespace StuntDrive.Engine.Tests.Core;

public sealed class ServicesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    private HeadlessHost NewHost() => new(new RuntimeOptions { DataFolder = dir, LogToConsole = false });

    [Fact]
    public void Key_value_store_survives_a_restart()
    {
        using (var host = NewHost())
        {
            var s = host.Runtime.Services.Settings;
            s.SetInt("ADS_KEY", 3);
            s.SetFloat("volume", 0.25f);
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
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ \"ADS_KEY\": 3, ")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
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
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(host.Runtime.Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        s.SetInt("RATE_KEY", 1);
        s.Save();
        Assert.Contains("RATE_KEY", File.ReadAllText(path));
    }

    // The settings go through the runtime's file system: kept across runs in memory, nothing on the disk; a FIFO
    // where the file belongs is set aside unopened (opening it would hang the game) and the store starts empty.
    [Fact]
    public void Settings_live_on_the_runtimes_file_system_and_a_fifo_in_their_place_is_set_aside_unopened()
    {
        var memory = new MemoryFileSystem();
        var folder = "/sd-memory-" + Guid.NewGuid().ToString("N");
        HeadlessHost InMemory() => new(new RuntimeOptions { DataFolder = folder, FileSystem = memory, LogToConsole = false, LogToFile = false });
        using (var host = InMemory())
        {
            host.Runtime.Services.Settings.SetInt("ADS_KEY", 2);
            host.Frame();
        }
        using (var host = InMemory()) Assert.Equal(2, host.Runtime.Services.Settings.GetInt("ADS_KEY"));
        Assert.False(Directory.Exists(folder));

        memory.DeleteFiles(folder);
        memory.AddSpecial(folder + "/settings.json");
        using (var host = InMemory())
        {
            Assert.Empty(host.Runtime.Services.Settings.Keys);
            Assert.Contains(host.Runtime.Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file") && e.Message.Contains($"kept as '{folder}/settings.json.damaged-"));
            host.Runtime.Services.Settings.SetInt("RATE_KEY", 1);
        }
        Assert.Contains("RATE_KEY", System.Text.Encoding.UTF8.GetString(memory.ReadAllBytes(folder + "/settings.json")));
    }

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
        Assert.Equal(accepted, web.Open(url));
        Assert.Equal(accepted ? 1 : 0, web.Opened.Count);
    }

    [Fact]
    public void Random_integer_draws_include_the_lower_bound_and_exclude_the_upper()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++) seen.Add(r.Range(2, 6));
        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, seen);
        Assert.Equal(3, r.Range(3, 3));
        var a = new GameRandom(99); var b = new GameRandom(99);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
    }

    [Fact]
    public void Device_information_is_plausible()
    {
        var d = new DeviceInfo();
        Assert.False(string.IsNullOrWhiteSpace(d.OperatingSystem));
        Assert.True(d.SystemMemoryMB > 0);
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
            s.NetworkReachableOverride = true; // the cable goes back in
            Assert.True(s.IsNetworkReachable);
        }
        using (var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }))
        {
            var s = host.Runtime.Services;
            Assert.False(string.IsNullOrWhiteSpace(s.AppVersion));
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
        int made = 0;
        assets.Register("Zdr_Assets/Zdr_Wheels", () => { made++; return new WheelCatalogue(); });
        Assert.Equal(0, made);
        var a = assets.Load<WheelCatalogue>("Zdr_Assets/Zdr_Wheels");
        var b = assets.Load<WheelCatalogue>("/Zdr_Assets\\Zdr_Wheels");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.Null(assets.Load<WheelCatalogue>("Zdr_Assets/Zdr_Rims"));
        Assert.Null(assets.Load<string>("Zdr_Assets/Zdr_Wheels"));
        Assert.True(host.Runtime.Log.Contains("No asset at 'Zdr_Assets/Zdr_Rims'."));
    }

    // An ad network's callback thread logs "Hide ad": the line reaches the log of the game that started the
    // thread, not only the console; the thread still has no runtime of its own to run game code on.
    [Fact]
    public void Log_lines_from_threads_the_game_started_reach_its_log()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        bool hadRuntime = true;
        var sdk = new Thread(() =>
        {
            hadRuntime = Runtime.CurrentOrNull != null;
            Log.Info("Hide ad");
        });
        sdk.Start();
        sdk.Join();
        Assert.False(hadRuntime);
        Assert.True(host.Runtime.Log.Contains("Hide ad"));
    }
}
