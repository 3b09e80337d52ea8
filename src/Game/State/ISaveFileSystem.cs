namespace StuntDrive.Game.State;

/// <summary>The few file operations saving needs; tests put a failing one in to prove a save can be cut anywhere.</summary>
public interface ISaveFileSystem
{
    bool Exists(string path);
    Stream OpenRead(string path);

    /// <summary>Creates or truncates the file for writing.</summary>
    Stream Create(string path);

    /// <summary>Pushes what was written through every cache to the disk.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames in one step, replacing the target when it exists.</summary>
    void Move(string source, string target);

    void Delete(string path);
}
