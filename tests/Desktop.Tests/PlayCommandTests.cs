/*
 * Runs the play command in process and checks its contract: exit code, what goes to each output
 * stream, and the save it leaves. Run captures both streams and points every call at this test's
 * own data folder. One theory feeds it arguments that must be refused, the other plays short
 * levels to a win on the autopilot.
 */
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

public sealed class PlayCommandTests : GameStaticsTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-play-" + Guid.NewGuid().ToString("N"));

    protected override void DisposeTest()
    {
        // The folder is checked for first because the test itself never creates it, and a refused
        // command may not have either.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The data folder is appended after the case's own arguments, so the rows need not name
        // it.
        int code = CommandLineApp.Run(args.Concat(new[] { "--data-dir", dir }).ToArray(), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Each row gives the expected message first, then the arguments, which xUnit gathers into the
    /// params array. Several rows sit just past a limit, such as level 0 and level 26 for the range
    /// 1..25.
    /// </summary>
    [Theory]
    [InlineData("the mode must be 0..5", "--mode", "6", "--level", "1")]
    [InlineData("unknown mode 'flying'", "--mode", "flying", "--level", "1")]
    [InlineData("the level must be 1..25, not 0", "--mode", "level", "--level", "0")]
    [InlineData("the level must be 1..25, not 26", "--mode", "race", "--level", "26")]
    [InlineData("race mode has no layout for level 4 yet (it has levels 1, 2, 3)", "--mode", "race", "--level", "4")]
    [InlineData("--level is required", "--mode", "challenge")]
    [InlineData("the vehicle must be 1..8, not 9", "--mode", "level", "--level", "1", "--vehicle", "9")]
    [InlineData("the environment must be 0..3", "--mode", "level", "--level", "1", "--env", "4")]
    [InlineData("--headless needs --autopilot", "--mode", "level", "--level", "1", "--headless")]
    [InlineData("cannot be combined with --headless", "--mode", "level", "--level", "1", "--headless", "--autopilot", "--screenshot", "x.png")]
    [InlineData("--audio-capture needs the window", "--mode", "level", "--level", "1", "--headless", "--autopilot", "--audio-capture", "x.wav")]
    [InlineData("--max-fps must be 0..1000", "--mode", "level", "--level", "1", "--max-fps", "1001")]
    public void Bad_arguments_exit_with_code_2_and_say_what_is_wrong(string message, params string[] args)
    {
        var (code, stdout, stderr) = Run(new[] { "play" }.Concat(args).ToArray());
        Assert.Equal(2, code);
        Assert.Contains("stuntdrive play: ", stderr);
        Assert.Contains(message, stderr);
        // A refusal writes to the error stream alone, so a caller reading standard output gets
        // nothing to mistake for a result.
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// A mode can be given by name or by number. Here 4 means challenge, while the analytics id
    /// that GameFlows expects for challenge is 5, so the two numberings must not be mixed.
    /// </summary>
    [Theory]
    [InlineData("race", "2", "won | race 2 | clock 00 : ", "| place 1")]
    [InlineData("4", "1", "won | challenge 1 | clock 00 : ", "| stars 3")]
    public void A_headless_autopilot_level_prints_one_line_with_the_outcome_and_exits_0_on_a_win(string mode, string level, string start, string part)
    {
        var (code, stdout, stderr) = Run("play", "--mode", mode, "--level", level, "--vehicle", "3", "--autopilot", "--headless", "--seed", "7");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        // Dropping empty entries removes the piece after the final newline; without that, one
        // printed line would count as two.
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(start, line);
        Assert.Contains(part, line);
        Assert.Equal("", stderr);
        // Set up as the menus do: the progress controller from the data folder, the record holding the choice.
        Assert.True(File.Exists(dir + SaveNames.GameFileName));
        // The controller is a static instance, so the command must have let go of it by the time
        // it returns, or the next run in this process would find it.
        Assert.Null(PlayerDataController.Instance);
    }
}
