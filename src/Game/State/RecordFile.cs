using StuntDrive.Engine;
using StuntDrive.Engine.Services;

namespace StuntDrive.Game.State;

/// <summary>
/// One save file of the game with its backup: the load that never loses a damaged file and the save that a crash
/// cannot break, shared by every save controller. A file that does not decode, or whose record is not usable, is
/// set aside (".damaged-TIME"), never deleted, and the backup is tried; so is a backup found without its file (a
/// recovery cut off before the recovered record was written). A file that is there but cannot be opened is not
/// damage: it is left as it is and nothing is written over it. Every step writes a log line.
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

    /// <summary>Reads and checks the backup without changing anything.</summary>
    public RecordRead<T> ReadBackup() => Read(BackupPath);

    /// <summary>
    /// Loads the record with recovery and hands it to <paramref name="loaded"/>; with no file at all, or nothing
    /// usable left, calls <paramref name="buildNew"/> instead (after <paramref name="startingOverLine"/> when
    /// files were damaged). <paramref name="decided"/> hears the outcome before either is called. A record
    /// recovered from the backup is written back at once.
    /// </summary>
    public RecordLoad Load(Action<T> loaded, Action buildNew, string startingOverLine, Action<SaveLoadOutcome>? decided = null)
    {
        if (!Store.Exists(Path) && !Store.Exists(BackupPath))
        {
            decided?.Invoke(SaveLoadOutcome.Missing);
            buildNew();
            return new RecordLoad(SaveLoadOutcome.Missing);
        }
        Log.Info("Path " + Path);
        var report = Recover(out var record);
        decided?.Invoke(report.Outcome);
        if (record == null)
        {
            Log.Warning(report.Outcome == SaveLoadOutcome.Unreadable
                ? "Starting from a new record for this run only; nothing is saved over the files that cannot be opened."
                : startingOverLine);
            buildNew();
            return report;
        }
        loaded(record);
        // The damaged file was moved aside: write the recovered record at once so it is not lost at the next start.
        if (report.Outcome == SaveLoadOutcome.RecoveredFromBackup)
            report = report with { WrittenBack = TrySave(record, out var problem), WriteProblem = problem };
        return report;
    }

    /// <summary>Writes the whole record, keeping the file in place as the backup when it is usable; false (with a log line) when the disk refused.</summary>
    public bool Save(T record) => TrySave(record, out _);

    /// <summary>As <see cref="Save"/>, with the reason when the disk refused.</summary>
    public bool TrySave(T record, out string? problem)
    {
        try
        {
            Store.Replace(Path, format.Encode(record), keepAsBackup: IsUsable);
            problem = null;
            return true;
        }
        catch (Exception e) when (FileStore.IsFileError(e))
        {
            problem = e.Message;
            Log.Error($"Saving '{Path}' failed ({e.Message}); the previous file is kept.");
            return false;
        }
    }

    /// <summary>
    /// Makes <paramref name="fresh"/> the record and keeps the previous file and its backup aside as
    /// "NAME.REASON-TIME" (the backup too: left in place, a recovery would bring the old progress back). The file in
    /// place is copied aside and stays until the fresh one replaces it in one step, so a cut at any point leaves a
    /// good record. Each path kept aside is added to <paramref name="kept"/> as soon as it is. Throws
    /// <see cref="IOException"/> when the file in place cannot be opened (nothing is changed then) or the disk
    /// refused a step (the file in place is still the previous record).
    /// </summary>
    public void Reset(T fresh, List<string> kept, string reason = "reset")
    {
        var current = Store.Read(Path);
        switch (current.Status)
        {
            case FileReadStatus.Unreadable:
                throw new IOException($"the file '{Path}' cannot be opened ({current.Problem}); it is left as it is");
            case FileReadStatus.Read:
                kept.Add(Store.CopyAside(Path, current.Bytes, reason));
                break;
            case FileReadStatus.NotRegular or FileReadStatus.TooLarge:
                // Not a record at all (a folder, a FIFO, something huge): moved aside whole.
                kept.Add(Store.SetAside(Path, reason));
                break;
        }
        if (Store.Exists(BackupPath)) kept.Add(Store.SetAside(BackupPath, reason));
        Store.Replace(Path, format.Encode(fresh));
    }

    private RecordLoad Recover(out T? record)
    {
        var main = Read(Path);
        record = main.Record;
        if (main.IsGood) return new RecordLoad(SaveLoadOutcome.Loaded) { BackupFound = Store.Exists(BackupPath) };
        if (main.FileStatus == FileReadStatus.Unreadable)
        {
            Log.Error($"Save file '{Path}' cannot be opened ({main.Problem}); it is left as it is and nothing is saved over it in this run.");
            // Nothing is moved or written; the backup, when good, is only read so the run has the player's progress.
            bool backupThere = Store.Exists(BackupPath);
            var fallback = backupThere ? Read(BackupPath) : (RecordRead<T>?)null;
            record = fallback?.Record;
            if (record != null) Log.Warning($"Playing on the backup '{BackupPath}' for this run.");
            return new RecordLoad(SaveLoadOutcome.Unreadable)
            {
                MainProblem = main.Reason,
                BackupFound = backupThere,
                BackupProblem = fallback is { IsGood: false } bad ? bad.Reason : null,
            };
        }

        var setAside = new List<string>();
        bool mainDamaged = !main.IsMissing;
        if (mainDamaged)
        {
            var aside = TrySetAside(Path);
            if (aside != null) setAside.Add(aside);
            Log.Warning(aside != null
                ? $"Save file '{Path}' is damaged ({main.Reason}); kept as '{aside}'."
                : $"Save file '{Path}' is damaged ({main.Reason}) and could not be moved aside; it is left as it is.");
            if (!Store.Exists(BackupPath))
            {
                Log.Warning($"No backup '{BackupPath}' to recover from.");
                return new RecordLoad(SaveLoadOutcome.Unrecoverable) { MainProblem = main.Reason, SetAside = setAside };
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
        var report = new RecordLoad(SaveLoadOutcome.RecoveredFromBackup)
        {
            MainProblem = mainDamaged ? main.Reason : RecordLoad.NoFile,
            BackupFound = true,
            SetAside = setAside,
        };
        if (backup.IsGood)
        {
            Log.Info($"Recovered the record from the backup '{BackupPath}'.");
            return report;
        }
        if (backup.FileStatus == FileReadStatus.Unreadable)
        {
            // The backup may be the only good record left: it is not set aside, and nothing may replace it.
            Log.Error($"The backup '{BackupPath}' cannot be opened ({backup.Problem}); it is left as it is and nothing is saved over it in this run.");
            return report with { Outcome = SaveLoadOutcome.Unreadable, BackupProblem = backup.Reason };
        }
        var backupAside = TrySetAside(BackupPath);
        if (backupAside != null) setAside.Add(backupAside);
        Log.Warning($"The backup '{BackupPath}' is damaged{(mainDamaged ? " too" : "")} ({backup.Reason}); kept as '{backupAside ?? BackupPath}'.");
        return report with { Outcome = SaveLoadOutcome.Unrecoverable, BackupProblem = backup.Reason };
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

/// <summary>What loading a save file found and did: the outcome, and for the support commands the details.</summary>
public sealed record RecordLoad(SaveLoadOutcome Outcome)
{
    /// <summary>The <see cref="MainProblem"/> of a file that was missing while its backup was there.</summary>
    public const string NoFile = "there is no file";

    /// <summary>Why the file itself was not used; null when it loaded or there was none at all.</summary>
    public string? MainProblem { get; init; }

    /// <summary>Whether a backup was there when the load began.</summary>
    public bool BackupFound { get; init; }

    /// <summary>Why the backup was not used, when it was needed and could not be.</summary>
    public string? BackupProblem { get; init; }

    /// <summary>The damaged files moved aside, with their new names.</summary>
    public IReadOnlyList<string> SetAside { get; init; } = Array.Empty<string>();

    /// <summary>After a recovery from the backup: whether the recovered record was written back (null otherwise).</summary>
    public bool? WrittenBack { get; init; }
    public string? WriteProblem { get; init; }
}
