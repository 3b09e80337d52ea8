/*
 * Lets a player inspect, verify, repair or restart the save files from the command line. Dump and
 * check only read, through RecordFile and the shared Read method, which explains any problem.
 * Repair and reset call WithGame, which starts a headless game, because recovery, migration and
 * new records come from the game's own controllers. A controller loads when its scene object
 * becomes active, so its template must be set before that, and reset keeps the object inactive to
 * avoid loading at all. Each subcommand resolves its folder first and stops with FileProblem if
 * that fails.
 */
using System.CommandLine;
using System.Text.Json;
using System.Text.Json.Serialization;
using StuntDrive.Content.Data;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;

namespace StuntDrive.Desktop.Commands;

/// <summary>
/// `stuntdrive save ...`: look at, check, repair or reset a player's save files, for players and support. Every
/// message says what was found and what was done, no more. Exit codes: 0 done (or all good), 2 a missing, damaged
/// or unopenable file (or bad usage), 1 the disk refused a write.
/// </summary>
public static class SaveCommands
{
    /// <summary>
    /// The order of the values matters: repair combines two results with Math.Max, so a file that
    /// cannot be opened (2) outranks a refused write (1), which outranks success (0).
    /// </summary>
    private const int Done = 0, DiskRefused = 1, FileProblem = 2;

    /// <summary>
    /// The serializer skips fields unless told otherwise, and it throws on NaN and infinity unless
    /// they may be written as named literals; a dump has to show both.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static Command Create()
    {
        var save = new Command("save", "Look at, check, repair or reset the save files.");
        save.Subcommands.Add(Dump());
        save.Subcommands.Add(Check());
        save.Subcommands.Add(Repair());
        save.Subcommands.Add(Reset());
        return save;
    }

    private static Option<string?> DataDir() => DataFolderOption.Create("Folder holding the save files (default: the user's data folder).");

    /// <summary>
    /// Returns null when the folder cannot be used, and callers then return FileProblem. Commands
    /// that change files pass forWriting as true.
    /// </summary>
    private static string? Folder(ParseResult r, Option<string?> dataDir, bool forWriting) =>
        DataFolderOption.Resolve(r, dataDir, r.InvocationConfiguration.Error, forWriting, "stuntdrive save");

    // The commands work on the disk, through the same store as the game.
    private static readonly FileStore Store = new();

    /// <summary>
    /// Folder and file name are joined as plain text, so the separator must already be part of one
    /// of them.
    /// </summary>
    private static RecordFile<PlayerDataSerializeable> GameFile(string folder) => new(Store, folder + SaveNames.GameFileName, PlayerDataController.Format);
    private static RecordFile<PromoDataSrialized> PromoFile(string folder) => new(Store, folder + SaveNames.PromoFileName, PromoDataController.Format);

    /// <summary>
    /// The vehicle and star lists must be present, so call this only with a record that passed its
    /// check; a missing environment list counts as 0.
    /// </summary>
    private static string Summary(PlayerDataSerializeable p) =>
        $"{p.CarsList!.Count} vehicles, {p.envioronmentList?.Count ?? 0} environments, {p.StarsList!.Count} stars";

    private static string Summary(PromoDataSrialized p) => $"{p.PromoListList!.Count} promotions";

    private static Command Dump()
    {
        var dataDir = DataDir();
        var promo = new Option<bool>("--promo") { Description = "Print the promotion file instead of the progress record." };
        var cmd = new Command("dump", "Print the progress record (or the promotion file) as JSON, with the file's member names.") { dataDir, promo };
        cmd.SetAction(r =>
        {
            var (stdout, stderr) = Writers(r);
            if (Folder(r, dataDir, forWriting: false) is not { } folder) return FileProblem;
            // The two files hold different record types, so the result is kept as object and
            // serialized below by its runtime type.
            object? record = r.GetValue(promo) ? Read(PromoFile(folder), Summary, stderr) : Read(GameFile(folder), Summary, stderr);
            if (record == null) return FileProblem;
            stdout.WriteLine(JsonSerializer.Serialize(record, record.GetType(), Json));
            return Done;
        });
        return cmd;
    }

