/*
 * Calls the command line's entry point in process and checks exit codes and text: 2 for refused
 * arguments, 0 for help and for a finished run. Output and errors go to string writers, so no
 * process is started. Tests that write files use a temporary folder of their own and delete it in
 * a finally block.
 */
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
        // The message must also point to the help, whichever argument was wrong.
        Assert.Contains("--help", stderr.ToString());
    }

    /// <summary>
    /// Makes the FIFO for the screenshot test through the C library, since .NET has no call for it.
    /// The path is marshalled as UTF-8, and a result of 0 means success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    // A picture that cannot be saved was found out only after every frame was drawn, sometimes with no reason.
    [Theory]
    [InlineData("a folder", "a folder is in its place")]
    [InlineData("under a file", "its folder cannot be written: ")]
    [InlineData("not a png", "the picture is saved as a PNG: give a path ending in .png")]
    [InlineData("a fifo", "a FIFO, device or socket is in its place")]
    [InlineData("read-only folder", "its folder cannot be written: permission denied")]
    public void A_screenshot_that_cannot_be_written_is_refused_with_the_reason_before_the_window_opens(string kind, string reason)
    {
        if (kind is "a fifo" or "read-only folder" && !OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("sd-shot").FullName;
        try
        {
            // An ordinary file that the "under a file" case then uses as if it were a folder, so
            // the target's parent can never be one.
            var file = Path.Combine(dir, "file");
            File.WriteAllText(file, "x");
            // The last case points into /sys, where the kernel takes no new files even from root;
            // a temporary folder made read-only would not stop a test run as root.
            string target = kind switch
            {
                "a folder" => Directory.CreateDirectory(Path.Combine(dir, "shot.png")).FullName,
                "under a file" => Path.Combine(file, "shot.png"),
                "not a png" => Path.Combine(dir, "shot.txt"),
                "a fifo" => Path.Combine(dir, "fifo.png"),
                _ => "/sys/stuntdrive-shot.png",
            };
            // The mode is octal: 600 becomes 384, read and write for the owner only.
            if (kind == "a fifo") Assert.Equal(0, mkfifo(target, Convert.ToUInt32("600", 8)));
            var stderr = new StringWriter();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Run without --headless, so a target that got past the check would go on to open a
            // window.
            int code = CommandLineApp.Run(new[] { "--screenshot", target, "--data-dir", Path.Combine(dir, "data") }, new StringWriter(), stderr);
            Assert.Equal(2, code);
            Assert.Contains($"stuntdrive: the screenshot cannot be written to '{target}': {reason}", stderr.ToString());
            // Elapsed time stands in for seeing the window: a refusal made up front returns well
            // inside the limit.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "a window was opened and frames drawn");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Help_gives_the_frame_defaults()
    {
        var help = new StringWriter();
        Assert.Equal(0, CommandLineApp.Run(new[] { "--help" }, help, new StringWriter()));
        // Runs of spaces and line breaks become single spaces, so the sentence is found wherever
        // the help text wraps.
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
            // No scene was asked for, so this also pins the default, 'splash'.
            Assert.Equal($"StuntDrive {RunReport.Version}: scene 'splash', headless, 3 frames, data folder '{dir}'.", lines[0]);
            // Time and frame rate differ from run to run, so only their form is matched; the frame
            // count and the reason for stopping are exact.
            Assert.Matches(@"^Ran 3 frames of 'splash' headless in [0-9.]+ s \([0-9]+ frames per second; frame limit reached\)\.$", lines[^1]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
