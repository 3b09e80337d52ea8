/*
 * Runs one layout with the autopilot and turns the result into a text report and an exit code.
 * Create builds the command, and its action checks the vehicle number, lets AutopilotRun.Run
 * drive, and passes the AutopilotResult to Print. When a capture path is given, a per-frame
 * callback also feeds an AudioPump, which is closed before the report is printed. Bad input ends
 * with a line on the error writer and code 2, so the report appears only for a run that returned a
 * result.
 */
using System.CommandLine;
using System.Globalization;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Desktop.Commands;

/// <summary>
/// <c>stuntdrive autoplay LAYOUT [--seed N] [--vehicle K]</c>: plays a layout as a level, headless, with the
/// autopilot at the wheel, and prints the time to the finish, the checkpoints passed, falls and resets. Exit code 0 when the layout was
/// completed (finish within its time, checkpoints in order, no reset), 1 when not, 2 for a bad layout or usage.
/// </summary>
public static class AutoplayCommand
{
    public static Command Create()
    {
        var layout = new Argument<string>("LAYOUT") { Description = "A shipped layout by name (sandbox) or a path to a layout file." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        // The default of 2 applies when the option is left out; the range is checked in the
        // action, against the catalog.
        var vehicle = new Option<int>("--vehicle") { Description = "Vehicle number 1..8 (the garage's order).", DefaultValueFactory = _ => 2 };
        var audioCapture = new Option<string?>("--audio-capture") { Description = "Write the drive's sound, heard from the chase camera, to this WAV file." };
        var command = new Command("autoplay", "Play a layout as a level, headless, with the autopilot, and report whether it can be completed.");
        command.Arguments.Add(layout);
        command.Options.Add(seed);
        command.Options.Add(vehicle);
        command.Options.Add(audioCapture);
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            int v = parse.GetValue(vehicle);
            var cars = VehicleCatalog.Shipped;
            // Vehicle numbers start at 1 and the upper bound is the catalog's own count, so a
            // longer catalog widens the range here without an edit. With 8 vehicles, 0 and 9 are
            // both refused before the run starts.
            if (v < 1 || v > cars.Count)
            {
                error.WriteLine($"stuntdrive autoplay: --vehicle must be 1..{cars.Count}, not {v}.");
                return 2;
            }
            // Assigned only inside the try block; both handlers return, so the report below can
            // rely on it being set.
            AutopilotResult r;
            var capturePath = parse.GetValue(audioCapture);
            AudioPump? sound = null;
            try
            {
                // Heard as the player hears it: from the level's chase camera behind the car.
                r = AutopilotRun.Run(parse.GetValue(layout)!, parse.GetValue(seed), v,
                    eachFrame: capturePath == null ? null : (host, driver) =>
                    {
                        // The pump needs the runtime, which exists only once the run calls back,
                        // so it is made on the first frame and reused after that. A layout
                        // rejected before any frame therefore leaves no pump to close.
                        sound ??= new AudioPump(host.Runtime, capturePath);
                        // Passes on the frame's own real delta, so the sound grows in step with
                        // the frames of the run.
                        sound.MixFor(host.Runtime.Clock.RealDelta);
                    });
            }
            catch (LayoutFormatException e)
            {
                error.WriteLine($"stuntdrive autoplay: {e.Message}");
                return 2;
            }
            catch (Exception e) when (capturePath != null && e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The filter accepts these exceptions only when a capture was asked for; without
                // one they pass through to the caller instead of being reported as an audio
                // problem.
                error.WriteLine($"stuntdrive autoplay: the audio capture cannot be written to '{capturePath}': {e.Message}");
                return 2;
            }
            finally { sound?.Dispose(); }
            Print(output, r, cars.Vehicle(v).Name);
            // The pump is already disposed at this point, so its length and path must stay
            // readable after Dispose.
            if (sound != null) output.WriteLine($"Sound:       {sound.CapturedSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s written to '{sound.CapturePath}'");
            return r.Completed ? 0 : 1;
        });
        return command;
    }

    private static void Print(TextWriter o, AutopilotResult r, string car)
    {
        // Numbers are formatted with the invariant culture, so the decimal sign is a point on
        // every machine and scripts can read the report.
        var c = CultureInfo.InvariantCulture;
        o.WriteLine($"Layout:      {r.Layout} (seed {r.Seed}, {car})");
        o.WriteLine(r.Finished
            ? $"Finish:      {r.Time.ToString("0.00", c)} s (time limit {r.TimeLimit.ToString("0", c)} s)"
            : $"Finish:      not reached ({r.Progress.ToString("0", c)} of {r.RouteLength.ToString("0", c)} m driven)");
        // Checkpoint indices count from 0 and are printed from 1: indices 0, 1 and 2 of 4
        // checkpoints give "3/4 passed (1, 2, 3)". The bracketed list is dropped when none was
        // passed.
        o.WriteLine($"Checkpoints: {r.CheckpointsPassed.Count}/{r.CheckpointCount} passed{(r.CheckpointsPassed.Count > 0 ? $" ({string.Join(", ", r.CheckpointsPassed.Select(i => i + 1))})" : "")}{(r.InOrder ? ", in order" : ", not in order")}");
        // The line appears only if the finish line was crossed at least once, validly or not.
        if (r.LapsCompleted > 0 || r.InvalidFinishLineCrossings > 0)
            o.WriteLine($"Laps:        {r.LapsCompleted} valid finish-line crossings{(r.InvalidFinishLineCrossings > 0 ? $", {r.InvalidFinishLineCrossings} without the lap marker" : "")}");
        o.WriteLine($"Falls:       {r.Falls}");
        o.WriteLine($"Resets:      {r.Resets}");
        // The factor 3.6 turns metres per second into km/h, so a top speed of 25 prints as 90
        // km/h.
        o.WriteLine($"Stunts:      {(r.StuntSections.Count == 0 ? "none" : string.Join(", ", r.StuntSections))}; longest jump {r.LongestJump.ToString("0", c)} m ({r.LongestAirTime.ToString("0.0", c)} s in the air); top speed {(r.MaxSpeed * 3.6f).ToString("0", c)} km/h");
        o.WriteLine($"Result:      {(r.Completed ? "completed" : "NOT completed")}");
    }
}
