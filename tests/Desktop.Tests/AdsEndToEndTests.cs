/*
 * Runs the play command in process on level 1 with the autopilot, then reads back its output,
 * analytics file and log. The same run is made with and without offline ads, and a second test
 * checks the choice of ads mode alone, without playing.
 */
using System.Text.Json;
using StuntDrive.Content.Scenes;
using StuntDrive.Game.Monetization;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

/// <summary>A level played by the command, headless, leaves its analytics events in a fresh data folder.</summary>
public sealed class AdsEndToEndTests : GameStaticsTest
{
    /// <summary>
    /// Only a name is made here; the folder itself is left to the command, so cleaning up first
    /// checks that it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-ads-" + Guid.NewGuid().ToString("N"));

    protected override void DisposeTest()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Turns each JSON line into its name followed directly by its raw parameters, such as
    /// level_start{"level_index":"1"}. The raw text keeps spacing and property order, so a change
    /// in either breaks the comparisons.
    /// </summary>
    private string[] Events(string file) =>
        File.ReadAllLines(Path.Combine(dir, "analytics", file)).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            return doc.RootElement.GetProperty("name").GetString() + doc.RootElement.GetProperty("params").GetRawText();
        }).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_level_writes_its_start_event_and_offline_ads_find_the_games_own_responder(bool offline)
    {
        var args = new List<string> { "play", "--mode", "level", "--level", "1", "--autopilot", "--headless", "--data-dir", dir };
        if (offline) args.Add("--ads-offline");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = CommandLineApp.Run(args.ToArray(), stdout, stderr);

        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.StartsWith("won | level 1 |", stdout.ToString());
        Assert.Equal("", stderr.ToString());
        var engine = Events("engine.jsonl");
        Assert.Contains("""level_start{"level_index":"1"}""", engine);
        Assert.Contains("""level_complete{"level_index":"1"}""", engine);
        var log = File.ReadAllText(Path.Combine(dir, "stuntdrive.log"));
        // Checked both ways: the line must be there with offline ads and absent without them.
        Assert.Equal(offline, log.Contains("------Internet Available------"));
        Assert.Equal(offline, engine.Any(e => e.StartsWith("Ads_Analysis{", StringComparison.Ordinal) && e.EndsWith(":\"Net_True\"}", StringComparison.Ordinal)));
        Assert.Null(AdsManager.instance);          // the game ended: nothing of it is left in the slots
        Assert.Null(EngineAnalyticsScript.instance);
    }

    /// <summary>
    /// Asking for offline ads wins over the other inputs. Without it, a repeatable run or the
    /// ui-test scene turns ads off, while ads-test keeps them online.
    /// </summary>
    [Theory]
    [InlineData(false, false, null, AdsMode.Online)]
    [InlineData(false, true, null, AdsMode.None)]
    [InlineData(false, false, "ui-test", AdsMode.None)]
    [InlineData(false, false, "ads-test", AdsMode.Online)]
    [InlineData(true, true, "ui-test", AdsMode.Offline)]
    public void Repeatable_runs_and_window_checks_have_no_ads_unless_offline_ads_are_asked_for(bool offline, bool repeatable, string? scene, AdsMode mode) =>
        Assert.Equal(mode, CommandLineApp.AdsFor(offline, repeatable, scene));
}
