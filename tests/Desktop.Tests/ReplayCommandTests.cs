/*
 * Covers what happens to a run file after a level is played: replaying it, grading it for a medal,
 * refusing a damaged one and showing it in a window. BestRun plays level 1 on the autopilot and
 * returns the file that the other steps read, so it has to come first wherever a real run is
 * needed. The headless commands run in this process and share its static game state, while the
 * viewer is started as a process of its own.
 */
using StuntDrive.Desktop.Tests.Window;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

public sealed class ReplayCommandTests : GameStaticsTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-replay-" + Guid.NewGuid().ToString("N"));

    protected override void DisposeTest()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Unlike a helper that adds the data folder itself, this passes the arguments on untouched, so
    /// calls that need the folder must name it.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLineApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private string BestRun()
    {
        var (code, _, err) = Run("play", "--mode", "level", "--level", "1", "--autopilot", "--headless", "--data-dir", dir);
        Assert.True(code == 0, err);
        // Playing leaves static game state behind, and the next command runs in the same process,
        // so it is cleared before the file is used.
        GameStatics.Reset();
        return Path.Combine(dir, "runs", "level-01.best.run");
    }

    [Fact]
    public void A_run_played_by_the_game_replays_headless_as_recorded_and_its_medal_is_graded()
    {
        var file = BestRun();
        var (code, stdout, stderr) = Run("replay", file, "--headless");
        Assert.True(code == 0, stdout + stderr);
        // The pattern demands the words "as recorded", so a replay that reaches a win but reports
        // anything else fails. The trailing \s* takes up the line ending.
        Assert.Matches(@"^won \| level 1 \| driven \d+\.\d\d s \| as recorded\s*$", stdout);

        (code, stdout, _) = Run("medals", "--data-dir", dir);
        Assert.Equal(0, code);
        // The best run is the autopilot's own: it is the author time.
        Assert.Matches(@"level-01\s+40\.\d\s+44\.\d\s+50\.\d\s+60\.\d\s+40\.\d\s+AUTHOR", stdout);
    }

    [Theory]
    [InlineData("garbage", "is not a usable run file: it is not a run file")]
    [InlineData("cut", "is not a usable run file: it is cut short")]
    [InlineData("missing", "cannot be read: there is no file")]
    public void A_file_that_is_no_run_is_refused_with_code_2(string kind, string message)
    {
        // The garbage case writes its file before any command has had a chance to create the
        // folder.
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "x.run");
        switch (kind)
        {
            // The "missing" kind matches no case, so nothing is written and the path stays without
            // a file.
            case "garbage": File.WriteAllText(path, "hello"); break;
            case "cut":
                // Keeping the first half leaves the start of a real run intact: 1001 bytes would
                // become 500. That is why this case expects "cut short" and not "not a run file".
                var bytes = File.ReadAllBytes(BestRun());
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
        }
        var (code, stdout, stderr) = Run("replay", path, "--headless");
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Equal("", stdout);
    }

    [WindowFact]
    public void The_replay_viewer_shows_the_car_on_its_track_under_the_title_with_the_seek_bar()
    {
        var file = BestRun();
        var png = Path.Combine(dir, "replay.png");
        using var game = new GameProcess(new[] { "replay", file, "--screenshot", png, "--frames", "600", "--data-dir", dir });
        // The time limit keeps a viewer that never exits from hanging the test run.
        int exit = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"exit {exit}\n{game.Stdout}\n{game.Stderr}");
        var s = new PngStats(png);
        // A blank or single-coloured picture has only a few colours, so this catches a viewer that
        // drew no scene.
        Assert.True(s.DistinctColours > 500, $"only {s.DistinctColours} colours");
        static bool White(Raylib_cs.Color c) => c.R > 235 && c.G > 235 && c.B > 235;
        // Regions are given as fractions of the picture: this one spans 35 to 65 percent of the
        // width near the top. Letters fill only part of their box, so a low share is enough.
        Assert.True(s.Share(0.35f, 0.04f, 0.65f, 0.07f, White) > 0.05, "no title");
        // The bar: dark across the bottom, the seek bar's orange fill from the left (10 s of the run played).
        Assert.True(s.Share(0f, 0.9f, 1f, 1f, c => c.R + c.G + c.B < 200) > 0.6, "no bar");
        // Only a thin strip near the left end is sampled, because the fill grows from the left and
        // covers just the part already played.
        Assert.True(s.Share(0.05f, 0.872f, 0.15f, 0.882f, c => c.R > 200 && c.G is > 100 and < 190 && c.B < 90) > 0.5, "no seek fill");
        // The level's HUD is gone: no health bar's green at the top left.
        Assert.True(s.Share(0.05f, 0.035f, 0.23f, 0.06f, c => c.G > 180 && c.R < 120 && c.B < 140) < 0.05, "the level's HUD shows");
    }
}
