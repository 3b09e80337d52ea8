using StuntDrive.Desktop;

namespace StuntDrive.Desktop.Tests;

public class CommandLineOptionsTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "many")]
    [InlineData("--frames", "-x")]
    public void Unknown_options_and_bad_values_exit_with_code_2_and_a_clear_message(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLineApp.Run(args, stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains("stuntdrive:", stderr.ToString());
        Assert.Contains("--help", stderr.ToString());
    }

    [Fact]
    public void Help_gives_the_frame_defaults()
    {
        var help = new StringWriter();
        Assert.Equal(0, CommandLineApp.Run(new[] { "--help" }, help, new StringWriter()));
        var text = string.Join(" ", help.ToString().Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"default: {RunReport.DefaultHeadlessFrames} with --headless, {RunReport.DefaultScreenshotFrames} with --screenshot", text);
    }

    [Fact]
    public void Headless_run_uses_the_given_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sd-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            int code = CommandLineApp.Run(new[] { "--headless", "--data-dir", dir, "--seed", "5", "--frames", "3" }, stdout, new StringWriter());
            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(dir, "stuntdrive.log")));
            // It says what it runs and, at the end, what it did.
            var lines = stdout.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal($"StuntDrive {RunReport.Version}: scene 'sandbox', headless, 3 frames, data folder '{dir}'.", lines[0]);
            Assert.Matches(@"^Ran 3 frames of 'sandbox' headless in [0-9.]+ s \([0-9]+ frames per second; frame limit reached\)\.$", lines[^1]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
