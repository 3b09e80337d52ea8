using System.Text.Json;
using System.Text.Json.Nodes;

namespace StuntDrive.Desktop.Tests;

/// <summary>
/// The whole game played as a player does, one mode a row: the splash, the main menu's PLAY, the garage's NEXT, the
/// mode, the environment and level 1 clicked by an input script; the autopilot (<c>--autopilot</c>) drives the level
/// to its end and presses the results screen's garage button, back to the menu; then back, back quits. What the run
/// left on disk is checked afterwards: the scenes in the log, the analytics events and the save file.
/// The same scripts serve the window tests and the headless ones.
/// </summary>
public static class GameFlows
{
    public sealed record Row(string Mode, int TileX, int TileY, string LevelScene, string StartEvent, string? EndEvent, string ModeId);

    // Window pixels of a 1280x720 window: the mode tiles are two rows of three around the centre.
    public static readonly Dictionary<string, Row> Rows = new[]
    {
        new Row("level", 640, 282, "Rir_Urirur_Izarur", "level_start", "level_complete", "2"),
        new Row("endless", 1032, 282, "EndlessMode", "level_start_st", "level_complete_st", "3"),
        new Row("race", 248, 488, "EndlessMode", "level_start_mt", "level_complete_mt", "4"),
        new Row("free", 248, 282, "Rir_Urirur_Izarur", "level_start", null, "1"),
        // Challenge and mega ramp open once a player has come far enough (their flows start from such a save).
        new Row("challenge", 640, 488, "EndlessMode", "level_start_ch", "level_complete_ch", "5"),
        new Row("megaramp", 1032, 488, "EndlessMode", "level_start_mg", "level_complete_mg", "6"),
    }.ToDictionary(r => r.Mode);

    /// <summary>
    /// The script: the menus (the main screen's PLAY, the garage's NEXT, the mode tile, DAY, level 1), Enter on the
    /// mission panel. Free ride has no end, so after a while its pause panel's EXIT (three down from RESUME) leaves
    /// it. With <paramref name="quitAt"/> the script also presses back twice from then on (the garage to the main
    /// screen, which quits); the window test presses those itself once the menu is back, as its timing is the machine's.
    /// </summary>
    public static string[] Script(Row row, double? quitAt)
    {
        var lines = new List<string>
        {
            "# splash, then PLAY, the garage's NEXT, the mode, DAY, level 1, the mission panel",
            "{\"at\": 4.5, \"click\": [270, 360]}",
            "{\"at\": 5.5, \"click\": [1118, 644]}",
            $"{{\"at\": 6.5, \"click\": [{row.TileX}, {row.TileY}]}}",
            "{\"at\": 7.5, \"click\": [248, 370]}",
            "{\"at\": 8.5, \"click\": [284, 228]}",
            "{\"at\": 13.0, \"key\": \"Enter\"}",
        };
        if (row.EndEvent == null)
            lines.AddRange(new[]
            {
                "{\"at\": 25.0, \"key\": \"Escape\"}", "{\"at\": 25.5, \"key\": \"Down\"}", "{\"at\": 25.7, \"key\": \"Down\"}",
                "{\"at\": 25.9, \"key\": \"Down\"}", "{\"at\": 26.1, \"key\": \"Enter\"}",
            });
        if (quitAt is double q)
            for (int i = 0; i < 2; i++) lines.Add($"{{\"at\": {q + 1.5 * i:0.0}, \"key\": \"Escape\"}}");
        return lines.ToArray();
    }

    /// <summary>The scenes the log names as they load, in order.</summary>
    public static string[] Scenes(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "stuntdrive.log")).Where(l => l.Contains("] Scene '"))
            .Select(l => l[(l.IndexOf("Scene '", StringComparison.Ordinal) + 7)..l.LastIndexOf('\'')]).ToArray();

    /// <summary>Checks what one flow left on disk; <paramref name="dump"/> runs <c>save dump</c> on a folder and returns its JSON.</summary>
    public static void AssertOnDisk(Row row, string dataDir, Func<string, JsonObject> dump, string freshDir)
    {
        Assert.Equal(new[] { "splash", "UIScene", row.LevelScene, "UIScene" }, Scenes(dataDir));

        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics", "engine.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Name(JsonElement e) => e.GetProperty("name").GetString()!;
        var flow = new[] { "MainMenuPlay", "VehicleMenuPlay", "SelectMode", row.StartEvent, row.EndEvent ?? "PauseExit" };
        var seen = events.Where(e => flow.Contains(Name(e))).ToList();
        Assert.Equal(flow, seen.Select(Name));
        Assert.Equal(row.ModeId, seen[2].GetProperty("params").GetProperty("GameMode").GetString());
        Assert.Equal("1", seen[3].GetProperty("params").GetProperty("level_index").GetString());
        if (row.EndEvent != null) Assert.Equal("1", seen[4].GetProperty("params").GetProperty("level_index").GetString());

        // The save against a fresh one: a finished level pays and opens the mode's next level; free ride pays nothing.
        var after = dump(dataDir);
        var fresh = dump(freshDir);
        int Get(JsonObject o, string k) => (int)o[k]!;
        var unlocks = new Dictionary<string, string>
        {
            ["level"] = "LastUnlockedLevel", ["endless"] = "LAstUnlockEndlessmOde", ["race"] = "LastUnlockedMultiLevel",
            ["challenge"] = "LastUnlockedLevelMega", ["megaramp"] = "LastUnlockedLevelMegaRamp",
        };
        if (row.EndEvent == null)
        {
            foreach (var k in new[] { "PlayerGold", "PlayerCash", "xpoints" }.Concat(unlocks.Values)) Assert.Equal(Get(fresh, k), Get(after, k));
            return;
        }
        Assert.True(Get(after, "PlayerGold") > Get(fresh, "PlayerGold"), "no gold paid");
        Assert.True(Get(after, "PlayerCash") > Get(fresh, "PlayerCash"), "no cash paid");
        Assert.True(Get(after, "xpoints") > Get(fresh, "xpoints"), "no experience paid");
        foreach (var (mode, key) in unlocks)
            Assert.Equal(Get(fresh, key) + (mode == row.Mode ? 1 : 0), Get(after, key));
        var stars = after["StarsList"]!.AsArray().Select(s => (int)s!).ToArray();
        if (row.Mode == "level") Assert.InRange(stars[0], 1, 3);
    }
}
