using System.CommandLine;
using System.Globalization;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Vehicles;

namespace StuntDrive.Desktop.Commands;

/// <summary>
/// <c>stuntdrive autoplay LAYOUT [--seed N] [--vehicle K]</c>: drives a layout headless with the autopilot and
/// prints the time to the finish, the checkpoints passed, falls and resets. Exit code 0 when the layout was
/// completed (finish within its time, checkpoints in order, no reset), 1 when not, 2 for a bad layout or usage.
/// </summary>
public static class AutoplayCommand
{
    public static Command Create()
    {
        var layout = new Argument<string>("LAYOUT") { Description = "A shipped layout by name (sandbox) or a path to a layout file." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var vehicle = new Option<int>("--vehicle") { Description = "Vehicle number 1..8 (the garage's order).", DefaultValueFactory = _ => 2 };
        var command = new Command("autoplay", "Drive a layout headless with the autopilot and report whether it can be completed.");
        command.Arguments.Add(layout);
        command.Options.Add(seed);
        command.Options.Add(vehicle);
        command.SetAction(parse =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            int v = parse.GetValue(vehicle);
            var cars = VehicleCatalog.Shipped;
            if (v < 1 || v > cars.Count)
            {
                error.WriteLine($"stuntdrive autoplay: --vehicle must be 1..{cars.Count}, not {v}.");
                return 2;
            }
            AutopilotResult r;
            try
            {
                r = AutopilotRun.Run(parse.GetValue(layout)!, parse.GetValue(seed), v);
            }
            catch (LayoutFormatException e)
            {
                error.WriteLine($"stuntdrive autoplay: {e.Message}");
                return 2;
            }
            Print(output, r, cars.Vehicle(v).Name);
            return r.Completed ? 0 : 1;
        });
        return command;
    }

    private static void Print(TextWriter o, AutopilotResult r, string car)
    {
        var c = CultureInfo.InvariantCulture;
        o.WriteLine($"Layout:      {r.Layout} (seed {r.Seed}, {car})");
        o.WriteLine(r.Finished
            ? $"Finish:      {r.Time.ToString("0.00", c)} s (time limit {r.TimeLimit.ToString("0", c)} s)"
            : $"Finish:      not reached ({r.Progress.ToString("0", c)} of {r.RouteLength.ToString("0", c)} m driven)");
        o.WriteLine($"Checkpoints: {r.CheckpointsPassed.Count}/{r.CheckpointCount} passed{(r.CheckpointsPassed.Count > 0 ? $" ({string.Join(", ", r.CheckpointsPassed.Select(i => i + 1))})" : "")}{(r.InOrder ? ", in order" : ", not in order")}");
        if (r.LapsCompleted > 0 || r.InvalidFinishLineCrossings > 0)
            o.WriteLine($"Laps:        {r.LapsCompleted} valid finish-line crossings{(r.InvalidFinishLineCrossings > 0 ? $", {r.InvalidFinishLineCrossings} without the lap marker" : "")}");
        o.WriteLine($"Falls:       {r.Falls}");
        o.WriteLine($"Resets:      {r.Resets}");
        o.WriteLine($"Stunts:      {(r.StuntSections.Count == 0 ? "none" : string.Join(", ", r.StuntSections))}; longest jump {r.LongestJump.ToString("0", c)} m ({r.LongestAirTime.ToString("0.0", c)} s in the air); top speed {(r.MaxSpeed * 3.6f).ToString("0", c)} km/h");
        o.WriteLine($"Result:      {(r.Completed ? "completed" : "NOT completed")}");
    }
}
