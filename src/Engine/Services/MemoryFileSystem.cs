/*
 * Keeps files as nodes in a dictionary keyed by full path, and folders as a separate set of paths.
 * Public calls that take a path normalize it first and then work on both collections under one
 * lock, which the nested stream class also takes for its writes. Creating a file puts a new node
 * under its path and hands out a stream that appends to that node, so bytes are visible to readers
 * as soon as they are written. A folder has to exist before a file can be created in it; the
 * helpers that write a whole file or add a special one create it themselves.
 */
namespace StuntDrive.Engine.Services;

/// <summary>
/// A file system held in memory, for runs that must leave nothing on the disk and for tests that cut a save at
/// every byte without waiting for a disk. It fails where the disk fails (a missing folder, a folder in the way);
/// a special file (<see cref="AddSpecial"/>) throws <see cref="InvalidOperationException"/> when opened, where a
/// real FIFO would block the game, so a test sees at once that something opened it.
/// </summary>
public sealed class MemoryFileSystem : IFileSystem
{
    /// <summary>
    /// Guards both collections and the contents of the nodes. The lock is re-entrant, which
    /// WriteAllBytes, AddSpecial and DeleteFiles rely on when they call other locking methods while
    /// holding it.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, Node> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> directories = new(StringComparer.Ordinal) { Root };

    /// <summary>
    /// Seeded into the folder set, so files can be put in the root and the upward walk in
    /// CreateDirectory has a folder to stop at.
    /// </summary>
    private static readonly string Root = Path.GetPathRoot(Path.GetFullPath("/"))!;

    private sealed class Node(bool special)
    {
        public readonly bool Special = special;
        /// <summary>
        /// Capacity, often longer than the content: only the first Length bytes belong to the file,
        /// so readers must slice.
        /// </summary>
        public byte[] Data = Array.Empty<byte>();
        public int Length;
    }

