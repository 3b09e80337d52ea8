using StuntDrive.Desktop;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

public sealed class MenuFlowTests : GameStaticsTest
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stuntdrive-menu-flow", Guid.NewGuid().ToString("N"));

    public MenuFlowTests() => Directory.CreateDirectory(folder);

    protected override void DisposeTest()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // Window pixels of a 1280x720 window: the main screen's PLAY, the garage's NEXT, the LEVELS tile, the DAY tile,
    // level 1; then the level's START, a little driving, the pause panel's EXIT (three steps down from RESUME, past SETTINGS), and
    // back from the garage to the main screen, where back quits.
    private static readonly string[] Flow =
    {
        "{\"at\": 4.5, \"click\": [270, 360]}",
        "{\"at\": 5.5, \"click\": [1118, 644]}",
        "{\"at\": 6.5, \"click\": [640, 282]}",
        "{\"at\": 7.5, \"click\": [248, 370]}",
        "{\"at\": 8.5, \"click\": [284, 228]}",
        "{\"at\": 13.0, \"key\": \"Enter\"}",
        "{\"at\": 13.5, \"down\": \"W\"}",
        "{\"at\": 16.0, \"up\": \"W\"}",
        "{\"at\": 16.5, \"key\": \"Escape\"}",
        "{\"at\": 17.0, \"key\": \"Down\"}",
        "{\"at\": 17.2, \"key\": \"Down\"}",
        "{\"at\": 17.4, \"key\": \"Down\"}",
        "{\"at\": 17.6, \"key\": \"Enter\"}",
        "{\"at\": 20.0, \"key\": \"Escape\"}",
        "{\"at\": 21.0, \"key\": \"Escape\"}",
    };

    [Fact]
    public void With_no_scene_named_the_game_goes_from_the_splash_through_the_menus_into_a_level_and_back_and_quits_from_the_menu()
    {
        var script = Path.Combine(folder, "flow.jsonl");
        File.WriteAllLines(script, Flow);
        var o = new StringWriter();
        int code = CommandLineApp.Run(new[] { "--headless", "--data-dir", folder, "--input-script", script, "--frames", "3000" }, o, new StringWriter());
        Assert.Equal(0, code);
        Assert.Contains("the game quit", o.ToString());
        var scenes = File.ReadAllLines(Path.Combine(folder, "stuntdrive.log"))
            .Where(l => l.Contains("] Scene '")).Select(l => l[(l.IndexOf("Scene '", StringComparison.Ordinal) + 7)..l.LastIndexOf('\'')]);
        Assert.Equal(new[] { "splash", "UIScene", "Rir_Urirur_Izarur", "UIScene" }, scenes);

        // The menus' analytics events reached the engine analytics file in the order they were played.
        var events = File.ReadAllLines(Path.Combine(folder, "analytics", "engine.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "MainMenuPlay", "VehicleMenuPlay", "SelectMode", "level_start", "PauseExit" },
            events.Where(e => e is "MainMenuPlay" or "VehicleMenuPlay" or "SelectMode" or "level_start" or "PauseExit"));

        // The game made its save file itself and kept the player's choice in it.
        var dump = new StringWriter();
        Assert.Equal(0, CommandLineApp.Run(new[] { "save", "dump", "--data-dir", folder }, dump, new StringWriter()));
        using var json = System.Text.Json.JsonDocument.Parse(dump.ToString());
        var r = json.RootElement;
        Assert.Equal((1, 1, 2), (r.GetProperty("currentSelectLevel").GetInt32(), r.GetProperty("CurrentEnvironment").GetInt32(), r.GetProperty("CurrentSelectedVehicle").GetInt32()));
    }

    [Fact]
    public void A_bad_input_script_is_refused_before_anything_runs()
    {
        var script = Path.Combine(folder, "bad.jsonl");
        File.WriteAllLines(script, new[] { "{\"at\": 1, \"key\": \"Enter\"}", "{\"at\": 2, \"key\": \"Nope\"}" });
        var e = new StringWriter();
        int code = CommandLineApp.Run(new[] { "--headless", "--data-dir", folder, "--input-script", script }, new StringWriter(), e);
        Assert.Equal(2, code);
        Assert.Contains("line 2: unknown key", e.ToString());
        Assert.False(File.Exists(Path.Combine(folder, "GameState.Gd")));
    }
}
