/*
 * Checks where ad reports go for each analytics type, when the version event is added, which
 * devices count as low end, and what the event files contain. Most tests start a rig without
 * internet, let the hosted service's check finish, and pump frames until the reports object says
 * it is ready; a hosted report sent before that is lost. Events are then read from the recording
 * service or, when a data folder is given, from the files on disk.
 */
using System.Text.Json;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Monetization;

/// <summary>The ad reports by analytics type, the version event, the low-end rule and the event files.</summary>
public class AnalyticsTests : GameStaticsTest
{
    /// <summary>
    /// The fresh GUID gives each test its own folder, so event lines from another run cannot mix
    /// in.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stuntdrive-analytics-game", Guid.NewGuid().ToString("N"));

    protected override void DisposeTest()
    {
        // Tests that create no folder end here too, as a missing directory raises a kind of
        // IOException.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Under_the_hosted_service_reports_before_it_is_ready_are_dropped_and_the_first_after_brings_the_version_once()
    {
        using var rig = new AdRig(new AdRigOptions { Internet = false });
        var reports = rig.Reports;
        // Kept to show that collection is switched on from another thread, not from the one
        // running the frames.
        int main = Environment.CurrentManagedThreadId;

        reports.AdAnalysis("ADMOB_BANNER");
        Assert.Empty(rig.Analytics.Of("hosted"));
        Assert.True(reports.isFirstTime);

        rig.Analytics.CompleteCheck(DependencyStatus.Available);
        rig.PumpOrFail(() => reports.isFirebaseInitialized, "the service's check");
        Assert.NotEqual(main, rig.Analytics.CollectingThread);

        // The banner report sent earlier is not queued, so it is missing below. The version
        // follows the first accepted report, not the second.
        reports.AdAnalysis("ADMOB_STATIC");
        reports.AdAnalysis("ADMOB_VIDEO");
        Assert.Equal(new[] { "Ads_Analysis{Ads=ADMOB_STATIC}", "Game_Version{Version=V_1.4.2}", "Ads_Analysis{Ads=ADMOB_VIDEO}" }, rig.Analytics.Of("hosted"));
        Assert.False(reports.isFirstTime);
        Assert.DoesNotContain(rig.Analytics.Of("engine"), e => e.Contains("ADMOB"));
    }

    /// <summary>
    /// Each row lists the distinct events, joined by "|", and the number of "No analytics sent"
    /// lines. The version reaches the hosted service in all three rows; the report itself reaches a
    /// recorded service under ENGINE alone, and NONE logs a line for each of the two calls.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsType.ENGINE, "engine Ads_Analysis{1.4.2=NO_REWARD}|hosted Game_Version{Version=V_1.4.2}", 0)]
    [InlineData(AnalyticsType.NONE, "hosted Game_Version{Version=V_1.4.2}", 2)]
    [InlineData(AnalyticsType.FACEBOOK, "hosted Game_Version{Version=V_1.4.2}", 0)]
    public void Other_types_route_the_report_and_still_send_the_version_once_the_service_is_ready(AnalyticsType type, string expected, int noneLines)
    {
        using var rig = new AdRig(new AdRigOptions { Internet = false, AnalyticsType = type });
        rig.Analytics.CompleteCheck(DependencyStatus.Available);
        rig.PumpOrFail(() => rig.Reports.isFirebaseInitialized, "the service's check");

        rig.Reports.AdAnalysis("NO_REWARD");
        rig.Reports.AdAnalysis("NO_REWARD");

        // Leaves out the internet probe's own Net_ reports. Distinct folds the two equal NO_REWARD
        // reports into one entry.
        var seen = rig.Analytics.Events.Where(e => !e.Name.StartsWith("Ads_Analysis", StringComparison.Ordinal) || !e.Params.Contains("Net_"))
            .Select(e => $"{e.Service} {e.Name}{e.Params}").Distinct();
        Assert.Equal(expected, string.Join("|", seen));
        // Counted on the raw list, because Distinct above would hide a version sent twice.
        Assert.Single(rig.Analytics.Of("hosted"), e => e.StartsWith("Game_Version", StringComparison.Ordinal));
        Assert.Equal(noneLines, rig.Lines("No analytics sent"));
    }

    [Fact]
    public void A_service_that_is_not_available_stays_unready_and_says_why()
    {
        using var rig = new AdRig(new AdRigOptions { Internet = false });
        rig.Analytics.CompleteCheck(DependencyStatus.UnavailableMissing);
        // Readiness cannot be awaited here since it stays false. Collecting turns true even after
        // a failed check, so it marks the moment the check was handled.
        rig.PumpOrFail(() => rig.Analytics.Collecting, "the service's check");
        rig.Settle();

        rig.Reports.AdAnalysis("ADMOB_REWARDED");
        Assert.False(rig.Reports.isFirebaseInitialized);
        Assert.Empty(rig.Analytics.Of("hosted"));
        Assert.Contains(rig.Runtime.Log.History, e => e.Level == LogLevel.Error && e.Message.Contains("UnavailableMissing"));
    }

    /// <summary>
    /// The rows sit on the limits: 1024 memory, 512 graphics memory and 0.2 battery still pass,
    /// while 1023, 511 and 0.19 are low end. Unknown graphics memory passes but a known 0 does not.
    /// API-27 is low end and API-28 is not; the levels "2x" and "2" are not treated as low. The
    /// last column counts log lines, which can be 2 for one device.
    /// </summary>
    public static TheoryData<string, int, int?, float, bool, int> Devices() => new()
    {
        // operating system, memory, graphics memory (null: unknown), battery -> low end, lines
        { "Linux 6.1", 1024, 512, 0.2f, false, 0 },
        { "Linux 6.1", 1023, 512, 1f, true, 1 },
        { "Linux 6.1", 8192, 511, 1f, true, 1 },
        { "Linux 6.1", 8192, null, 1f, false, 0 },
        { "Linux 6.1", 8192, 0, 1f, true, 1 },
        { "Linux 6.1", 8192, 4096, 0.19f, true, 1 },
        { "Android OS 8.1.0 / API-27 (OPM1)", 4096, 1024, 1f, true, 2 },
        { "Android OS 9 / API-28 (PPR1)", 4096, 1024, 1f, false, 0 },
        { "Android OS 8.0 / API-27 (OPR6)", 4096, 1024, 1f, true, 1 },
        { "Android OS 7 / API-2x", 4096, 1024, 1f, false, 0 },
        { "Android OS 9 / API-2", 4096, 1024, 1f, false, 0 },
        { "Android OS 8.1.0 / API-28", 512, 256, 0.1f, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_low_end_rule_limits_ads_on_weak_devices_and_reports_it_once(string os, int memory, int? graphics, float battery, bool lowEnd, int lines)
    {
        using var rig = new AdRig(new AdRigOptions { Internet = false, AnalyticsType = AnalyticsType.ENGINE });
        var device = rig.Runtime.Services.Device;
        device.OperatingSystem = os;
        device.SystemMemoryMB = memory;
        device.GraphicsMemoryMB = graphics;
        device.BatteryLevel = battery;

        new SceneObject("Device rule").AddComponent<VornDeviceSettings>();

        // No frame runs in between, so adding the component must apply the rule at once; the
        // device values have to be set before it.
        Assert.Equal((lowEnd, lowEnd), (AdConstants.limitAds, AdConstants.isLowEndDevice));
        Assert.Equal(lines, rig.Lines("---------its a Low End Device---------"));
        Assert.Equal(lowEnd ? 1 : 0, rig.Analytics.Of("engine").Count(e => e == "Ads_Analysis{1.4.2=Limit_Ad}"));
    }

    [Fact]
    public void A_machine_that_cannot_tell_its_graphics_memory_reports_it_unknown()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var device = host.Runtime.Services.Device;
        Assert.Null(device.GraphicsMemoryMB);
        // A negative size reads back as unknown, unlike 0, which counts as a known size in the
        // device rows.
        device.GraphicsMemoryMB = -1;
        Assert.Null(device.GraphicsMemoryMB);
        Assert.True(device.SystemMemoryMB > 0);
    }

    /// <summary>
    /// Each line is parsed by itself, so a broken or split line throws. The time varies and is just
    /// checked to be a date; the parameters are compared as raw JSON text.
    /// </summary>
    private static (string Name, string Params)[] Read(string path) =>
        File.ReadAllLines(path).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            var root = doc.RootElement;
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            return (root.GetProperty("name").GetString()!, root.GetProperty("params").GetRawText());
        }).ToArray();

