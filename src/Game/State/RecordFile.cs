using StuntDrive.Engine;
using StuntDrive.Engine.Services;

namespace StuntDrive.Game.State;

/// <summary>
/// One save file of the game with its backup: the load that never loses a damaged file and the save that a crash
/// cannot break, shared by every save controller. A file that cannot be read or decoded, or whose record is not
/// usable, is set aside (".damaged-TIME"), never deleted, and the backup is tried; so is a backup found without
/// its file (a recovery cut off before the recovered record was written). Every step writes a log line.
/// </summary>
public sealed class RecordFile<T> where T : class
{
    private readonly RecordFormat<T> format;

    public RecordFile(FileStore store, string path, RecordFormat<T> format)
    {
        Store = store;
        Path = path;
        this.format = format;
    }

    public FileStore Store { get; }
    public string Path { get; }
    public string BackupPath => FileStore.BackupPath(Path);

    /// <summary>Reads and checks the file without changing anything.</summary>
    public RecordRead<T> Read() => Read(Path);

    /// <summary>
    /// Loads the record with recovery and hands it to <paramref name="loaded"/>; with no file at all, or nothing
    /// usable left, calls <paramref name="buildNew"/> instead (after <paramref name="startingOverLine"/> when
    /// files were damaged). A record recovered from the backup is written back at once.
    /// </summary>
    public SaveLoadOutcome Load(Action<T> loaded, Action buildNew, string startingOverLine)
    {
        if (!Store.Exists(Path) && !Store.Exists(BackupPath))
        {
            buildNew();
            return SaveLoadOutcome.Missing;
        }
        Log.Info("Path " + Path);
        var outcome = Recover(out var record);
        if (record == null)
        {
            Log.Warning(startingOverLine);
            buildNew();
            return outcome;
        }
        loaded(record);
        // The damaged file was moved aside: write the recovered record at once so it is not lost at the next start.
        if (outcome == SaveLoadOutcome.RecoveredFromBackup) Save(record);
        return outcome;
    }

    /// <summary>Writes the whole record, keeping the file in place as the backup when it is usable; false (with a log line) when the disk refused.</summary>
    public bool Save(T record)
    {
        try
        {
            Store.Replace(Path, format.Encode(record), keepAsBackup: IsUsable);
            return true;
        }
        catch (Exception e) when (FileStore.IsFileError(e))
        {
            Log.Error($"Saving '{Path}' failed ({e.Message}); the previous file is kept.");
            return false;
        }
    }

    private SaveLoadOutcome Recover(out T? record)
    {
        var main = Read(Path);
        record = main.Record;
        if (main.IsGood) return SaveLoadOutcome.Loaded;
        bool mainDamaged = !main.IsMissing;
        if (mainDamaged)
        {
            var aside = TrySetAside(Path);
            Log.Warning(aside != null
                ? $"Save file '{Path}' is damaged ({main.Reason}); kept as '{aside}'."
                : $"Save file '{Path}' is damaged ({main.Reason}) and could not be moved aside; it is left as it is.");
            if (!Store.Exists(BackupPath))
            {
                Log.Warning($"No backup '{BackupPath}' to recover from.");
                return SaveLoadOutcome.Unrecoverable;
            }
        }
        else
        {
            // Only a recovery cut off after the damaged file was moved aside leaves a backup without its file:
            // the backup is the latest good record then, not a first run.
            Log.Warning($"Save file '{Path}' is missing but its backup is there.");
        }

        Log.Info($"Trying the backup '{BackupPath}'.");
        var backup = Read(BackupPath);
        record = backup.Record;
        if (backup.IsGood)
        {
            Log.Info($"Recovered the record from the backup '{BackupPath}'.");
            return SaveLoadOutcome.RecoveredFromBackup;
        }
        var backupAside = TrySetAside(BackupPath);
        Log.Warning($"The backup '{BackupPath}' is damaged{(mainDamaged ? " too" : "")} ({backup.Reason}); kept as '{backupAside ?? BackupPath}'.");
        return SaveLoadOutcome.Unrecoverable;
    }

    private RecordRead<T> Read(string path)
    {
        var file = Store.Read(path);
        if (!file.IsRead) return new RecordRead<T>(null, file.Status, file.Problem);
        var record = Decode(file.Bytes, out var problem);
        return new RecordRead<T>(record, file.Status, problem);
    }

    private T? Decode(byte[] bytes, out string problem)
    {
        try
        {
            var record = format.Decode(bytes);
            problem = format.Problem(record) ?? "";
            return problem.Length == 0 ? record : null;
        }
        catch (SaveDataException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private bool IsUsable(byte[] bytes) => Decode(bytes, out _) != null;

    private string? TrySetAside(string path)
    {
        try { return Store.SetAside(path); }
        catch (Exception e) when (FileStore.IsFileError(e))
        {
            Log.Warning($"'{path}' could not be moved aside: {e.Message}");
            return null;
        }
    }
}
