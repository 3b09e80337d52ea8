/*
 * Plays a recorded run back, either in the replay viewer or headless as a check that it ends as it
 * was recorded. The action reads and decodes the file first, so both ways start from a complete
 * RunData, and an unusable file ends with code 2 before any host is made. Headless, RunReplay
 * plays the run and its outcome decides the exit code. In the window, the run is handed to the
 * replay scene through the static RunSession.Watching, and the desktop host supplies the exit
 * code.
 */
using System.CommandLine;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;

namespace StuntDrive.Desktop.Commands;

/// <summary>
/// <c>stuntdrive replay FILE [--screenshot PATH --frames N] [--headless]</c>: plays a run file back. In the window
/// the replay viewer shows it; headless it is played from its inputs and one line says how it ended and whether
/// that is how the recording ended (exit 0 when it is, 1 when not, 2 for a file that cannot be read).
/// </summary>
public static class ReplayCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A run file (the data folder's runs/*.run)." };
        var headless = new Option<bool>("--headless") { Description = "No window: play the run back from its inputs and print how it ended." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the settings and logs (default: the user's data folder)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Window only: draw --frames frames (default 120), save the last one as a PNG at this path and exit." };
        var frames = new Option<int?>("--frames") { Description = "Window only: stop after this many frames." };
        var command = new Command("replay", "Watch a recorded run (the replay viewer), or check it headless.") { file, headless, dataDir, screenshot, frames };
        command.SetAction(parse =>
        {
            var stdout = parse.InvocationConfiguration.Output;
            var stderr = parse.InvocationConfiguration.Error;
            var path = parse.GetValue(file)!;
            // A failed read comes back as a result with a problem text, whereas a failed decode
            // below is thrown as InvalidDataException; the two need separate handling.
            var read = new FileStore().Read(path);
            if (!read.IsRead)
            {
                stderr.WriteLine($"stuntdrive replay: '{path}' cannot be read: {read.Problem}.");
                return 2;
            }
            RunData run;
            try { run = RunCodec.Decode(read.Bytes); }
            catch (InvalidDataException e)
            {
                stderr.WriteLine($"stuntdrive replay: '{path}' is not a usable run file: {e.Message}.");
                return 2;
            }
            // The pattern does not match null, so leaving out --frames is accepted and only 0 or a
            // negative number is refused.
            if (parse.GetValue(frames) is < 1) { stderr.WriteLine("stuntdrive replay: --frames must be at least 1."); return 2; }
            if (parse.GetValue(headless))
            {
                // These options are refused, not ignored, so that nobody waits for a picture that
                // a headless run does not make.
                if (parse.GetValue(screenshot) != null || parse.GetValue(frames) != null)
                {
                    stderr.WriteLine("stuntdrive replay: --screenshot and --frames need the window; they cannot be combined with --headless.");
                    return 2;
                }
                using var host = RunReplay.CreateHost();
                var outcome = RunReplay.Play(host, run);
                // The controller slot is static and outlives the host, so it is emptied before the
                // action returns.
                PlayerDataController.Instance = null;
                var replayed = outcome.Replayed;
                string mode = RunStore.ModeName(run.Mode);
                // A null Replayed means the recorded frames ran out without the level ending.
                // Otherwise the line gives the replayed result and, if it differs, the recorded
                // one beside it, for example "lost" with "the recording: won in 41.20 s".
                stdout.WriteLine(replayed == null
                    ? $"not finished | {mode} {run.Level} | {outcome.FramesPlayed} frames played, the level did not end (recorded: {(run.Won ? "won" : "lost")} in {run.Clock:0.00} s)"
                    : $"{(replayed.Won ? "won" : "lost")} | {mode} {run.Level} | driven {replayed.Clock:0.00} s | " +
                      (outcome.Matches ? "as recorded" : $"the recording: {(run.Won ? "won" : "lost")} in {run.Clock:0.00} s"));
                // The code tells whether playback agreed with the recording, not whether the level
                // was won: a recorded loss that is lost again gives 0.
                return outcome.Matches ? 0 : 1;
            }
            // The seed comes from the run and not from an option, so the runtime starts with the
            // random seed of the recording.
            var options = new RuntimeOptions { DataFolder = AppDataFolder.Resolve(parse.GetValue(dataDir)), Seed = run.Seed };
            // The viewer finds its run in RunSession.Watching, which Setup fills; the scene name
            // alone does not say which run to show.
            return new DesktopHost(stdout, stderr).Run(options, new DesktopOptions
            {
                Scene = RunSession.ReplayScene,
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                Setup = _ => RunSession.Watching = run,
            });
        });
        return command;
    }
}
