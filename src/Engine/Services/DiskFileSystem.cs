using System.ComponentModel;
using System.Runtime.InteropServices;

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
        else if (OperatingSystem.IsWindows()) WindowsFiles.MoveWriteThrough(source, target);
        else File.Move(source, target, overwrite: true);
    }

    public bool FlushDirectory(string directory)
    {
        if (OperatingSystem.IsLinux()) return LinuxFiles.FlushDirectory(directory);
        // Windows has no folder to flush: the rename itself was written through (see Move).
        if (OperatingSystem.IsWindows()) return true;
        return false;
    }

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return;
        var made = new List<string>();
        for (var d = full; d != null && !Directory.Exists(d); d = Path.GetDirectoryName(d)) made.Add(d);
        Directory.CreateDirectory(full);
        // A new folder is a new name in its parent: flushed like a rename, so a file saved in it cannot lose its
        // folder to a power cut.
        foreach (var d in made)
            if (Path.GetDirectoryName(d) is { } parent) FlushDirectory(parent);
    }

    /// <summary>A rename that returns only once it is on the disk: Windows' own way to make a rename durable.</summary>
    private static class WindowsFiles
    {
        private const uint ReplaceExisting = 0x1, WriteThrough = 0x8;

        [DllImport("kernel32.dll", EntryPoint = "MoveFileExW", CharSet = CharSet.Unicode, SetLastError = true)]
        private static extern bool MoveFileEx(string existing, string target, uint flags);

        public static void MoveWriteThrough(string source, string target)
        {
            if (MoveFileEx(Path.GetFullPath(source), Path.GetFullPath(target), ReplaceExisting | WriteThrough)) return;
            int error = Marshal.GetLastPInvokeError();
            var reason = new Win32Exception(error).Message;
            // The failures File.Move reports by type: the file missing, its folder missing, access denied.
            if (error == 2) throw new FileNotFoundException($"Could not find file '{source}'.", source);
            if (error == 3) throw new DirectoryNotFoundException($"Could not find a part of the path '{source}'.");
            if (error == 5) throw new UnauthorizedAccessException($"Access to the path '{target}' is denied.");
            throw new IOException($"'{source}' could not be renamed to '{target}': {reason}", error);
        }
    }
}
