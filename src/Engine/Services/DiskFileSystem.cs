namespace StuntDrive.Engine.Services;

/// <summary>The real file system.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public FileEntry Stat(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxFiles.TryStat(path, out var entry)) return entry;
        // Elsewhere .NET tells folders from files (links followed) but not a FIFO from a file.
        if (Directory.Exists(path)) return new FileEntry(FileKind.Directory);
        var info = new FileInfo(path);
        if (!info.Exists) return new FileEntry(FileKind.Missing);
        if (info.LinkTarget == null) return new FileEntry(FileKind.Regular, info.Length);
        return info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo { Exists: true } target
            ? new FileEntry(FileKind.Regular, target.Length)
            : new FileEntry(FileKind.Missing);
    }

    // Unbuffered: the store reads whole files into arrays of their size.
    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);

    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void FlushFile(Stream file)
    {
        if (file is FileStream fs) fs.Flush(flushToDisk: true);
        else file.Flush();
    }

    public void Move(string source, string target)
    {
        // A folder set aside is renamed like a file.
        if (Directory.Exists(source)) Directory.Move(source, target);
        else File.Move(source, target, overwrite: true);
    }

    public void FlushDirectory(string directory)
    {
        // Windows keeps no folder to flush: a rename there is committed by the file system's own journal.
        if (OperatingSystem.IsLinux()) LinuxFiles.FlushDirectory(directory);
    }

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