    [Fact]
    public void The_stand_in_services_write_one_json_line_per_event_in_the_data_folder()
    {
        using (var rig = new AdRig(new AdRigOptions { DataFolder = folder, Internet = false }))
        {
            rig.Forwarder.AddEngineEvent("level_start_st", new Dictionary<string, object> { ["level_index"] = "7" });
            rig.Forwarder.AddEngineEvent("MainMenuPlay", null);
            rig.PumpOrFail(() => rig.Reports.isFirebaseInitialized, "the hosted service's check");
            rig.Reports.AdAnalysis("ADMOB_BANNER");
        }

        // Read after the rig is disposed, when it has finished with the files.
        var engine = Read(Path.Combine(folder, "analytics", "engine.jsonl"));
        // The third event was not sent by this test: it is the report of the rig's own probe,
        // which found no internet.
        Assert.Equal(new[] { ("level_start_st", """{"level_index":"7"}"""), ("MainMenuPlay", "{}"), ("Ads_Analysis", """{"1.4.2":"Net_False"}""") }, engine);
        Assert.Equal(new[] { ("Ads_Analysis", """{"Ads":"ADMOB_BANNER"}"""), ("Game_Version", """{"Version":"V_1.4.2"}""") },
            Read(Path.Combine(folder, "analytics", "hosted.jsonl")));
    }

    [Fact]
    public void Event_files_that_cannot_be_written_never_stop_the_game()
    {
        Directory.CreateDirectory(folder);
        // A file already holding the folder's name makes creating that folder fail.
        File.WriteAllText(Path.Combine(folder, "analytics"), "a file where the folder should be");
        using var rig = new AdRig(new AdRigOptions { DataFolder = folder, Internet = false });
        rig.PumpOrFail(() => rig.Reports.isFirebaseInitialized, "the hosted service's check");

        for (int i = 0; i < 3; i++)
        {
            rig.Forwarder.AddEngineEvent("PauseResume", null);
            rig.Reports.AdAnalysis("ADMOB_STATIC");
        }
        rig.Host.RunFrames(5);

        Assert.Equal(0, rig.Runtime.ExceptionCount);
        // Six events go out to two services, yet two warnings are expected, so the failure is not
        // logged once per event.
        Assert.Equal(2, rig.Runtime.Log.History.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics events cannot be written", StringComparison.Ordinal)));
    }
}