    private static Command Check()
    {
        var dataDir = DataDir();
        var cmd = new Command("check", "Check that the save files can be read; change nothing.") { dataDir };
        cmd.SetAction(r =>
        {
            var (stdout, stderr) = Writers(r);
            if (Folder(r, dataDir, forWriting: false) is not { } folder) return FileProblem;
            var game = GameFile(folder);
            // A bad progress record does not end the check: the promotion file is still examined,
            // so one run reports on both, and the exit code is 0 only if neither has a problem.
            var record = Read(game, Summary, stderr);
            if (record != null) stdout.WriteLine($"OK: {game.Path} ({Summary(record)}).");
            // The promotion file is made at the first menu; with neither it nor its backup there, there is nothing to check.
            var promo = PromoFile(folder);
            bool promoOk = true;
            // A backup alone is enough to go on, because a missing main file beside an existing
            // backup is a state worth reporting.
            if (Store.Exists(promo.Path) || Store.Exists(promo.BackupPath))
            {
                var promoRecord = Read(promo, Summary, stderr);
                promoOk = promoRecord != null;
                if (promoOk) stdout.WriteLine($"OK: {promo.Path} ({Summary(promoRecord!)}).");
            }
            return record != null && promoOk ? Done : FileProblem;
        });
        return cmd;
    }

    private static Command Repair()
    {
        var dataDir = DataDir();
        var cmd = new Command("repair", "Load the progress record as the game does (recovery from the backup, migration) and write it back.") { dataDir };
        cmd.SetAction(r =>
        {
            var (stdout, stderr) = Writers(r);
            if (Folder(r, dataDir, forWriting: true) is not { } folder) return FileProblem;
            return WithGame(folder, stdout, stderr, templates =>
            {
                // Creating the controller already performs the load, including recovery and
                // migration; RepairOne then reports on it and saves.
                int code = RepairOne(NewController(templates), "record", stdout, stderr);
                var promo = PromoFile(folder);
                // A promotion file is not created by a repair if neither it nor its backup exists.
                if (Store.Exists(promo.Path) || Store.Exists(promo.BackupPath))
                    code = Math.Max(code, RepairOne(NewPromoController(templates), "promotion file", stdout, stderr));
                return code;
            });
        });
        return cmd;
    }

    /// <summary>Says what the game's load found and did with one file, writes the record back, and says whether that worked.</summary>
    private static int RepairOne<T>(SaveFileController<T> controller, string what, TextWriter stdout, TextWriter stderr) where T : class
    {
        var path = controller.FilePath;
        // Describes the load that ran when the controller was activated, so the controller passed
        // in must already be active.
        var load = controller.LastLoadReport;
        // Has to return before Save: a file that cannot be opened may still hold good data, and
        // writing would put a new record in its place.
        if (load.Outcome == SaveLoadOutcome.Unreadable)
        {
            stderr.WriteLine($"Nothing was repaired: the {what} {path} or its backup cannot be opened ({load.MainProblem ?? load.BackupProblem}). " +
                             "It is left as it is; fix its permissions and run the repair again.");
            return FileProblem;
        }
        bool saved = controller.Save();
        // Builds the first half of the message, which is shared by the success and failure lines.
        // The last arm covers both a recovery and a fresh start. With main file and backup both
        // damaged it reads "was damaged (...), kept as X; its backup was damaged too (...), kept
        // as Y".
        string found = load.Outcome switch
        {
            SaveLoadOutcome.Loaded => $"The {what} {path} loaded",
            SaveLoadOutcome.Missing => $"There was no {what} at {path}",
            _ => $"The {what} {path} " +
                 (load.MainProblem == RecordLoad.NoFile ? "was missing" : $"was damaged ({load.MainProblem}){Kept(load.SetAside, FileStore.BackupPath(path), main: true)}") +
                 (load.Outcome == SaveLoadOutcome.RecoveredFromBackup
                     ? $"; it was recovered from its backup {FileStore.BackupPath(path)}"
                     : load.BackupFound
                         ? $"; its backup was damaged too ({load.BackupProblem}){Kept(load.SetAside, FileStore.BackupPath(path), main: false)}"
                         : "; there was no backup"),
        };
        if (saved)
        {
            stdout.WriteLine(load.Outcome switch
            {
                SaveLoadOutcome.Loaded => $"{found}; it was brought up to date and written back.",
                SaveLoadOutcome.RecoveredFromBackup => $"{found} and written to {path}.",
                _ => $"{found}; a new {what} from the designer defaults was written to {path}.",
            });
            return Done;
        }
        // Looks at the disk again after the failed write, so the message tells what is there now
        // and not what was there at load time.
        var now = Store.Exists(path) ? $"the file at {path} is the one that was there before" : $"there is no file at {path} now";
        stderr.WriteLine($"{found}; writing it to {path} failed ({controller.LastSaveProblem}): {now}.");
        return DiskRefused;
    }

