/*
 * Checks how FileStore reads, replaces and sets files aside, and that the memory file system it is
 * often tested on fails as the disk does. The store takes its file system, byte cap and clock as
 * arguments, so the tests hand it a MemoryFileSystem, a small cap, a fixed time, or a FailingMoves
 * wrapper that breaks a chosen rename. Tests on the real disk work in a temporary folder made by
 * the constructor and removed by Dispose, and they return early outside Linux.
 */
using System.Runtime.InteropServices;
using StuntDrive.Engine.Services;

namespace StuntDrive.Engine.Tests.Services;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and leftovers of
    /// one cannot reach another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sd-files-" + Guid.NewGuid().ToString("N"));

    public FileStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Makes a FIFO through libc, returning 0 on success; the caller checks for Linux first.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Fixed clock for the names SetAside makes. Its one-digit minute and second prove zero
    /// padding: 5 and 9 come out as 0509.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 16, 5, 9, DateTimeKind.Utc);

    // The memory file system stands in for the disk in the tests that save thousands of times: where the disk
    // fails, it must fail the same way, or those tests prove nothing about the disk.
    public static TheoryData<string, string, Type?> Failures()
    {
        // One row per file system and operation, so both run the same nine cases. A null type
        // means the operation must succeed.
        var data = new TheoryData<string, string, Type?>();
        foreach (var fs in new[] { "disk", "memory" })
        {
            data.Add(fs, "create in a missing folder", typeof(DirectoryNotFoundException));
            data.Add(fs, "open a missing file", typeof(FileNotFoundException));
            data.Add(fs, "open a folder", typeof(UnauthorizedAccessException));
            data.Add(fs, "move a missing file", typeof(FileNotFoundException));
            data.Add(fs, "move onto a folder", typeof(IOException));
            data.Add(fs, "create a folder through a file", typeof(IOException));
            data.Add(fs, "flush a missing folder", typeof(IOException));
            data.Add(fs, "delete a missing file", null);
            data.Add(fs, "move over a file", null);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_memory_file_system_fails_where_the_disk_fails(string fsName, string what, Type? expected)
    {
        if (fsName == "disk" && !OperatingSystem.IsLinux()) return;
        IFileSystem fs = fsName == "disk" ? DiskFileSystem.Instance : new MemoryFileSystem();
        var root = fsName == "disk" ? dir : "/data";
        fs.CreateDirectory(root);
        // Start state for each case: a holds 1, 2, 3, b holds 4, and folder is an empty directory.
        // The names missing and nowhere are deliberately left uncreated.
        string file = Path.Combine(root, "a"), other = Path.Combine(root, "b"), folder = Path.Combine(root, "folder");
        using (var s = fs.Create(file)) s.Write(new byte[] { 1, 2, 3 });
        using (var s = fs.Create(other)) s.Write(new byte[] { 4 });
        fs.CreateDirectory(folder);

        // Picks the operation without running it, so that Record.Exception can catch what it
        // throws. The last arm stands for moving over a file, and a misspelt name from Failures
        // would land there too.
        Action act = what switch
        {
            "create in a missing folder" => () => fs.Create(Path.Combine(root, "nowhere", "x")).Dispose(),
            "open a missing file" => () => fs.OpenRead(Path.Combine(root, "missing")).Dispose(),
            "open a folder" => () => fs.OpenRead(folder).Dispose(),
            "move a missing file" => () => fs.Move(Path.Combine(root, "missing"), Path.Combine(root, "c")),
            "move onto a folder" => () => fs.Move(file, folder),
            "create a folder through a file" => () => fs.CreateDirectory(Path.Combine(file, "sub")),
            "flush a missing folder" => () => fs.FlushDirectory(Path.Combine(root, "nowhere")),
            "delete a missing file" => () => fs.Delete(Path.Combine(root, "missing")),
            _ => () => fs.Move(file, other),
        };
        var e = Record.Exception(act);
        // Subclasses count as a match, so a row that expects IOException also accepts a
        // DirectoryNotFoundException; the rows naming a more precise type are stricter.
        if (expected == null) Assert.Null(e);
        else Assert.IsAssignableFrom(expected, e);
        if (what == "move over a file")
        {
            Assert.Equal(new FileEntry(FileKind.Missing), fs.Stat(file));
            using var s = fs.OpenRead(other);
            Assert.Equal(new byte[] { 1, 2, 3 }, FileStore.ReadAll(s, 100));
        }
    }

    [Fact]
    public void The_disk_tells_regular_files_from_folders_fifos_devices_and_links_without_opening_them()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fs = DiskFileSystem.Instance;
        string file = Path.Combine(dir, "file"), fifo = Path.Combine(dir, "fifo"), folder = Path.Combine(dir, "folder");
        File.WriteAllBytes(file, new byte[5]);
        // C# has no octal literals, so the text 600 is parsed in base 8, giving 384: read and
        // write for the owner.
        Assert.Equal(0, mkfifo(fifo, Convert.ToUInt32("600", 8)));
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(Path.Combine(dir, "to-file"), file);
        File.CreateSymbolicLink(Path.Combine(dir, "to-folder"), folder);
        File.CreateSymbolicLink(Path.Combine(dir, "to-fifo"), fifo);
        File.CreateSymbolicLink(Path.Combine(dir, "dangling"), Path.Combine(dir, "gone"));

        // Links report what they point at, so to-file has the target's length of 5 and a dangling
        // link counts as missing. A path below a regular file is missing too, not an error.
        var cases = new (string path, FileEntry expected)[]
        {
            (file, new(FileKind.Regular, 5)),
            (Path.Combine(dir, "to-file"), new(FileKind.Regular, 5)),
            (folder, new(FileKind.Directory)),
            (Path.Combine(dir, "to-folder"), new(FileKind.Directory)),
            (fifo, new(FileKind.Special)),
            (Path.Combine(dir, "to-fifo"), new(FileKind.Special)),
            ("/dev/null", new(FileKind.Special)),
            (Path.Combine(dir, "dangling"), new(FileKind.Missing)),
            (Path.Combine(dir, "missing"), new(FileKind.Missing)),
            (Path.Combine(file, "under-a-file"), new(FileKind.Missing)),
        };
        foreach (var (path, expected) in cases) Assert.True(expected == fs.Stat(path), $"{path}: expected {expected}, got {fs.Stat(path)}");

        // Read returns at once where opening the FIFO would wait for a writer for ever.
        var read = new FileStore(fs).Read(fifo);
        Assert.Equal(FileReadStatus.NotRegular, read.Status);
        Assert.Contains("not a regular file", read.Problem);
    }

    [Theory]
    [InlineData("special", FileReadStatus.NotRegular, "FIFO")]
    [InlineData("folder", FileReadStatus.NotRegular, "folder")]
    [InlineData("over the cap", FileReadStatus.TooLarge, "at most 8 bytes, found 9")]
    [InlineData("at the cap", FileReadStatus.Read, "")]
    [InlineData("missing", FileReadStatus.Missing, "no file")]
    public void Reading_refuses_what_is_not_a_regular_file_or_is_over_the_cap_without_opening_it(string what, FileReadStatus status, string problem)
    {
        var fs = new MemoryFileSystem();
        const string path = "/data/settings.json";
        fs.CreateDirectory("/data");
        switch (what)
        {
            case "special": fs.AddSpecial(path); break; // opening it throws: the store must not try
            case "folder": fs.CreateDirectory(path); break;
            case "over the cap": fs.WriteAllBytes(path, new byte[9]); break;
            case "at the cap": fs.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }); break;
        }
        // The cap of 8 is inclusive: 8 bytes are read and 9 refused, with the size found named in
        // the problem text.
        var read = new FileStore(fs, maxFileBytes: 8).Read(path);
        Assert.Equal(status, read.Status);
        Assert.Contains(problem, read.Problem);
        Assert.Equal(status == FileReadStatus.Read ? new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 } : Array.Empty<byte>(), read.Bytes);
    }

    // A file's length is known before it is read, but it may grow or shrink while it is: the cap must hold anyway.
    [Theory]
    [InlineData("seekable", 8, 8)]
    [InlineData("seekable", 9, -1)]
    [InlineData("not seekable", 8, 8)]
    [InlineData("not seekable", 20000, -1)]
    [InlineData("grew while read", 6, 6)]
    [InlineData("grew while read", 9, -1)]
    [InlineData("shrank while read", 5, 5)]
    public void Reading_a_stream_stops_at_the_cap(string kind, int bytes, int expected)
    {
        var content = Enumerable.Range(0, bytes).Select(i => (byte)i).ToArray();
        // Lying separates the announced length from the real one. With 4 claimed, 6 real bytes
        // must come back whole and 9 must throw, although the claim is under the cap; with 7
        // claimed and 5 real, the result must be 5 bytes, without padding.
        Stream s = kind switch
        {
            "not seekable" => new OneWay(content),
            "grew while read" => new Lying(content, claimed: 4),
            "shrank while read" => new Lying(content, claimed: 7),
            _ => new MemoryStream(content),
        };
        if (expected < 0) Assert.Throws<FileTooLargeException>(() => FileStore.ReadAll(s, maxBytes: 8));
        else Assert.Equal(content, FileStore.ReadAll(s, maxBytes: 8));
    }

    /// <summary>
    /// Reports that it cannot seek, so the reader has to keep to the cap without counting on a
    /// length known beforehand.
    /// </summary>
    private sealed class OneWay(byte[] content) : MemoryStream(content)
    {
        public override bool CanSeek => false;
    }

    /// <summary>
    /// Overrides Length alone; MemoryStream reads by its own internal length, so the real content
    /// still comes out.
    /// </summary>
    private sealed class Lying(byte[] content, long claimed) : MemoryStream(content)
    {
        public override long Length => claimed;
    }

    [Fact]
    public void Replace_keeps_the_file_in_place_as_the_backup_only_when_asked_and_accepted()
    {
        var fs = new MemoryFileSystem();
        var store = new FileStore(fs);
        const string path = "/data/deep/GameState.Gd";
        // Gives both contents as hex, current file first: 02 01 means the file holds 2 and the
        // backup 1.
        string FileAndBackup() => Convert.ToHexString(fs.ReadAllBytes(path)) + " " + Convert.ToHexString(fs.ReadAllBytes(path + ".bak"));

        store.Replace(path, new byte[] { 1 }, keepAsBackup: _ => true); // the folder is made, there is nothing to back up
        Assert.Equal(new[] { "GameState.Gd" }, fs.FileNames("/data/deep"));

        // The predicate gets the bytes of the file in place, here 1, before the new ones take
        // over. Accepting them makes them the .bak file.
        store.Replace(path, new byte[] { 2 }, keepAsBackup: b => b[0] == 1);
        Assert.Equal("02 01", FileAndBackup());

        // The file in place now holds 2, so the predicate says no; the new bytes go in and the
        // older backup stays as it was.
        store.Replace(path, new byte[] { 3 }, keepAsBackup: b => b[0] == 1); // the file in place is refused as a backup
        Assert.Equal("03 01", FileAndBackup());

        store.Replace(path, new byte[] { 4 }); // no backup asked for
        Assert.Equal("04 01", FileAndBackup());
        Assert.Equal(new[] { "GameState.Gd", "GameState.Gd.bak" }, fs.FileNames("/data/deep"));
    }

    [Theory]
    [InlineData(1)] // the backup's rename fails
    [InlineData(2)] // the file's rename fails
    public void A_replace_that_fails_leaves_the_old_files_and_no_temporary_ones(int failingMove)
    {
        var memory = new MemoryFileSystem();
        memory.WriteAllBytes("/data/f", new byte[] { 1 });
        memory.WriteAllBytes("/data/f.bak", new byte[] { 0 });
        var store = new FileStore(new FailingMoves(memory, failingMove));
        Assert.Throws<IOException>(() => store.Replace("/data/f", new byte[] { 2 }, keepAsBackup: _ => true));
        Assert.Equal(new byte[] { 1 }, memory.ReadAllBytes("/data/f"));
        // The backup is renamed into place before the file. If the first rename fails the old
        // backup 0 stays; if the second fails the backup has already become 1, the same content as
        // the file, which itself still holds 1.
        Assert.Equal(new byte[] { failingMove == 1 ? (byte)0 : (byte)1 }, memory.ReadAllBytes("/data/f.bak"));
        Assert.Equal(new[] { "f", "f.bak" }, memory.FileNames("/data"));
    }

    [Fact]
    public void Set_aside_renames_with_the_time_stamp_next_to_the_file_and_never_overwrites()
    {
        var fs = new MemoryFileSystem();
        var store = new FileStore(fs, utcNow: () => Noon);
        fs.WriteAllBytes("/data/s.json", new byte[] { 1 });
        Assert.Equal("/data/s.json.damaged-20261223-160509", store.SetAside("/data/s.json"));
        fs.WriteAllBytes("/data/s.json", new byte[] { 2 });
        // The clock stands still, so the second name would equal the first; a -1 is added instead
        // of overwriting.
        Assert.Equal("/data/s.json.damaged-20261223-160509-1", store.SetAside("/data/s.json"));
        fs.CreateDirectory("/data/s.json/inside"); // a folder where the file belongs goes aside whole
        Assert.Equal("/data/s.json.reset-20261223-160509", store.SetAside("/data/s.json", "reset"));

        Assert.Equal(new byte[] { 1 }, fs.ReadAllBytes("/data/s.json.damaged-20261223-160509"));
        Assert.Equal(new byte[] { 2 }, fs.ReadAllBytes("/data/s.json.damaged-20261223-160509-1"));
        Assert.Equal(FileKind.Directory, fs.Stat("/data/s.json.reset-20261223-160509/inside").Kind);
        Assert.Equal(FileKind.Missing, fs.Stat("/data/s.json").Kind);

        // A rename the disk refuses leaves the file where it was.
        fs.WriteAllBytes("/data/t", new byte[] { 3 });
        Assert.Throws<IOException>(() => new FileStore(new FailingMoves(fs, 1)).SetAside("/data/t"));
        Assert.Equal(new byte[] { 3 }, fs.ReadAllBytes("/data/t"));
    }

    /// <summary>The n-th rename fails as on a full or read-only disk; everything else goes through.</summary>
    private sealed class FailingMoves(IFileSystem inner, int failing) : IFileSystem
    {
        /// <summary>
        /// Counts Move calls over the wrapper's life, so a test needs a new wrapper for each
        /// failure it wants.
        /// </summary>
        private int moves;
        public FileEntry Stat(string path) => inner.Stat(path);
        public Stream OpenRead(string path) => inner.OpenRead(path);
        public Stream Create(string path) => inner.Create(path);
        public void FlushFile(Stream file) => inner.FlushFile(file);
        public void Move(string source, string target)
        {
            // Counting before comparing makes the first call number 1. The throw comes before the
            // inner move, so a failed rename changes nothing, and later calls go through again.
            if (++moves == failing) throw new IOException("no space left on device");
            inner.Move(source, target);
        }
        public bool FlushDirectory(string directory) => inner.FlushDirectory(directory);
        public void Delete(string path) => inner.Delete(path);
        public void CreateDirectory(string path) => inner.CreateDirectory(path);
    }
}
