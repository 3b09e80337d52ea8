namespace StuntDrive.Desktop.Tests.Window;

/// <summary>
/// The game's flows in the real window under a virtual display, with the same input scripts as the headless ones:
/// the menus clicked, the level driven by the autopilot to its results and back to the menu, then back twice to
/// quit, late enough for a loaded machine (about 50 s of the 100 are needed). No key is sent from outside the
/// game: a press after the quit would find the virtual display gone and take the test host with it.
/// </summary>
[Collection("Window")]
public sealed class GameFlowWindowTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "sd-flow-window-" + Guid.NewGuid().ToString("N"));

    public GameFlowWindowTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [WindowTheory(privateDisplay: true)]
    [InlineData("level")]
    public void A_mode_played_in_the_window_from_the_splash_to_its_results_and_back_pays_into_the_save_and_quits(string mode)
    {
        var row = GameFlows.Rows[mode];
        var dir = Path.Combine(root, mode);
        Directory.CreateDirectory(dir);
        var script = Path.Combine(root, mode + ".jsonl");
        File.WriteAllLines(script, GameFlows.Script(row, quitAt: 100));

        using var game = new GameProcess(new[] { "--autopilot", "--data-dir", dir, "--input-script", script }, privateDisplay: true);
        // The flow ends by itself (the script's back presses from the garage, well after the results); the log
        // shows how far it got when it does not.
        var log = Path.Combine(dir, "stuntdrive.log");
        int code = game.WaitForExit(TimeSpan.FromSeconds(240));
        Assert.True(code == 0, $"exit {code}\n{game.Stdout}\n{game.Stderr}\n{(File.Exists(log) ? File.ReadAllText(log) : "no log")}");
        Assert.Contains("the game quit", game.Stdout);
        GameFlows.AssertOnDisk(row, dir, GameFlowTests.Dump, GameFlowTests.FreshSave(root));
    }
}
