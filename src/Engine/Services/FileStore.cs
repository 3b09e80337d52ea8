using System.Globalization;

namespace StuntDrive.Engine.Services;

/// <summary>How reading a file through the store went.</summary>
public enum FileReadStatus
{
    Read,
    Missing,
    /// <summary>A folder, FIFO, device or socket is at the path; it was not opened.</summary>
    NotRegular,
    /// <summary>Larger than the store's cap; not read.</summary>
    TooLarge,
    /// <summary>There, but it could not be opened or read (permissions, a failing disk).</summary>
    Unreadable,
}

/// <summary>The bytes of a file, or why there are none (<see cref="Problem"/> says it in words).</summary>
public readonly record struct FileReadResult(FileReadStatus Status, byte[] Bytes, string Problem)
{
    public bool IsRead => Status == FileReadStatus.Read;
}

/// <summary>
/// Every file the game keeps (settings, save files) is read and written here. A write never leaves half a file:
/// the new content goes to a temporary file beside the target, is flushed to the disk and renamed over the old
/// one, then the folder is flushed so that the rename survives a power cut too. When asked, the file in place is
/// kept as the backup first, the same way. A file that must go is renamed aside with a time stamp, never deleted.
/// Only regular files are opened (a FIFO would block the game), and none larger than the cap is read.
/// </summary>
public sealed class FileStore
{
    /// <summary>Three orders of magnitude above any file the game writes; anything larger is damage.</summary>
    public const int DefaultMaxFileBytes = 4 * 1024 * 1024;

    private readonly Func<DateTime> utcNow;

    public FileStore(IFileSystem? fileSystem = null, long maxFileBytes = DefaultMaxFileBytes, Func<DateTime>? utcNow = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxFileBytes);
        FileSystem = fileSystem ?? DiskFileSystem.Instance;
        MaxFileBytes = maxFileBytes;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public IFileSystem FileSystem { get; }
    public long MaxFileBytes { get; }

    public static string BackupPath(string path) => path + ".bak";
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>The failures a file operation reports; anything else is a fault in the code, not in the disk.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    /// <summary>Whether anything is at the path; true when the file system cannot tell (a read will say why).</summary>
    public bool Exists(string path)
    {
        try { return FileSystem.Stat(path).Kind != FileKind.Missing; }
        catch (Exception e) when (IsFileError(e)) { return true; }
    }

    /// <summary>Reads a whole regular file of at most <see cref="MaxFileBytes"/>; never throws for what is on the disk.</summary>
    public FileReadResult Read(string path)
    {
        try
        {
            var entry = FileSystem.Stat(path);
            switch (entry.Kind)
            {
                case FileKind.Missing: return new(FileReadStatus.Missing, Array.Empty<byte>(), "there is no file");
                case FileKind.Directory: return new(FileReadStatus.NotRegular, Array.Empty<byte>(), "it is a folder, not a file");
                case FileKind.Special: return new(FileReadStatus.NotRegular, Array.Empty<byte>(), "it is not a regular file (a FIFO, device or socket)");
            }
            if (entry.Length > MaxFileBytes) return TooLarge(entry.Length.ToString(CultureInfo.InvariantCulture));
            using var s = FileSystem.OpenRead(path);
            return new(FileReadStatus.Read, ReadAll(s, MaxFileBytes), "");
        }
        catch (FileTooLargeException) { return TooLarge("more"); }
        catch (Exception e) when (IsFileError(e)) { return new(FileReadStatus.Unreadable, Array.Empty<byte>(), e.Message); }
    }

    private FileReadResult TooLarge(string found) =>
        new(FileReadStatus.TooLarge, Array.Empty<byte>(), $"expected a file of at most {MaxFileBytes} bytes, found {found}");

    /// <summary>The rest of a stream, refusing more than <paramref name="maxBytes"/> (a file may grow while it is read).</summary>
    public static byte[] ReadAll(Stream stream, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var copy = new MemoryStream();
        if (stream.CanSeek)
        {
            // The usual case: a file of known length read into one array of its size.
            long left = stream.Length - stream.Position;
            if (left > maxBytes) throw new FileTooLargeException(maxBytes);
            var exact = new byte[left];
            int got = 0, n;
            while (got < exact.Length && (n = stream.Read(exact, got, exact.Length - got)) > 0) got += n;
            if (got < exact.Length) return exact.AsSpan(0, got).ToArray();
            var probe = new byte[1];
            if (stream.Read(probe, 0, 1) == 0) return exact;
            copy.Write(exact);
            copy.Write(probe);
        }
        var chunk = new byte[16 * 1024];
        int read;
        while (copy.Length <= maxBytes && (read = stream.Read(chunk, 0, chunk.Length)) > 0) copy.Write(chunk, 0, read);
        if (copy.Length > maxBytes) throw new FileTooLargeException(maxBytes);
        return copy.ToArray();
    }

