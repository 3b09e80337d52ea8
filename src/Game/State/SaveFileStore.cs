using StuntDrive.Engine;

namespace StuntDrive.Game.State;

/// <summary>What loading a save file came to.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No file: the normal first run.</summary>
    Missing,
    Loaded,
    /// <summary>The file was damaged and set aside; its backup was good.</summary>
    RecoveredFromBackup,
    /// <summary>The file (and any backup) was damaged and set aside; nothing usable is left.</summary>
    Unrecoverable,
}

/// <summary>
/// Whole-file saves that a crash cannot break, and loads that never lose a damaged file. A save copies the
/// current file to the backup, writes the new stream to a temporary file in the same folder, flushes it to the
/// disk and renames it over the old file: at every moment the file is either the old or the new record. A file
/// that cannot be read is renamed aside (".damaged-TIME"), never deleted, and the backup is tried; so is a backup
/// found without its file (a recovery cut off before the recovered record was written).
/// </summary>
public sealed class SaveFileStore
{
    public SaveFileStore(ISaveFileSystem? fileSystem = null) => FileSystem = fileSystem ?? DiskSaveFileSystem.Instance;

    public ISaveFileSystem FileSystem { get; }

    public static string BackupPath(string path) => path + ".bak";
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>Writes the bytes as the new content of <paramref name="path"/>; false (with a log line) when it failed.</summary>
    public bool Save(string path, byte[] bytes)
    {
        var fs = FileSystem;
        string tmp = TemporaryPath(path), backup = BackupPath(path), backupTmp = TemporaryPath(backup);
        try
        {
            if (fs.Exists(path))
            {
                using (var from = fs.OpenRead(path))
                using (var to = fs.Create(backupTmp))
                {
                    from.CopyTo(to);
                    fs.FlushToDisk(to);
                }
                fs.Move(backupTmp, backup);
            }
            using (var s = fs.Create(tmp))
            {
                s.Write(bytes, 0, bytes.Length);
                fs.FlushToDisk(s);
            }
            fs.Move(tmp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Saving '{path}' failed ({e.Message}); the previous file is kept.");
            TryDelete(tmp);
            TryDelete(backupTmp);
            return false;
        }
    }

    /// <summary>
    /// Loads <paramref name="path"/>; a file that cannot be read or decoded, or that <paramref name="validate"/>
    /// rejects (it returns the reason), is set aside and the backup is tried. Each step writes a log line.
    /// </summary>
    public SaveLoadOutcome Load<T>(string path, Func<byte[], T> decode, Func<T, string?> validate, out T? record) where T : class
    {
        record = null;
        var backup = BackupPath(path);
        bool mainDamaged = false;
        if (FileSystem.Exists(path))
        {
            if (TryRead(path, decode, validate, out record, out var reason)) return SaveLoadOutcome.Loaded;
            mainDamaged = true;
            var aside = SetAside(path);
            Log.Warning(aside != null
                ? $"Save file '{path}' is damaged ({reason}); kept as '{aside}'."
                : $"Save file '{path}' is damaged ({reason}) and could not be moved aside; it is left as it is.");
            if (!FileSystem.Exists(backup))
            {
                Log.Warning($"No backup '{backup}' to recover from.");
                return SaveLoadOutcome.Unrecoverable;
            }
        }
        else
        {
            if (!FileSystem.Exists(backup)) return SaveLoadOutcome.Missing;
            // Only a recovery cut off after the damaged file was moved aside leaves a backup without its file:
            // the backup is the latest good record then, not a first run.
            Log.Warning($"Save file '{path}' is missing but its backup is there.");
        }

        Log.Info($"Trying the backup '{backup}'.");
        if (TryRead(backup, decode, validate, out record, out var backupReason))
        {
            Log.Info($"Recovered the record from the backup '{backup}'.");
            return SaveLoadOutcome.RecoveredFromBackup;
        }
        var backupAside = SetAside(backup);
        Log.Warning($"The backup '{backup}' is damaged{(mainDamaged ? " too" : "")} ({backupReason}); kept as '{backupAside ?? backup}'.");
        return SaveLoadOutcome.Unrecoverable;
    }

    /// <summary>Whether a load of <paramref name="path"/> has anything to read: the file or its backup.</summary>
    public bool HasFileOrBackup(string path) => FileSystem.Exists(path) || FileSystem.Exists(BackupPath(path));

    private bool TryRead<T>(string path, Func<byte[], T> decode, Func<T, string?> validate, out T? record, out string reason) where T : class
    {
        record = null;
        try
        {
            byte[] bytes;
            using (var s = FileSystem.OpenRead(path)) bytes = SaveSerializer.ReadAll(s);
            var r = decode(bytes);
            var problem = validate(r);
            if (problem != null)
            {
                reason = problem;
                return false;
            }
            record = r;
            reason = "";
            return true;
        }
        catch (SaveDataException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it cannot be opened: {e.Message}";
        }
        return false;
    }

    /// <summary>Renames a damaged file to "NAME.damaged-TIME" beside it; returns the new path, or null when that failed.</summary>
    public string? SetAside(string path, string reason = "damaged")
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var target = $"{path}.{reason}-{stamp}";
            for (int i = 1; FileSystem.Exists(target); i++) target = $"{path}.{reason}-{stamp}-{i}";
            FileSystem.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"'{path}' could not be moved aside: {e.Message}");
            return null;
        }
    }

    private void TryDelete(string path)
    {
        try { if (FileSystem.Exists(path)) FileSystem.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
