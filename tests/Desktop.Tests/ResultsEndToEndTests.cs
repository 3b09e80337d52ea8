using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

/// <summary>
/// Levels played to their results by the command, headless, in a fresh data folder: what the results screen
/// writes into the record on disk (read back with <c>save dump</c>), its buttons pressed by the autopilot, and a
/// loss through the declined revive offer.
/// </summary>
public sealed partial class ResultsEndToEndTests : GameStaticsTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-results-" + Guid.NewGuid().ToString("N"));

    protected override void DisposeTest()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private (int Code, string[] Lines, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLineApp.Run(args.Concat(new[] { "--data-dir", dir }).ToArray(), stdout, stderr);
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    private JsonObject Dump()
    {
        var (code, lines, err) = Run("save", "dump");
        Assert.True(code == 0, err);
        return JsonNode.Parse(string.Join('\n', lines))!.AsObject();
    }

    [GeneratedRegex(@"\| paid gold \+(\d+) cash \+(\d+) xp \+(\d+)$")]
    private static partial Regex PaidPattern();

    private static (int Gold, int Cash, int Xp) Paid(string line)
    {
        var m = PaidPattern().Match(line.TrimEnd());
        Assert.True(m.Success, $"no payout in '{line}'");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
    }

    /// <summary>The record's members that differ from <paramref name="before"/>.</summary>
    private static Dictionary<string, (JsonNode? Before, JsonNode? After)> Changes(JsonObject before, JsonObject after) =>
        after.Where(p => !JsonNode.DeepEquals(p.Value, before[p.Key])).ToDictionary(p => p.Key, p => (before[p.Key], p.Value));

    [Fact]
    public void A_won_level_pays_stars_and_unlocks_the_next_level_and_nothing_else_changes_on_disk()
    {
        Assert.Equal(0, Run("save", "reset").Code);
        var before = Dump();

        var (code, lines, err) = Run("play", "--mode", "level", "--level", "1", "--autopilot", "--headless");
        Assert.True(code == 0, $"exit {code}\n{string.Join('\n', lines)}\n{err}");
        var line = Assert.Single(lines);
        Assert.StartsWith("won | level 1 |", line);
        var (gold, cash, xp) = Paid(line);
        Assert.InRange(gold, 100, 149);
        Assert.InRange(cash, 500, 999);
        Assert.InRange(xp, 200, 299);

        var after = Dump();
        var changes = Changes(before, after);
        Assert.Equal(new[] { "LastUnlockedLevel", "PlayerCash", "PlayerGold", "StarsList", "currentSelectLevel", "xpoints" },
            changes.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((int)before["PlayerGold"]! + gold, (int)after["PlayerGold"]!);
        Assert.Equal((int)before["PlayerCash"]! + cash, (int)after["PlayerCash"]!);
        Assert.Equal((int)before["xpoints"]! + xp, (int)after["xpoints"]!);
        Assert.Equal((1, 2), ((int)before["LastUnlockedLevel"]!, (int)after["LastUnlockedLevel"]!));
        Assert.Equal((1, 2), ((int)before["currentSelectLevel"]!, (int)after["currentSelectLevel"]!));
        var stars = after["StarsList"]!.AsArray().Select(s => (int)s!).ToList();
        Assert.Equal(3, stars[0]);
        Assert.All(stars.Skip(1), s => Assert.Equal(0, s));
        Assert.Equal("", err);
    }

    [Fact]
    public void Next_level_then_retry_play_levels_2_and_2_again_and_every_payout_reaches_the_record()
    {
        var (code, lines, err) = Run("play", "--mode", "level", "--level", "1", "--autopilot", "--headless", "--then", "next", "--then", "retry");
        Assert.True(code == 0, $"exit {code}\n{string.Join('\n', lines)}\n{err}");
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("won | level 1 |", lines[0]);
        Assert.Equal("next: level 2", lines[1]);
        Assert.StartsWith("won | level 2 |", lines[2]);
        Assert.Equal("retry: level 2", lines[3]);
        Assert.StartsWith("won | level 2 |", lines[4]);

        var record = Dump();
        int paidGold = new[] { lines[0], lines[2], lines[4] }.Sum(l => Paid(l).Gold);
        Assert.Equal(100 + paidGold, (int)record["PlayerGold"]!);   // a new game starts with 100
        Assert.Equal(3, (int)record["LastUnlockedLevel"]!);         // the retry of a passed level unlocks nothing
        Assert.Equal(new[] { 3, 3, 0 }, record["StarsList"]!.AsArray().Take(3).Select(s => (int)s!));
    }

    private void QuickOfflineAds()
    {
        // Offline ads that load at once and short videos, so every offer and ad of the results is there in time; the
        // ad reports go to the engine's analytics, which takes them from the start (the hosted one after its check).
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            """{ "adLoadSeconds": 0, "adFillRate": 1, "adRewardedSeconds": 0.5, "adVideoInterstitialSeconds": 0.5, "analyticsType": "ENGINE" }""");
    }

    private string[] EventNames(string file) =>
        File.ReadAllLines(Path.Combine(dir, "analytics", file)).Select(l =>
        {
            var e = JsonNode.Parse(l)!;
            return (string)e["name"]! + e["params"]!.ToJsonString();
        }).ToArray();

    [Fact]
    public void The_results_ads_go_through_the_ads_manager_and_a_watched_trial_video_plays_the_next_level()
    {
        QuickOfflineAds();
        var (code, lines, err) = Run("play", "--mode", "level", "--level", "1", "--autopilot", "--headless", "--ads-offline",
            "--then", "try", "--then", "next");
        Assert.True(code == 0, $"exit {code}\n{string.Join('\n', lines)}\n{err}");
        // Level 1's results: the interstitial after its notice, then the trial offer (a locked car on the plinth).
        Assert.StartsWith("won | level 1 |", lines[0]);
        Assert.Equal("ad: an interstitial closed", lines[1]);
        Assert.Matches(@"^try: the video for vehicle [3-8]$", lines[2]);
        Assert.Equal("ad: the rewarded video watched and closed", lines[3]);
        // The reward: level 2 with the tried car; its results make no new offer while the trial lasts.
        Assert.StartsWith("won | level 2 |", lines[4]);
        Assert.Equal("ad: an interstitial closed", lines[5]);
        Assert.Equal("next: level 3", lines[6]);
        Assert.StartsWith("won | level 3 |", lines[7]);

        var engine = EventNames("engine.jsonl");
        // Ad reports: "Ads_Analysis" with the game's version as the key and the ad as the value.
        var ads = engine.Where(e => e.StartsWith("Ads_Analysis{", StringComparison.Ordinal))
            .Select(e => e[(e.LastIndexOf(':') + 2)..^2]).Where(a => a.StartsWith("ADMOB_") || a == "VEHICLE_REWARD").ToList();
        var sequence = string.Join(", ", ads);
        Assert.Equal(2, ads.Count(a => a is "ADMOB_VIDEO" or "ADMOB_STATIC"));   // one interstitial after each notice
        Assert.Equal(1, ads.Count(a => a == "ADMOB_REWARDED"));
        Assert.Equal("VEHICLE_REWARD", ads[ads.IndexOf("ADMOB_REWARDED") + 1]);
        Assert.True(ads.Count(a => a == "ADMOB_NATIVE") == 1, sequence);        // level 2's results, which offered no trial
        Assert.Equal(new[] { "1", "2", "3" }.Select(n => $$"""level_complete{"level_index":"{{n}}"}"""), engine.Where(e => e.StartsWith("level_complete")));
    }

    [Fact]
    public void A_loss_with_the_revive_declined_reaches_the_results_which_pay_cash_and_experience_but_no_gold()
    {
        QuickOfflineAds();                                          // the rewarded video is there when the clock runs out

        var (code, lines, err) = Run("play", "--mode", "level", "--level", "1", "--autopilot", "--headless", "--ads-offline",
            "--cruise", "20", "--revive", "no");
        Assert.True(code == 1, $"exit {code}\n{string.Join('\n', lines)}\n{err}");
        Assert.Equal("revive: no thanks", lines[0]);
        Assert.StartsWith("lost | level 1 |", lines[1]);
        Assert.Contains("cause: out of time", lines[1]);
        var (gold, cash, xp) = Paid(lines[1]);
        Assert.Equal(0, gold);
        var record = Dump();
        Assert.Equal(100, (int)record["PlayerGold"]!);
        Assert.Equal(100 + cash, (int)record["PlayerCash"]!);
        Assert.Equal(xp, (int)record["xpoints"]!);
        Assert.Equal(1, (int)record["LastUnlockedLevel"]!);
        Assert.Equal(1, (int)record["StarsList"]![0]!);             // a first result, even a lost one, is kept
    }
}