    /// <summary>
    /// Makes <paramref name="bytes"/> the content of <paramref name="path"/> in one step. With
    /// <paramref name="keepAsBackup"/> the file in place first becomes the backup (<see cref="BackupPath"/>), but only
    /// when the predicate accepts its content: a backup is never replaced by a file that could not be used. A file in
    /// place that cannot be read fails the write, so it is not lost unseen. Throws what the file system threw
    /// (<see cref="IsFileError"/>); the temporary files are removed then and the old file stays.
    /// </summary>
    public void Replace(string path, ReadOnlySpan<byte> bytes, Func<byte[], bool>? keepAsBackup = null)
    {
        var directory = DirectoryOf(path);
        string tmp = TemporaryPath(path), backup = BackupPath(path), backupTmp = TemporaryPath(backup);
        try
        {
            FileSystem.CreateDirectory(directory);
            if (keepAsBackup != null)
            {
                var current = Read(path);
                if (current.Status == FileReadStatus.Unreadable)
                    throw new IOException($"the file in place cannot be read to keep it as the backup: {current.Problem}");
                if (current.IsRead && keepAsBackup(current.Bytes)) WriteAndRename(backupTmp, current.Bytes, backup, directory);
            }
            WriteAndRename(tmp, bytes, path, directory);
        }
        catch (Exception e) when (IsFileError(e))
        {
            TryDelete(tmp);
            TryDelete(backupTmp);
            throw;
        }
    }

    // Data first, then the name, then the folder: after a power cut the target holds the old or the new content.
    private void WriteAndRename(string tmp, ReadOnlySpan<byte> bytes, string target, string directory)
    {
        using (var s = FileSystem.Create(tmp))
        {
            s.Write(bytes);
            FileSystem.FlushFile(s);
        }
        FileSystem.Move(tmp, target);
        FileSystem.FlushDirectory(directory);
    }

    /// <summary>
    /// Renames the file to "NAME.REASON-YYYYMMDD-HHMMSS" (UTC) beside it, adding "-N" when that name is taken, and
    /// returns the new path. Throws what the file system threw; the file then stays where it is.
    /// </summary>
    public string SetAside(string path, string reason = "damaged")
    {
        var target = AsideName(path, reason);
        FileSystem.Move(path, target);
        FileSystem.FlushDirectory(DirectoryOf(path));
        return target;
    }

    /// <summary>
    /// Keeps a copy of <paramref name="bytes"/> (the content of <paramref name="path"/>, read by the caller) under
    /// the name <see cref="SetAside"/> would give it, written the way <see cref="Replace"/> writes; the file itself
    /// stays in place. Returns the copy's path; throws what the file system threw (no copy is left then).
    /// </summary>
    public string CopyAside(string path, ReadOnlySpan<byte> bytes, string reason)
    {
        var target = AsideName(path, reason);
        var tmp = TemporaryPath(target);
        try { WriteAndRename(tmp, bytes, target, DirectoryOf(path)); }
        catch (Exception e) when (IsFileError(e))
        {
            TryDelete(tmp);
            throw;
        }
        return target;
    }

    private string AsideName(string path, string reason)
    {
        var stamp = utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.{reason}-{stamp}";
        for (int i = 1; FileSystem.Stat(target).Kind != FileKind.Missing; i++) target = $"{path}.{reason}-{stamp}-{i}";
        return target;
    }

    private static string DirectoryOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path)) ?? Path.GetPathRoot(Path.GetFullPath(path))!;

    private void TryDelete(string path)
    {
        try { FileSystem.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { }
    }
}

/// <summary>A file larger than the store reads.</summary>
public sealed class FileTooLargeException(long maxBytes) : IOException($"expected at most {maxBytes} bytes, found more")
{
    public long MaxBytes { get; } = maxBytes;
}
