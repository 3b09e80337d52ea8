using System.Runtime.InteropServices;

namespace StuntDrive.Engine.Services;

/// <summary>
/// The two things .NET does not offer on Linux: telling a FIFO or device from a regular file without opening it,
/// and flushing a folder so that a rename in it survives a power cut.
/// </summary>
internal static class LinuxFiles
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int BufferSize = 256;
    // struct statx has one layout on every architecture, unlike struct stat.
    private const int ModeOffset = 28, SizeOffset = 40;
    private const int IfMask = 0xF000, IfRegular = 0x8000, IfDirectory = 0x4000;
    private const int ENOENT = 2, ENOTDIR = 20, EINVAL = 22, ENAMETOOLONG = 36, ENOTSUP = 95;
    private const int ReadOnly = 0, CloseOnExec = 0x80000;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private static bool statxMissing;

    /// <summary>The kind and length of what the path names, links followed; false when this C library has no statx.</summary>
    public static bool TryStat(string path, out FileEntry entry)
    {
        entry = default;
        if (statxMissing) return false;
        var buffer = new byte[BufferSize];
        int result;
        try { result = statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer); }
        catch (EntryPointNotFoundException) { statxMissing = true; return false; }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) { entry = new FileEntry(FileKind.Missing); return true; }
            if (errno == ENAMETOOLONG) throw new PathTooLongException($"The path '{path}' is too long.");
            throw new IOException($"'{path}' cannot be looked at: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & IfMask;
        long size = (long)BitConverter.ToUInt64(buffer, SizeOffset);
        entry = mode switch
        {
            IfRegular => new FileEntry(FileKind.Regular, size),
            IfDirectory => new FileEntry(FileKind.Directory),
            _ => new FileEntry(FileKind.Special),
        };
        return true;
    }

    /// <summary>Flushes the folder's entries to the disk; false when its file system cannot flush a folder at all.</summary>
    public static bool FlushDirectory(string directory)
    {
        int fd = open(directory, ReadOnly | CloseOnExec);
        if (fd < 0) throw Failure("opened to flush it", directory);
        try
        {
            if (fsync(fd) == 0) return true;
            if (Marshal.GetLastPInvokeError() is EINVAL or ENOTSUP) return false;
            throw Failure("flushed", directory);
        }
        finally { close(fd); }
    }

    private static IOException Failure(string what, string path) =>
        new($"The folder '{path}' could not be {what}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
}
