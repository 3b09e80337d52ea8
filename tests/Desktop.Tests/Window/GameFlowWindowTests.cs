namespace StuntDrive.Desktop.Tests.Window;

/// <summary>
/// The game's flows in the real window under a virtual display, with the same input scripts as the headless ones:
/// the menus clicked, the level driven by the autopilot to its results and back to the menu; then the test presses
/// Escape (the garage, the main screen, quit) once the log shows the menu loaded again, so a slow machine only
/// makes the run longer.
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
    [InlineData("race")]
    public void A_mode_played_in_the_window_from_the_splash_to_its_results_and_back_pays_into_the_save_and_quits(string mode)
    {
        var row = GameFlows.Rows[mode];
        var dir = Path.Combine(root, mode);
        Directory.CreateDirectory(dir);
        var script = Path.Combine(root, mode + ".jsonl");
        File.WriteAllLines(script, GameFlows.Script(row, quitAt: null));

        using var game = new GameProcess(new[] { "--autopilot", "--data-dir", dir, "--input-script", script }, privateDisplay: true);
        var display = game.WaitForDisplay(TimeSpan.FromSeconds(60));
        Assert.True(display != null, $"no display\n{game.Stderr}");
        var (name, auth) = display!.Value;

        // Back in the menu: the log names UIScene a second time (after the level's scene).
        var log = Path.Combine(dir, "stuntdrive.log");
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(240);
        bool Back() => File.Exists(log) && GameFlows.Scenes(dir).Count(s => s == "UIScene") >= 2;
        while (!Back() && !game.HasExited && DateTime.UtcNow < end) Thread.Sleep(250);
        Assert.True(Back(), $"the menu did not come back\n{game.Stdout}\n{game.Stderr}\n{(File.Exists(log) ? File.ReadAllText(log) : "no log")}");

        // The garage, then the main screen, which quits: two presses and no more, as the virtual display goes with
        // the game (a press after the quit would find no display).
        Thread.Sleep(2500);
        FakeX11.Key(name, auth, FakeX11.EscapeKeysym);
        Thread.Sleep(1500);
        FakeX11.Key(name, auth, FakeX11.EscapeKeysym);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("the game quit", game.Stdout);
        GameFlows.AssertOnDisk(row, dir, GameFlowTests.Dump, GameFlowTests.FreshSave(root));
    }
}