    // Where a damaged file went, or that it stayed (it could not be moved aside).
    private static string Kept(IReadOnlyList<string> setAside, string backupPath, bool main)
    {
        // Files set aside carry the name of their source plus a suffix. With the backup path
        // "a.bak", the name "a.bak.1" belongs to the backup and "a.1" to the main file. Comparing
        // the prefix test with main selects the first name of the wanted kind: main true takes the
        // one without the prefix, main false the one with it.
        var kept = setAside.FirstOrDefault(p => p.StartsWith(backupPath + ".", StringComparison.Ordinal) != main);
        return kept != null ? $", kept as {kept}" : ", left in place (it could not be moved aside)";
    }

    private static Command Reset()
    {
        var dataDir = DataDir();
        var cmd = new Command("reset", "Keep the current progress record aside and start a new one from the designer defaults.") { dataDir };
        cmd.SetAction(r =>
        {
            var (stdout, stderr) = Writers(r);
            if (Folder(r, dataDir, forWriting: true) is not { } folder) return FileProblem;
            var game = GameFile(folder);
            var path = game.Path;
            // Stops before a game is started or anything is moved, since a record that cannot be
            // opened cannot be judged or kept aside reliably.
            if (game.Read().FileStatus == FileReadStatus.Unreadable)
            {
                stderr.WriteLine($"Nothing was reset: the record {path} cannot be opened ({game.Read().Problem}); it is left as it is.");
                return FileProblem;
            }
            return WithGame(folder, stdout, stderr, templates =>
            {
                // Taken from a controller that was not activated, so making the defaults does not
                // load, migrate or move the record that is about to be kept aside.
                var fresh = NewControllerUnloaded(templates).NewRecord();
                // Passed in as a list instead of returned, so the names of files already moved are
                // still known when Reset throws halfway.
                var kept = new List<string>();
                try { game.Reset(fresh, kept); }
                catch (Exception e) when (FileStore.IsFileError(e))
                {
                    foreach (var k in kept) stdout.WriteLine(KeptLine(k, game.BackupPath));
                    // A failure can come before or after the new record was put in place, so the
                    // file is read back and compared with the fresh record to choose the message.
                    var inPlace = game.Read();
                    stderr.WriteLine($"The reset did not finish ({e.Message}). " + (inPlace.IsGood && SameRecord(inPlace.Record!, fresh)
                        ? $"The new record is in place at {path}."
                        : $"The previous record is still in place at {path}."));
                    return DiskRefused;
                }
                foreach (var k in kept) stdout.WriteLine(KeptLine(k, game.BackupPath));
                stdout.WriteLine($"A new record from the designer defaults was written to {path}.");
                return Done;
            });
        });
        return cmd;
    }

    /// <summary>
    /// Uses the same prefix rule as Kept: a name that starts with the backup path and a dot came
    /// from the backup, any other from the main record.
    /// </summary>
    private static string KeptLine(string kept, string backupPath) =>
        kept.StartsWith(backupPath + ".", StringComparison.Ordinal) ? $"The previous backup is kept as {kept}." : $"The previous record is kept as {kept}.";

    /// <summary>
    /// Compares the serialized bytes, which covers whatever the save format stores without listing
    /// the members here.
    /// </summary>
    private static bool SameRecord(PlayerDataSerializeable a, PlayerDataSerializeable b) =>
        SaveSerializer.Serialize(a).AsSpan().SequenceEqual(SaveSerializer.Serialize(b));

    private static (TextWriter stdout, TextWriter stderr) Writers(ParseResult r) =>
        (r.InvocationConfiguration.Output, r.InvocationConfiguration.Error);

