using StuntDrive.Desktop;

namespace StuntDrive.Desktop.Tests;

// A headless run plays the sandbox, under the level's process-wide state.
[Collection(StuntDrive.Testing.GameStaticsTest.Collection)]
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
    public void Headless_run_uses_the_given_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sd-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            int code = CommandLineApp.Run(new[] { "--headless", "--data-dir", dir, "--seed", "5", "--frames", "3" }, stdout, new StringWriter());
            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(dir, "stuntdrive.log")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