    public FileEntry Stat(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            if (directories.Contains(p)) return new FileEntry(FileKind.Directory);
            if (!files.TryGetValue(p, out var n)) return new FileEntry(FileKind.Missing);
            return n.Special ? new FileEntry(FileKind.Special) : new FileEntry(FileKind.Regular, n.Length);
        }
    }

    public Stream OpenRead(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            var n = Existing(p);
            // A copy taken under the lock: the reader sees the file as it was at this moment,
            // whatever is written later.
            return new MemoryStream(n.Data.AsSpan(0, n.Length).ToArray(), writable: false);
        }
    }

    public Stream Create(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            if (directories.Contains(p)) throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
            if (files.TryGetValue(p, out var old) && old.Special) throw SpecialOpened(p);
            NeedFolderOf(p);
            // Truncation is done by swapping in an empty node. A stream still open on the old node
            // goes on writing there, and its bytes no longer show up under this path.
            var n = new Node(special: false);
            files[p] = n;
            return new Writer(this, n);
        }
    }

    public void FlushFile(Stream file)
    {
        // Write has already put the bytes in the node, so nothing is left to push; only the
        // stream's type is checked.
        if (file is not Writer) throw new ArgumentException("Not a file of this file system.", nameof(file));
    }

    public void Move(string source, string target)
    {
        string s = Full(source), t = Full(target);
        lock (gate)
        {
            if (directories.Contains(t)) throw new IOException($"'{t}' is a folder.");
            NeedFolderOf(t);
            if (directories.Contains(s))
            {
                MoveFolder(s, t);
                return;
            }
            if (!files.Remove(s, out var n)) throw new FileNotFoundException($"Could not find file '{s}'.", s);
            // The node itself moves, replacing one at the target, so a stream still open on it
            // keeps writing to the file under its new name.
            files[t] = n;
        }
    }

    public bool FlushDirectory(string directory)
    {
        var d = Full(directory);
        lock (gate)
        {
            if (!directories.Contains(d)) throw new DirectoryNotFoundException($"Could not find a part of the path '{d}'.");
        }
        return true;
    }

    public void Delete(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            if (directories.Contains(p)) throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
            files.Remove(p);
        }
    }

    public void CreateDirectory(string path)
    {
        lock (gate)
        {
            // Climbs from the deepest folder to the first one that exists. With only the root
            // present, /a/b adds /a/b and then /a.
            for (var d = Full(path); d != null && !directories.Contains(d); d = Path.GetDirectoryName(d))
            {
                if (files.ContainsKey(d)) throw new IOException($"The file '{d}' is in the way of a folder.");
                directories.Add(d);
            }
        }
    }

    // Helpers for tests and tools, in the manner of System.IO.File.

    public bool FileExists(string path) => Stat(path).Kind is FileKind.Regular or FileKind.Special;

    public byte[] ReadAllBytes(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            var n = Existing(p);
            return n.Data.AsSpan(0, n.Length).ToArray();
        }
    }

    /// <summary>Writes a whole file at once, creating its folder.</summary>
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var p = Full(path);
        lock (gate)
        {
            CreateDirectory(Path.GetDirectoryName(p)!);
            using var s = Create(p);
            s.Write(bytes);
        }
    }

    /// <summary>A FIFO, device or socket at the path.</summary>
    public void AddSpecial(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            CreateDirectory(Path.GetDirectoryName(p)!);
            files[p] = new Node(special: true);
        }
    }

    /// <summary>The names of the files directly in a folder, in ordinal order.</summary>
    public string[] FileNames(string directory)
    {
        var d = Full(directory);
        lock (gate)
        {
            return files.Keys.Where(k => Path.GetDirectoryName(k) == d).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        }
    }

    /// <summary>Removes every file directly in a folder.</summary>
    public void DeleteFiles(string directory)
    {
        // FileNames returns a finished array, so removing entries inside the loop does not disturb
        // the enumeration.
        lock (gate)
            foreach (var name in FileNames(directory)) files.Remove(Path.Combine(Full(directory), name));
    }

    /// <summary>
    /// Keys are compared ordinally, so lookups must use this result; the private helpers expect
    /// paths that have already been through it.
    /// </summary>
    private static string Full(string path) => AppDataFolder.Normalize(path);

    private Node Existing(string p)
    {
        if (directories.Contains(p)) throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
        if (!files.TryGetValue(p, out var n)) throw new FileNotFoundException($"Could not find file '{p}'.", p);
        if (n.Special) throw SpecialOpened(p);
        return n;
    }

    private void NeedFolderOf(string p)
    {
        var d = Path.GetDirectoryName(p);
        // The root has no parent (null) and passes.
        if (d != null && !directories.Contains(d)) throw new DirectoryNotFoundException($"Could not find a part of the path '{p}'.");
    }

    private void MoveFolder(string s, string t)
    {
        if (files.ContainsKey(t)) throw new IOException($"'{t}' already exists.");
        // The trailing separator keeps a sibling out: moving /a must not take /ab along.
        string prefix = s + Path.DirectorySeparatorChar;
        // ToList takes a snapshot, because the loop changes the set it selects from. For the
        // folder itself the remainder is empty, giving just the target; /a/x moved to /b becomes
        // /b + /x.
        foreach (var d in directories.Where(d => d == s || d.StartsWith(prefix, StringComparison.Ordinal)).ToList())
        {
            directories.Remove(d);
            directories.Add(t + d[s.Length..]);
        }
        foreach (var f in files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
        {
            files.Remove(f, out var n);
            files[t + f[s.Length..]] = n!;
        }
    }

    private static InvalidOperationException SpecialOpened(string p) =>
        new($"'{p}' is a FIFO or device: opening it would block the game.");

    /// <summary>Appends to its file as it goes, so a write cut off leaves what was written, as on a disk.</summary>
    private sealed class Writer(MemoryFileSystem owner, Node node) : Stream
    {
        private bool closed;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => !closed;
        public override long Length => node.Length;
        public override long Position { get => node.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            lock (owner.gate)
            {
                // Doubling keeps many small appends cheap. A full 256-byte array given 10 more
                // bytes grows to 512, while a first write of 1000 bytes gets exactly 1000.
                if (node.Length + buffer.Length > node.Data.Length)
                    Array.Resize(ref node.Data, Math.Max(node.Length + buffer.Length, Math.Max(256, node.Data.Length * 2)));
                buffer.CopyTo(node.Data.AsSpan(node.Length));
                node.Length += buffer.Length;
            }
        }

        protected override void Dispose(bool disposing)
        {
            // Only stops further writes; the content is already in the node, so a stream that is
            // never closed loses nothing.
            closed = true;
            base.Dispose(disposing);
        }
    }
}
