namespace StuntDrive.Engine.Services;

/// <summary>What a path names, as far as the file store cares.</summary>
public enum FileKind
{
    Missing,
    /// <summary>A regular file (or a link to one): the only kind the store opens.</summary>
    Regular,
    Directory,
    /// <summary>A FIFO, device or socket (or a link to one): opening it could block the game or read forever.</summary>
    Special,
}

/// <summary>The kind of a path and, for a regular file, its length in bytes.</summary>
public readonly record struct FileEntry(FileKind Kind, long Length = 0);

/// <summary>
/// The few operations the file store is built from. Flushing is explicit so that the store decides the order in
/// which data and renames reach the disk; tests put in a file system held in memory, or one that fails on cue.
/// </summary>
public interface IFileSystem
{
    /// <summary>What is at the path, following links, without opening it. Throws only when it cannot tell.</summary>
    FileEntry Stat(string path);

    Stream OpenRead(string path);

    /// <summary>Creates or truncates the file for writing; its folder must exist.</summary>
    Stream Create(string path);

    /// <summary>Pushes what was written to a stream of <see cref="Create"/> through every cache to the disk.</summary>
    void FlushFile(Stream file);

    /// <summary>Renames in one step within a folder, replacing a file at the target.</summary>
    void Move(string source, string target);

    /// <summary>
    /// Makes the renames and new names in the folder survive a power cut. False when this platform or file system
    /// offers no way to flush a folder: its renames are then as durable as it makes them on its own.
    /// </summary>
    bool FlushDirectory(string directory);

    /// <summary>Removes a file; nothing happens when there is none.</summary>
    void Delete(string path);

    /// <summary>Creates the folder and its parents when they are missing.</summary>
    void CreateDirectory(string path);
}
