namespace StuntDrive.Engine.Services;

/// <summary>
/// A file system held in memory that loses power on cue, for the tests that prove a save survives the machine
/// dying at any step. It keeps apart what the running program sees and what the disk holds, as a real disk does:
/// a file's new bytes reach the disk only with <see cref="FlushFile"/>, and a new name, a rename or a removal in a
/// folder only with <see cref="FlushDirectory"/> of that folder. When the power goes (<see cref="CutPower"/>, or
/// when the operations allowed by <see cref="CutAfter"/> run out) every operation fails. <see cref="Restart"/>
/// then brings the disk back as a power cut leaves it: each file with unflushed bytes keeps its old content or is
/// torn at a random point (the tail missing, or zeros where the data never arrived), and each folder change not
/// yet flushed is kept or undone at random, each on its own. Folders themselves are durable at once, as the disk
/// file system makes them (it flushes the parent of every folder it creates).
/// </summary>
public sealed class PowerCutFileSystem : IFileSystem
{
    private readonly object gate = new();
    private Dictionary<string, Node> names = new(StringComparer.Ordinal);      // what the program sees
    private Dictionary<string, Node> durable = new(StringComparer.Ordinal);    // what the disk holds
    private readonly List<FolderChange> pending = new();                       // folder changes not yet flushed, in order
    private readonly HashSet<string> directories = new(StringComparer.Ordinal) { Root };
    private long left = long.MaxValue;

    private static readonly string Root = Path.GetPathRoot(Path.GetFullPath("/"))!;

    private sealed class Node(bool special = false)
    {
        public readonly bool Special = special;
        public byte[] Visible = Array.Empty<byte>();
        public int Length;
        public byte[] Durable = Array.Empty<byte>();
        /// <summary>Written or truncated since its last flush.</summary>
        public bool Dirty;
        /// <summary>How much of what the program sees is on the disk for certain (0 after a truncation).</summary>
        public int FlushedLength;

        public byte[] Content => Visible.AsSpan(0, Length).ToArray();
    }

    private enum Change { Link, Rename, Unlink }

    /// <summary>One change of a folder's entries: <see cref="Node"/> is the file it concerns, as it was then.</summary>
    private sealed record FolderChange(Change Kind, string Folder, string Path, string? Target, Node Node);

    /// <summary>The power is gone: every operation fails until <see cref="Restart"/>.</summary>
    public bool PowerLost { get; private set; }

    /// <summary>Operations done since it was made or restarted (all but <see cref="Stat"/>; each write call counts once).</summary>
    public long Operations { get; private set; }

