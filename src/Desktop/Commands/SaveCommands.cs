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
/// `stuntdrive save ...`: look at, check, repair or reset a player's save files, for players and support.
/// Exit codes: 0 done, 2 missing or damaged file (or bad usage), 1 the disk refused a write.
/// </summary>
public static class SaveCommands
{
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

    private static Option<string?> DataDir() => new("--data-dir") { Description = "Folder holding the save files (default: the user's data folder)." };

    private static string Folder(ParseResult r, Option<string?> dataDir) => AppDataFolder.Resolve(r.GetValue(dataDir));

    // The commands work on the disk, through the same store as the game.
    private static readonly FileStore Store = new();

    private static RecordFile<PlayerDataSerializeable> GameFile(string folder) => new(Store, folder + SaveNames.GameFileName, PlayerDataController.Format);
    private static RecordFile<PromoDataSrialized> PromoFile(string folder) => new(Store, folder + SaveNames.PromoFileName, PromoDataController.Format);

    private static Command Dump()
    {
        var dataDir = DataDir();
        var promo = new Option<bool>("--promo") { Description = "Print the promotion file instead of the progress record." };
        var cmd = new Command("dump", "Print the progress record (or the promotion file) as JSON, with the file's member names.") { dataDir, promo };
        cmd.SetAction(r =>
        {
            var (stdout, stderr) = Writers(r);
            var folder = Folder(r, dataDir);
            object? record = r.GetValue(promo) ? Read(PromoFile(folder), stderr) : Read(GameFile(folder), stderr);
            if (record == null) return 2;
            stdout.WriteLine(JsonSerializer.Serialize(record, record.GetType(), Json));
            return 0;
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
            var folder = Folder(r, dataDir);
            var game = GameFile(folder);
            var record = Read(game, stderr);
            if (record != null)
                stdout.WriteLine($"OK: {game.Path} ({record.CarsList!.Count} vehicles, {record.envioronmentList?.Count ?? 0} environments, {record.StarsList!.Count} stars).");
            var promo = PromoFile(folder);
            bool promoOk = true;
            if (Store.Exists(promo.Path))
            {
                var promoRecord = Read(promo, stderr);
                promoOk = promoRecord != null;
                if (promoOk) stdout.WriteLine($"OK: {promo.Path} ({promoRecord!.PromoListList!.Count} promotions).");
            }
            return record != null && promoOk ? 0 : 2;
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
            var folder = Folder(r, dataDir);
            return WithGame(folder, stdout, stderr, templates =>
            {
                var controller = NewController(templates);
                bool saved = controller.Save();
                bool promoSaved = true;
                if (Store.Exists(PromoFile(folder).Path)) promoSaved = NewPromoController(templates).Save();
                stdout.WriteLine(controller.LastLoad switch
                {
                    SaveLoadOutcome.Loaded => $"The record loaded; it was brought up to date and written back to {controller.FilePath}.",
                    SaveLoadOutcome.RecoveredFromBackup => $"The record was damaged; it was recovered from its backup and written to {controller.FilePath}.",
                    SaveLoadOutcome.Unrecoverable => $"The record and its backup were damaged (kept aside); a new record was written to {controller.FilePath}.",
                    _ => $"There was no record; a new one was written to {controller.FilePath}.",
                });
                if (saved && promoSaved) return 0;
                stderr.WriteLine("The repaired record could not be written; see the lines above.");
                return 1;
            });
        });
        return cmd;
    }

    private static Command Reset()
    {
        var dataDir = DataDir();
        var cmd = new Command("reset", "Keep the current progress record aside and start a new one from the designer defaults.") { dataDir };
        cmd.SetAction(r =>
        {
            var (stdout, stderr) = Writers(r);
            var folder = Folder(r, dataDir);
            var game = GameFile(folder);
            var path = game.Path;
            return WithGame(folder, stdout, stderr, templates =>
            {
                // The backup goes aside too: left in place, a recovery would bring the old progress back.
                foreach (var old in new[] { path, game.BackupPath })
                {
                    if (!Store.Exists(old)) continue;
                    try { stdout.WriteLine($"The previous record is kept as {Store.SetAside(old, "reset")}."); }
                    catch (Exception e) when (FileStore.IsFileError(e))
                    {
                        stderr.WriteLine($"The current record {old} could not be moved aside: {e.Message}");
                        return 1;
                    }
                }
                var controller = NewController(templates);
                if (controller.LastLoad != SaveLoadOutcome.Missing || !Store.Exists(path))
                {
                    stderr.WriteLine($"A new record could not be written to {path}.");
                    return 1;
                }
                stdout.WriteLine($"A new record from the designer defaults was written to {path}.");
                return 0;
            });
        });
        return cmd;
    }

    private static (TextWriter stdout, TextWriter stderr) Writers(ParseResult r) =>
        (r.InvocationConfiguration.Output, r.InvocationConfiguration.Error);

    /// <summary>Reads and checks a save file; null (with a message) when it is missing or damaged.</summary>
    private static T? Read<T>(RecordFile<T> file, TextWriter stderr) where T : class
    {
        var read = file.Read();
        if (read.IsGood) return read.Record;
        stderr.WriteLine(read.FileStatus switch
        {
            FileReadStatus.Missing => $"No save file at {file.Path}.",
            FileReadStatus.Unreadable => $"The save file {file.Path} cannot be opened: {read.Problem}.",
            _ => $"The save file {file.Path} is damaged: {read.Problem}.",
        });
        return null;
    }

    /// <summary>Runs <paramref name="work"/> in a headless game on the data folder, then prints the game's log lines.</summary>
    private static int WithGame(string folder, TextWriter stdout, TextWriter stderr, Func<Templates, int> work)
    {
        DesignerDefaults.Document defaults;
        try { defaults = DesignerDefaults.Load(); }
        catch (InvalidDataException e)
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, LogToConsole = false, LogToFile = false }, rethrowExceptions: true);
        host.Runtime.Log.LineWritten += e => (e.Level >= LogLevel.Warning ? stderr : stdout).WriteLine(e.Message);
        try
        {
            return work(new Templates(DesignerDefaults.BuildPlayerDataTemplate(defaults), DesignerDefaults.BuildPromoDataTemplate(defaults)));
        }
        finally
        {
            PlayerDataController.Instance = null;
            PromoDataController.Instance = null;
        }
    }

    private sealed record Templates(SceneObject PlayerData, SceneObject PromoData);

    // Created as the menu scene creates them: the designer template set before the controller comes alive.
    private static PlayerDataController NewController(Templates t)
    {
        var o = new SceneObject(nameof(PlayerDataController));
        o.SetActive(false);
        var c = o.AddComponent<PlayerDataController>();
        c.defaultPlayerDataObject = t.PlayerData;
        o.SetActive(true);
        return c;
    }

    private static PromoDataController NewPromoController(Templates t)
    {
        var o = new SceneObject(nameof(PromoDataController));
        o.SetActive(false);
        var c = o.AddComponent<PromoDataController>();
        c.defaultPlayerDataObject = t.PromoData;
        o.SetActive(true);
        return c;
    }
}
