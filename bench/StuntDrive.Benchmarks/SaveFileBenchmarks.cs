using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;

namespace StuntDrive.Benchmarks;

/// <summary>
/// Save and load of a full progress record (8 vehicles, 3 environments, 25 stars): our stream writer and reader
/// against the platform's binary serializer on the same graph, in the same run.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveFileBenchmarks
{
    // The platform serializer is the baseline here, never used by the game.
    private readonly BinaryFormatter formatter = new();
    private PlayerDataSerializeable record = null!;
    private byte[] ourFile = null!;
    private byte[] platformFile = null!;
    /// <summary>
    /// Rewinding keeps the buffer, so once it is large enough the stream benchmarks allocate
    /// nothing for the output.
    /// </summary>
    private readonly MemoryStream sink = new(16 * 1024);

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark process is generated apart from this project's settings: allow the baseline here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        record = FullRecord();
        ourFile = SaveSerializer.Serialize(record);
        using var ms = new MemoryStream();
        formatter.Serialize(ms, record);
        platformFile = ms.ToArray();
        Console.WriteLine($"// file sizes: ours {ourFile.Length} bytes, platform {platformFile.Length} bytes");
    }

    /// <summary>
    /// Values come from the loop index alone, so each run serializes the same graph.
    /// </summary>
    public static PlayerDataSerializeable FullRecord()
    {
        var p = new PlayerDataSerializeable { PlayerGold = 5400, PlayerCash = 12000, Rank = 4, xpoints = 8800 };
        p.CarsList = new List<PlayerCar>();
        // Cars 1 to 4 are unlocked and 5 to 8 locked. Car 5, for example, costs 1500 and has speed
        // 165.
        for (int k = 1; k <= 8; k++)
            p.CarsList.Add(new PlayerCar { ID = k, UnlockPrice = 300 * k, UpgradePrice = 200 + 50 * k, UpgradeLevel = k % 4, Speed = 120 + 9 * k, Acceleration = 30 + 4 * k, Control = 40 + 3 * k, N2O = 20 + 3 * k, isLocked = k > 4, brake = k, WheelIndex = k % 3, SelectedColor = k % 5 });
        p.StarsList = new List<int>();
        for (int i = 0; i < 25; i++) p.StarsList.Add(i % 4);
        // Left empty but not null.
        p.FreemodeCars = new List<int>();
        p.envioronmentList = new List<PlayerEnvironment>();
        // Prices are 0, 800 and 1600, and only the third environment is locked.
        for (int e = 1; e <= 3; e++) p.envioronmentList.Add(new PlayerEnvironment { ID = e, UnlockPrice = 800 * (e - 1), isLocked = e == 3 });
        return p;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write")]
    public long PlatformSerialize()
    {
        sink.Position = 0;
        formatter.Serialize(sink, record);
        // Position is the size just written. Length would still count bytes left by a longer
        // earlier write.
        return sink.Position;
    }

    [Benchmark, BenchmarkCategory("Write")]
    public long OurWriteToStream()
    {
        sink.Position = 0;
        SaveSerializer.Serialize(sink, record);
        return sink.Position;
    }

    /// <summary>
    /// Allocates its result on each call, which the memory column shows against the reused sink.
    /// </summary>
    [Benchmark, BenchmarkCategory("Write")]
    public int OurWriteToNewArray() => SaveSerializer.Serialize(record).Length;

    [Benchmark(Baseline = true), BenchmarkCategory("Read")]
    public object PlatformDeserialize()
    {
        // A new stream starts at position 0 and wraps the array without copying it.
        return formatter.Deserialize(new MemoryStream(platformFile));
    }

    [Benchmark, BenchmarkCategory("Read")]
    public object OurRead() => SaveSerializer.DeserializePlayerData(ourFile);

    // The whole save and load as the game does them, on the disk and in memory: the backup kept, the temporary
    // file flushed and renamed over the old one, the folder flushed; the load reads, decodes and checks the record.
    // What the folder flushes cost: the same save on the same disk without them (what the store did before they
    // were added, and what a platform that cannot flush a folder does) is the baseline.
    private string folder = null!;
    private RecordFile<PlayerDataSerializeable> diskFile = null!;
    private RecordFile<PlayerDataSerializeable> diskFileNoFolderFlush = null!;
    private RecordFile<PlayerDataSerializeable> memoryFile = null!;

    [GlobalSetup(Targets = new[] { nameof(SaveOnDisk), nameof(SaveOnDiskWithoutFolderFlush), nameof(LoadFromDisk), nameof(SaveInMemory), nameof(LoadFromMemory) })]
    public void SetupFiles()
    {
        Setup();
        folder = Path.Combine(Path.GetTempPath(), "stuntdrive-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        diskFile = new RecordFile<PlayerDataSerializeable>(new FileStore(), folder + SaveNames.GameFileName, PlayerDataController.Format);
        File.WriteAllBytes(diskFile.Path, ourFile);
        Directory.CreateDirectory(Path.Combine(folder, "no-folder-flush"));
        diskFileNoFolderFlush = new RecordFile<PlayerDataSerializeable>(new FileStore(new WithoutFolderFlush()),
            Path.Combine(folder, "no-folder-flush") + SaveNames.GameFileName, PlayerDataController.Format);
        File.WriteAllBytes(diskFileNoFolderFlush.Path, ourFile);
        var memory = new MemoryFileSystem();
        memoryFile = new RecordFile<PlayerDataSerializeable>(new FileStore(memory), "/data" + SaveNames.GameFileName, PlayerDataController.Format);
        memory.WriteAllBytes(memoryFile.Path, ourFile);
    }

    [GlobalCleanup(Targets = new[] { nameof(SaveOnDisk), nameof(SaveOnDiskWithoutFolderFlush), nameof(LoadFromDisk), nameof(SaveInMemory), nameof(LoadFromMemory) })]
    public void CleanupFiles() => Directory.Delete(folder, recursive: true);

    [Benchmark, BenchmarkCategory("Disk save")]
    public bool SaveOnDisk() => diskFile.Save(record);

    [Benchmark(Baseline = true), BenchmarkCategory("Disk save")]
    public bool SaveOnDiskWithoutFolderFlush() => diskFileNoFolderFlush.Save(record);

    /// <summary>The disk with the files flushed but the folder never: renames left to the file system's own timing.</summary>
    private sealed class WithoutFolderFlush : IFileSystem
    {
        private readonly DiskFileSystem disk = DiskFileSystem.Instance;
        public FileEntry Stat(string path) => disk.Stat(path);
        public Stream OpenRead(string path) => disk.OpenRead(path);
        public Stream Create(string path) => disk.Create(path);
        public void FlushFile(Stream file) => disk.FlushFile(file);
        public void Move(string source, string target) => disk.Move(source, target);
        public bool FlushDirectory(string directory) => true;
        public void Delete(string path) => disk.Delete(path);
        public void CreateDirectory(string path) => disk.CreateDirectory(path);
    }

    [Benchmark, BenchmarkCategory("Disk")]
    public object? LoadFromDisk() => diskFile.Read().Record;

    [Benchmark, BenchmarkCategory("Memory")]
    public bool SaveInMemory() => memoryFile.Save(record);

    [Benchmark, BenchmarkCategory("Memory")]
    public object? LoadFromMemory() => memoryFile.Read().Record;
}