    /// <summary>The power goes when <paramref name="operations"/> more operations have been done.</summary>
    public void CutAfter(long operations)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(operations);
        lock (gate) left = operations;
    }

    public void CutPower()
    {
        lock (gate) PowerLost = true;
    }

    /// <summary>Power comes back: the program sees what survived on the disk, chosen with <paramref name="random"/>.</summary>
    public void Restart(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        lock (gate)
        {
            var survived = new Dictionary<string, Node>(durable, StringComparer.Ordinal);
            foreach (var c in pending)
                if (random.Next(2) == 0) Apply(survived, c);
            var contents = new Dictionary<Node, Node>();
            names = new Dictionary<string, Node>(StringComparer.Ordinal);
            foreach (var (path, node) in survived)
            {
                if (!contents.TryGetValue(node, out var back)) contents[node] = back = Survivor(node, random);
                names[path] = back;
            }
            durable = new Dictionary<string, Node>(names, StringComparer.Ordinal);
            pending.Clear();
            PowerLost = false;
            left = long.MaxValue;
            Operations = 0;
        }
    }

    // A folder change that made it replays only on the entry it was made on; one whose entry did not make it is lost.
    private static void Apply(Dictionary<string, Node> entries, FolderChange c)
    {
        switch (c.Kind)
        {
            case Change.Link:
                entries[c.Path] = c.Node;
                break;
            case Change.Rename:
                if (entries.TryGetValue(c.Path, out var moved) && moved == c.Node)
                {
                    entries.Remove(c.Path);
                    entries[c.Target!] = moved;
                }
                break;
            case Change.Unlink:
                if (entries.TryGetValue(c.Path, out var gone) && gone == c.Node) entries.Remove(c.Path);
                break;
        }
    }

    private static Node Survivor(Node n, Random random)
    {
        var back = new Node(n.Special);
        byte[] content;
        if (!n.Dirty) content = n.Durable;
        else
        {
            int torn = random.Next(n.FlushedLength, n.Length + 1);
            content = random.Next(3) switch
            {
                0 => n.Durable,                                                 // none of the new bytes arrived
                1 => n.Visible.AsSpan(0, torn).ToArray(),                      // the size and some bytes arrived
                _ => n.Visible.AsSpan(0, torn).ToArray().Concat(new byte[n.Length - torn]).ToArray(), // the size, not all the data
            };
        }
        back.Visible = content.ToArray();
        back.Length = content.Length;
        back.Durable = content.ToArray();
        back.FlushedLength = content.Length;
        return back;
    }

    private void Spend()
    {
        if (PowerLost) throw PowerGone();
        if (left == 0)
        {
            PowerLost = true;
            throw PowerGone();
        }
        if (left != long.MaxValue) left--;
        Operations++;
    }

    private static IOException PowerGone() => new("the power went");

    public FileEntry Stat(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            if (PowerLost) throw PowerGone();
            if (directories.Contains(p)) return new FileEntry(FileKind.Directory);
            if (!names.TryGetValue(p, out var n)) return new FileEntry(FileKind.Missing);
            return n.Special ? new FileEntry(FileKind.Special) : new FileEntry(FileKind.Regular, n.Length);
        }
    }

    public Stream OpenRead(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            Spend();
            return new MemoryStream(Existing(p).Content, writable: false);
        }
    }

    public Stream Create(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            Spend();
            if (directories.Contains(p)) throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
            NeedFolderOf(p);
            if (names.TryGetValue(p, out var old))
            {
                if (old.Special) throw new InvalidOperationException($"'{p}' is a FIFO or device: opening it would block the game.");
                // Truncating keeps the file and its name; only its content changes.
                old.Length = 0;
                old.FlushedLength = 0;
                old.Dirty = true;
                return new Writer(this, old);
            }
            var n = new Node();
            names[p] = n;
            pending.Add(new FolderChange(Change.Link, FolderOf(p), p, null, n));
            return new Writer(this, n);
        }
    }

    public void FlushFile(Stream file)
    {
        if (file is not Writer w) throw new ArgumentException("Not a file of this file system.", nameof(file));
        lock (gate)
        {
            Spend();
            w.Node.Durable = w.Node.Content;
            w.Node.FlushedLength = w.Node.Length;
            w.Node.Dirty = false;
        }
    }

    public void Move(string source, string target)
    {
        string s = Full(source), t = Full(target);
        lock (gate)
        {
            Spend();
            if (directories.Contains(s)) throw new NotSupportedException("Folders are not renamed on this file system.");
            if (directories.Contains(t)) throw new IOException($"'{t}' is a folder.");
            if (FolderOf(s) != FolderOf(t)) throw new NotSupportedException("Renames between folders are not modelled on this file system.");
            if (!names.Remove(s, out var n)) throw new FileNotFoundException($"Could not find file '{s}'.", s);
            names[t] = n;
            pending.Add(new FolderChange(Change.Rename, FolderOf(s), s, t, n));
        }
    }

    public bool FlushDirectory(string directory)
    {
        var d = Full(directory);
        lock (gate)
        {
            Spend();
            if (!directories.Contains(d)) throw new DirectoryNotFoundException($"Could not find a part of the path '{d}'.");
            foreach (var c in pending.Where(c => c.Folder == d)) Apply(durable, c);
            pending.RemoveAll(c => c.Folder == d);
            return true;
        }
    }

    public void Delete(string path)
    {
        var p = Full(path);
        lock (gate)
        {
            Spend();
            if (directories.Contains(p)) throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
            if (names.Remove(p, out var n)) pending.Add(new FolderChange(Change.Unlink, FolderOf(p), p, null, n));
        }
    }

    public void CreateDirectory(string path)
    {
        lock (gate)
        {
            Spend();
            for (var d = Full(path); d != null && !directories.Contains(d); d = Path.GetDirectoryName(d))
            {
                if (names.ContainsKey(d)) throw new IOException($"The file '{d}' is in the way of a folder.");
                directories.Add(d);
            }
        }
    }

    /// <summary>
    /// Cuts the power at every step of <paramref name="operation"/> (after 0, 1, ... n operations, and once more
    /// after it finished) and, for each cut, restarts <paramref name="outcomesPerCut"/> times with different luck.
    /// <paramref name="start"/> makes the disk as it is before the operation; the operation says whether it
    /// reported success; <paramref name="check"/> looks at the disk after the restart (told whether the operation
    /// had reported success before the power went) and returns what is wrong, or null. Returns the first faults
    /// found, each with its cut.
    /// </summary>
    public static IReadOnlyList<string> ProveEveryCut(Func<PowerCutFileSystem> start, Func<PowerCutFileSystem, bool> operation,
        Func<PowerCutFileSystem, bool, string?> check, int outcomesPerCut = 16, int maxFaults = 5)
    {
        var probe = start();
        long before = probe.Operations;
        if (!operation(probe)) throw new InvalidOperationException("The operation fails with the power on.");
        long total = probe.Operations - before;
        var faults = new List<string>();
        for (long cut = 0; cut <= total && faults.Count < maxFaults; cut++)
        {
            for (int luck = 0; luck < outcomesPerCut && faults.Count < maxFaults; luck++)
            {
                var fs = start();
                fs.CutAfter(cut);
                bool succeeded;
                try { succeeded = operation(fs); }
                catch (IOException) { succeeded = false; }
                fs.CutPower();
                fs.Restart(new Random((int)(cut * 7919 + luck)));
                if (check(fs, succeeded) is { } fault)
                    faults.Add($"power cut after {cut} of {total} operations ({(succeeded ? "reported done" : "not done")}, outcome {luck}): {fault}");
            }
        }
        return faults;
    }

    // Helpers for tests; they work with the power on or off and count no operation.

    /// <summary>Puts a file on the disk as if it had been written and flushed long ago (its folder made).</summary>
    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        var p = Full(path);
        lock (gate)
        {
            for (var d = FolderOf(p); d != null && directories.Add(d); d = Path.GetDirectoryName(d)) { }
            var n = new Node { Visible = bytes.ToArray(), Length = bytes.Length, Durable = bytes.ToArray(), FlushedLength = bytes.Length };
            names[p] = n;
            durable[p] = n;
        }
    }

    /// <summary>The content the program sees, or null when there is no file.</summary>
    public byte[]? TryReadAllBytes(string path)
    {
        lock (gate) return names.TryGetValue(Full(path), out var n) && !n.Special ? n.Content : null;
    }

    /// <summary>The names of the files directly in a folder, in ordinal order.</summary>
    public string[] FileNames(string directory)
    {
        var d = Full(directory);
        lock (gate) return names.Keys.Where(k => FolderOf(k) == d).Select(k => Path.GetFileName(k)).Order(StringComparer.Ordinal).ToArray();
    }

    private static string Full(string path) => AppDataFolder.Normalize(path);

    private static string FolderOf(string p) => Path.GetDirectoryName(p) ?? Root;

    private Node Existing(string p)
    {
        if (directories.Contains(p)) throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
        if (!names.TryGetValue(p, out var n)) throw new FileNotFoundException($"Could not find file '{p}'.", p);
        if (n.Special) throw new InvalidOperationException($"'{p}' is a FIFO or device: opening it would block the game.");
        return n;
    }

    private void NeedFolderOf(string p)
    {
        var d = Path.GetDirectoryName(p);
        if (d != null && !directories.Contains(d)) throw new DirectoryNotFoundException($"Could not find a part of the path '{p}'.");
    }

    /// <summary>Each write call is one operation and reaches the cache only; a flush of the file makes it durable.</summary>
    private sealed class Writer(PowerCutFileSystem owner, Node node) : Stream
    {
        private bool closed;
        public Node Node => node;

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
                owner.Spend();
                if (node.Length + buffer.Length > node.Visible.Length)
                    Array.Resize(ref node.Visible, Math.Max(node.Length + buffer.Length, Math.Max(256, node.Visible.Length * 2)));
                buffer.CopyTo(node.Visible.AsSpan(node.Length));
                node.Length += buffer.Length;
                node.Dirty = true;
            }
        }

        protected override void Dispose(bool disposing)
        {
            closed = true;
            base.Dispose(disposing);
        }
    }
}
