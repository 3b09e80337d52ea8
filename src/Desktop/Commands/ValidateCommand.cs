using System.CommandLine;
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Vehicles;

namespace StuntDrive.Desktop.Commands;

/// <summary>
/// <c>stuntdrive validate [LAYOUT...] [--jobs N] [--seeds K] [--vehicle V] [--record FILE]</c>: proves layouts playable
/// (every shipped one when none is named) with the autopilot, headless, and prints one row per layout: set, number,
/// name, the best time against the limit, the stars reached, the falls, pass or what failed. Exit 0 when every row
/// passes, 1 otherwise, 2 for bad usage. With more than one job the layouts are played by child processes of this
/// executable (a level's state is process-wide, so one process plays one level at a time).
/// </summary>
public static class ValidateCommand
{
    /// <summary>Hidden option of the child processes: validate the one layout and print its row as JSON.</summary>
    private const string WorkerFlag = "--row-json";

    public static Command Create()
    {
        var layouts = new Argument<string[]>("LAYOUT") { Description = "Layouts by shipped name (level-07, race-12) or path; default: all 100 shipped ones.", Arity = ArgumentArity.ZeroOrMore };
        var jobs = new Option<int>("--jobs") { Description = "Layouts played at once, each in a process of its own (default: the processor count, at most 8).", DefaultValueFactory = _ => Math.Clamp(Environment.ProcessorCount, 1, 8) };
        var seeds = new Option<int>("--seeds") { Description = "Seeds each layout is played on (1..K).", DefaultValueFactory = _ => 3 };
        var vehicle = new Option<int>("--vehicle") { Description = "Vehicle number 1..8 that drives (default 2, the garage's first car).", DefaultValueFactory = _ => LayoutValidation.DefaultVehicle };
        var record = new Option<string?>("--record") { Description = "Write the record (best time, limit, stars per layout) to this JSON file." };
        var worker = new Option<bool>(WorkerFlag) { Hidden = true };
        var command = new Command("validate", "Prove layouts playable with the autopilot: one row per layout, exit 0 only when every row passes.")
        {
            layouts, jobs, seeds, vehicle, record, worker,
        };
        command.SetAction(parse =>
        {
            var stdout = parse.InvocationConfiguration.Output;
            var stderr = parse.InvocationConfiguration.Error;
            int Bad(string message)
            {
                stderr.WriteLine($"stuntdrive validate: {message}.");
                return 2;
            }
            int k = parse.GetValue(seeds), n = parse.GetValue(jobs), v = parse.GetValue(vehicle);
            if (k < 1 || k > 50) return Bad($"--seeds must be 1..50, not {k}");
            if (n < 1 || n > 64) return Bad($"--jobs must be 1..64, not {n}");
            if (v < 1 || v > VehicleCatalog.Shipped.Count) return Bad($"--vehicle must be 1..{VehicleCatalog.Shipped.Count}, not {v}");
            var names = parse.GetValue(layouts) is { Length: > 0 } given ? given : LayoutValidation.ShippedLayouts().ToArray();
            if (names.Length == 0) return Bad("there are no layouts to validate");

            if (parse.GetValue(worker))
            {
                if (names.Length != 1) return Bad($"{WorkerFlag} takes one layout");
                stdout.WriteLine(LayoutValidation.Validate(names[0], k, v).ToJson().ToJsonString());
                return 0;
            }

            var clock = Stopwatch.StartNew();
            stdout.WriteLine(ValidationRow.Header);
            var rows = n == 1 || names.Length == 1 ? InProcess(names, k, v, stdout) : InChildren(names, k, v, n, stdout);
            int failed = rows.Count(r => !r.Passed);
            stdout.WriteLine($"{rows.Count} layout{(rows.Count == 1 ? "" : "s")}, {rows.Count - failed} passed, {failed} failed " +
                             $"({k} seed{(k == 1 ? "" : "s")}, car {v}, {clock.Elapsed.TotalSeconds:0} s)");
            if (parse.GetValue(record) is { } path)
            {
                try
                {
                    File.WriteAllText(path, LayoutValidation.Record(rows, k, v).ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"stuntdrive validate: the record cannot be written to '{path}': {e.Message}");
                    return 1;
                }
            }
            return failed == 0 ? 0 : 1;
        });
        return command;
    }

    private static List<ValidationRow> InProcess(string[] names, int seeds, int vehicle, TextWriter stdout)
    {
        var rows = new List<ValidationRow>();
        foreach (var name in names)
        {
            var row = LayoutValidation.Validate(name, seeds, vehicle);
            stdout.WriteLine(row);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Plays the layouts in child processes, <paramref name="jobs"/> at a time; prints the rows in the order asked.</summary>
    private static List<ValidationRow> InChildren(string[] names, int seeds, int vehicle, int jobs, TextWriter stdout)
    {
        var results = new ValidationRow?[names.Length];
        int printed = 0;
        var gate = new object();
        Parallel.For(0, names.Length, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var row = RunChild(names[i], seeds, vehicle);
            lock (gate)
            {
                results[i] = row;
                while (printed < results.Length && results[printed] is { } ready)
                {
                    stdout.WriteLine(ready);
                    printed++;
                }
            }
        });
        return results.Select(r => r!).ToList();
    }

    private static ValidationRow RunChild(string name, int seeds, int vehicle)
    {
        var (exe, prefix) = SelfCommand();
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) info.ArgumentList.Add(a);
        foreach (var a in new[] { "validate", name, "--seeds", seeds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--vehicle", vehicle.ToString(System.Globalization.CultureInfo.InvariantCulture), WorkerFlag })
            info.ArgumentList.Add(a);
        string file = Path.GetFileNameWithoutExtension(name);
        try
        {
            using var p = Process.Start(info)!;
            var errTask = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
            if (p.ExitCode == 0 && line != null) return ValidationRow.FromJson(JsonNode.Parse(line)!);
            var err = errTask.Result.Trim();
            // The first line says what went wrong; a stack trace follows it.
            var first = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            return Failed(file, $"the check stopped (exit {p.ExitCode}){(first != null ? ": " + first : "")}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or JsonException or InvalidOperationException)
        {
            return Failed(file, $"the check could not run: {e.Message}");
        }
    }

    private static ValidationRow Failed(string file, string why) =>
        new("file", 0, file, file, null, 0f, "-", 0, 0, Array.Empty<float?>(), null, why);

    /// <summary>How to start this executable again: the app itself, or the host with the app's assembly.</summary>
    private static (string Exe, string[] Prefix) SelfCommand()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (exe, new[] { Assembly.GetEntryAssembly()!.Location });
        return (exe, Array.Empty<string>());
    }
}
