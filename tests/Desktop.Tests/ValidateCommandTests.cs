/*
 * Runs the validate command and checks its table, exit code and recorded times. The single-job and
 * bad-argument tests stay inside the test process through Run; the multi-job test starts the built
 * game, since the layouts are then played by copies of that executable. The output holds one
 * header line, one row per layout and one summary line, and the tests pick lines by that position.
 * Exit code 0 means that the layouts passed, 1 that a row failed, 2 that an argument was refused.
 */
using System.Text.Json.Nodes;
using StuntDrive.Testing;

namespace StuntDrive.Desktop.Tests;

public sealed class ValidateCommandTests : GameStaticsTest
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-validate-" + Guid.NewGuid().ToString("N"));

    public ValidateCommandTests() => Directory.CreateDirectory(dir);

    protected override void DisposeTest() => Directory.Delete(dir, true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLineApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void It_prints_a_row_per_layout_records_the_author_times_and_exits_1_when_a_row_fails()
    {
        var record = Path.Combine(dir, "times.json");
        var (code, stdout, stderr) = Run("validate", "challenge-02", "--seeds", "1", "--jobs", "1", "--record", record);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("set ", lines[0]);
        Assert.Matches(@"^challenge  02  Challenge 2: Hop Scotch +\d+\.\d\d +62 3-star +3 +0 +- +-  pass$", lines[1]);
        Assert.StartsWith("1 layout, 1 passed, 0 failed (1 seed, car 2, ", lines[2]);
        var times = JsonNode.Parse(File.ReadAllText(record))!;
        Assert.True((float)times["layouts"]!["challenge-02"]!["bestTime"]! > 10f);

        // A layout that is not there fails its row; the others still pass; the exit says so.
        (code, stdout, _) = Run("validate", "challenge-02", Path.Combine(dir, "race-07.json"), "--seeds", "1", "--jobs", "1");
        // The second layout is a path in dir where no file was created. One failed row is enough
        // for exit 1, though challenge-02 passes.
        Assert.Equal(1, code);
        Assert.Contains("pass", stdout.Split('\n')[1]);
        Assert.Contains("FAIL: does not load: race-07.json: cannot be read", stdout.Split('\n')[2]);
        Assert.Contains("2 layouts, 1 passed, 1 failed", stdout);
    }

    [Fact]
    public void With_jobs_the_layouts_are_played_by_child_processes_and_the_rows_come_in_the_order_asked()
    {
        // The built executable, as CI runs it: the children are copies of it.
        using var game = new Window.GameProcess(new[] { "validate", "mega-02", "level-02", "nosuch-01", "--seeds", "1", "--jobs", "3" }, noDisplay: true);
        int code = game.WaitForExit(TimeSpan.FromMinutes(2));
        var lines = game.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Five lines are the header, three rows and the summary. Parallel jobs may finish in
        // another order than they were given, so the fixed indexes for mega-02, level-02 and
        // nosuch-01 show that rows are printed in the order asked.
        Assert.True(lines.Length == 5, game.Stdout + game.Stderr);
        Assert.Matches(@"^mega +02  Mega Ramp 2: .* pass$", lines[1]);
        Assert.Matches(@"^level +02  Level 2: .* pass$", lines[2]);
        Assert.Contains("FAIL: does not load", lines[3]);
        Assert.StartsWith("3 layouts, 2 passed, 1 failed", lines[4]);
        Assert.Equal(1, code);
    }

    /// <summary>
    /// Each value lies one step outside its range: 0 below 1, 9 above 8. Stdout must stay empty, so
    /// the refusal has to come before the table's header.
    /// </summary>
    [Theory]
    [InlineData("--seeds must be 1..50, not 0", "--seeds", "0")]
    [InlineData("--jobs must be 1..64, not 0", "--jobs", "0")]
    [InlineData("--vehicle must be 1..8, not 9", "--vehicle", "9")]
    public void Bad_arguments_exit_with_code_2(string message, params string[] args)
    {
        var (code, stdout, stderr) = Run(new[] { "validate", "level-01" }.Concat(args).ToArray());
        Assert.Equal(2, code);
        Assert.Contains("stuntdrive validate: " + message, stderr);
        Assert.Equal("", stdout);
    }
}
