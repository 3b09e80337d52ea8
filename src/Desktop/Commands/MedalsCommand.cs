/*
 * Prints one table row per level with its medal times and the player's best run, and can measure
 * and store the author times behind them. The action picks a table, either loaded or new, and
 * walks the modes and levels; for each level it first measures if asked, then derives the medal
 * times and grades the stored best run. The table is written only after the whole walk, so a
 * failed write still leaves the full listing on the output. Exit codes are 0 for done, 1 for a
 * failed write and 2 for bad usage.
 */
using System.CommandLine;
using System.Globalization;
using StuntDrive.Content.Data;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Results;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;

namespace StuntDrive.Desktop.Commands;

/// <summary>
/// <c>stuntdrive medals [--data-dir D] [--measure [--write PATH]]</c>: every shipped layout's author time with its
/// gold, silver and bronze times, and the player's best run and medal from the data folder. With <c>--measure</c>
/// the autopilot plays each layout for its author time (headless) instead of reading the table; <c>--write</c>
/// stores what it measured as the table.
/// </summary>
public static class MedalsCommand
{
    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder whose best runs are graded (default: the user's)." };
        var measure = new Option<bool>("--measure") { Description = "Let the autopilot play every layout for its author time instead of reading the table." };
        var write = new Option<string?>("--write") { Description = "With --measure: write the measured times to this file (the table's format)." };
        var command = new Command("medals", "The layouts' author, gold, silver and bronze times and the player's best medals.") { dataDir, measure, write };
        command.SetAction(parse =>
        {
            var stdout = parse.InvocationConfiguration.Output;
            var stderr = parse.InvocationConfiguration.Error;
            // Checked before any level is played, so a wrong combination fails at once and not
            // after a long measurement.
            if (parse.GetValue(write) != null && !parse.GetValue(measure))
            {
                stderr.WriteLine("stuntdrive medals: --write needs --measure.");
                return 2;
            }
            var folder = AppDataFolder.Resolve(parse.GetValue(dataDir));
            var store = new RunStore(new FileStore(), Path.Combine(folder, RunStore.FolderName));
            // Measuring starts from a new table, so shipped times are not mixed in with the
            // measured ones.
            var table = parse.GetValue(measure) ? new AuthorTimes() : AuthorTimes.Load();
            var inv = CultureInfo.InvariantCulture;
            stdout.WriteLine("level           author    gold  silver  bronze    best  medal");
            foreach (var mode in Enum.GetValues<MConstants.GAME_MODES>())
            {
                // Free mode gets no rows and is not measured.
                if (mode == MConstants.GAME_MODES.FREE) continue;
                var set = LevelCatalog.Shipped.SetFor(mode);
                // Level numbers start at 1 while the set is indexed from 0, so level 1 reads
                // set[0]. Empty slots are skipped without renumbering the levels after them.
                for (int level = 1; level <= set.Count; level++)
                {
                    if (set[level - 1] == null) continue;
                    // Must come before the medal times are asked for, since those are taken from
                    // the table. A level without a measured time is not set.
                    if (parse.GetValue(measure) && AuthorTimes.Measure(mode, level) is { } t) table.Set(mode, level, t);
                    var times = table.Medals(mode, level);
                    var best = store.LoadBest(mode, level);
                    // Both outcomes are seven characters wide to keep the columns aligned: 83.5
                    // becomes three spaces and "83.5", a missing value six spaces and a dash.
                    string Cell(float? v) => v is { } x ? x.ToString("0.0", inv).PadLeft(7) : "      -";
                    // The best time is shown only for a won run, but a lost one still goes to the
                    // grading with its Won flag.
                    stdout.WriteLine($"{AuthorTimes.Key(mode, level),-14} {Cell(times?.Author)} {Cell(times?.Gold)} {Cell(times?.Silver)} {Cell(times?.Bronze)} {Cell(best?.Won == true ? best.Clock : null)}  " +
                                     Medals.Name(best == null ? Medal.None : Medals.Grade(best.Clock, best.Won, times)));
                }
            }
            if (parse.GetValue(write) is { } path)
            {
                try { new FileStore().Replace(path, System.Text.Encoding.UTF8.GetBytes(table.ToJson() + "\n")); }
                catch (Exception e) when (FileStore.IsFileError(e))
                {
                    stderr.WriteLine($"stuntdrive medals: '{path}' could not be written: {e.Message}.");
                    return 1;
                }
                stdout.WriteLine($"Wrote {table.All.Count} author times to '{path}'.");
            }
            return 0;
        });
        return command;
    }
}