    /// <summary>
    /// Reads and checks a save file; null (with a message) when it is not good, saying also what the game will do
    /// at its next start, which depends on the backup.
    /// </summary>
    private static T? Read<T>(RecordFile<T> file, Func<T, string> summary, TextWriter stderr) where T : class
    {
        // The cases go from good to unreadable to missing or damaged, and only the last two look
        // at the backup. The result is null even when the backup is good, so check reports a
        // problem although the game could recover.
        var read = file.Read();
        if (read.IsGood) return read.Record;
        if (read.FileStatus == FileReadStatus.Unreadable)
        {
            stderr.WriteLine($"The save file {file.Path} cannot be opened: {read.Problem}. The game leaves it as it is and does not save over it; fix its permissions.");
            return null;
        }
        string state = read.IsMissing ? $"No save file at {file.Path}" : $"The save file {file.Path} is damaged: {read.Problem}";
        // Without a backup, a missing file needs no forecast, while a damaged one does, because
        // the game will replace it.
        if (!Store.Exists(file.BackupPath))
        {
            stderr.WriteLine(read.IsMissing ? $"{state}." : $"{state}. There is no backup: the game will keep it aside and start a new record.");
            return null;
        }
        var backup = file.ReadBackup();
        // Three endings: a good backup is summarised and the repair command named, one that cannot
        // be opened is left alone, and a damaged one is kept aside together with the main file.
        stderr.WriteLine(backup.IsGood
            ? $"{state}. Its backup {file.BackupPath} is good ({summary(backup.Record!)}): the game recovers the record from it at its next start ('stuntdrive save repair' does it now)."
            : backup.FileStatus == FileReadStatus.Unreadable
                ? $"{state}. Its backup {file.BackupPath} cannot be opened: {backup.Problem}. The game leaves it as it is and does not save over it."
                : $"{state}. Its backup {file.BackupPath} is damaged too: {backup.Problem}. The game will keep both aside and start a new record.");
        return null;
    }

    /// <summary>Runs <paramref name="work"/> in a headless game on the data folder, then prints the game's log lines.</summary>
    private static int WithGame(string folder, TextWriter stdout, TextWriter stderr, Func<Templates, int> work)
    {
        // Loaded before the host is started, so unusable defaults end the command without touching
        // the save folder.
        DesignerDefaults.Document defaults;
        try { defaults = DesignerDefaults.Load(); }
        catch (InvalidDataException e)
        {
            stderr.WriteLine(e.Message);
            return DiskRefused;
        }
        // Exceptions are rethrown so that a failure inside the game reaches the command instead of
        // only being logged. Both log targets are off because the next line forwards the messages
        // itself, warnings and above to the error writer and the rest to the output.
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, LogToConsole = false, LogToFile = false }, rethrowExceptions: true);
        host.Runtime.Log.LineWritten += e => (e.Level >= LogLevel.Warning ? stderr : stdout).WriteLine(e.Message);
        try
        {
            // The templates are scene objects, so they are built while the host is alive, and the
            // work must finish before the host is disposed on return.
            return work(new Templates(DesignerDefaults.BuildPlayerDataTemplate(defaults), DesignerDefaults.BuildPromoDataTemplate(defaults)));
        }
        finally
        {
            // Both slots are static and would otherwise keep pointing at controllers of a disposed
            // host, also after an exception.
            PlayerDataController.Instance = null;
            PromoDataController.Instance = null;
        }
    }

    private sealed record Templates(SceneObject PlayerData, SceneObject PromoData);

    // Created as the menu scene creates them: the designer template set before the controller comes alive.
    private static PlayerDataController NewController(Templates t)
    {
        // Activation is the last step because it triggers the load, which may need the template
        // for a new record.
        var c = NewControllerUnloaded(t);
        c.SceneObject.SetActive(true);
        return c;
    }

    /// <summary>A progress controller with its defaults that has not loaded anything (its object is inactive).</summary>
    private static PlayerDataController NewControllerUnloaded(Templates t)
    {
        var o = new SceneObject(nameof(PlayerDataController));
        // Must come before AddComponent: on an active object the controller would come alive at
        // once, before its template is set on the line after.
        o.SetActive(false);
        var c = o.AddComponent<PlayerDataController>();
        c.defaultPlayerDataObject = t.PlayerData;
        return c;
    }

    private static PromoDataController NewPromoController(Templates t)
    {
        var o = new SceneObject(nameof(PromoDataController));
        // The same order as for the progress controller, but activated here directly, since only
        // repair uses it and it needs the loaded state.
        o.SetActive(false);
        var c = o.AddComponent<PromoDataController>();
        c.defaultPlayerDataObject = t.PromoData;
        o.SetActive(true);
        return c;
    }
}
