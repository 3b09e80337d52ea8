/*
 * Backs the save code's file operations with real files, one thin call each, and keeps no state,
 * so one shared Instance is enough.
 */
namespace StuntDrive.Game.State;

/// <summary>The real file system.</summary>
public sealed class DiskSaveFileSystem : ISaveFileSystem
{
    public static readonly DiskSaveFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    public Stream Create(string path)
    {
        // GetFullPath comes first so that a bare file name also gets a parent folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    public void FlushToDisk(Stream stream)
    {
        // A plain Flush would leave data in the operating system's buffers.
        if (stream is FileStream fs) fs.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public void Move(string source, string target) => File.Move(source, target, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}
