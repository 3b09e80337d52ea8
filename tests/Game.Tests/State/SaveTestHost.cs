/*
 * Sets up a headless game around one private data folder so that save and promo tests can write,
 * reopen and damage files. The constructor picks the disk or a memory file system and hands it to
 * the runtime; the file helpers then go to the same place. A test builds designer defaults, passes
 * them to a controller builder, and may build another controller later to see what was stored. The
 * controllers are published through static Instance fields, so the host clears these when it
 * starts and when it is disposed.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Services;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Tests.State;

/// <summary>
/// A headless game with its own data folder, on the disk or (for the tests that save thousands of times) in
/// memory, and helpers to build designer defaults and controllers and to reach the folder's files.
/// </summary>
internal sealed class SaveTestHost : IDisposable
{
    public SaveTestHost(bool inMemory = false)
    {
        Memory = inMemory ? new MemoryFileSystem() : null;
        // A new GUID per disk host keeps tests from seeing each other's saves. A memory host can
        // reuse the fixed name because its file system object is its own.
        Folder = inMemory ? "/data" : Path.Combine(Path.GetTempPath(), "stuntdrive-save-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataFolder = Folder, FileSystem = Memory, LogToConsole = false, LogToFile = false });
        // The static slots outlive a host, so a controller left by an earlier test must not be
        // taken for this one's.
        PlayerDataController.Instance = null;
        PromoDataController.Instance = null;
    }

    /// <summary>The data folder's file system when it is held in memory; null on the disk.</summary>
    public MemoryFileSystem? Memory { get; }
    public string Folder { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string GamePath => Path.Combine(Folder, "GameState.Gd");
    public string PromoPath => Path.Combine(Folder, "Promodata.Gd");
    public IEnumerable<string> Messages => Runtime.Log.History.Select(e => e.Message);

    /// <summary>Designer defaults with every field set, also the ones a new record must not copy.</summary>
    public static SceneObject Defaults(int cars = 8, int totalLevels = 30, int gold = 150, int cash = 250)
    {
        var template = SceneObject.CreateTemplate("PlayerData");
        var pd = template.AddComponent<PlayerData>();
        pd.PlayerGold = gold;
        pd.PlayerCash = cash;
        pd.TotalLevels = totalLevels;
        // With k = 3, for example, the car costs 300 to unlock and 30 to upgrade, has UpgradeLevel
        // 0 (3 % 3), Speed 103, and is locked; cars 1 and 2 are open from the start.
        for (int k = 1; k <= cars; k++)
        {
            var c = SceneObject.CreateTemplate($"Car {k}").AddComponent<DataContainerCar>();
            c.ID = k; c.UnlockPrice = 100 * k; c.UpgradePrice = 10 * k; c.UpgradeLevel = k % 3;
            c.Speed = 100 + k; c.Acceleration = 20 + k; c.Control = 30 + k; c.N2O = 40 + k; c.isLocked = k > 2;
            c.isFullyUpgraded = true; c.BreakDefault = 9; c.SpeedLevel = 8; c.handlingLevel = 7; c.brakinglevel = 6; c.WheelIndex = 5;
            pd.CarsList.Add(c);
        }
        for (int e = 1; e <= 3; e++)
        {
            // Prices run 0, 500, 1000, so the first environment is free and unlocked and the other
            // two are locked.
            var env = SceneObject.CreateTemplate($"Env {e}").AddComponent<PlayerEnvironmentDefaultData>();
            env.ID = e; env.UnlockPrice = 500 * (e - 1); env.isLocked = e > 1;
            pd.envioronmentList.Add(env);
        }
        return template;
    }

    public PlayerDataController Controller(SceneObject defaults, IFileSystem? fileSystem = null)
    {
        var o = new SceneObject("PlayerDataController");
        // Kept inactive while the fields are filled, so that whatever the component does on
        // activation already finds its defaults and file system. A null fileSystem leaves the
        // controller's own one in place.
        o.SetActive(false);
        var c = o.AddComponent<PlayerDataController>();
        c.defaultPlayerDataObject = defaults;
        if (fileSystem != null) c.FileSystem = fileSystem;
        o.SetActive(true);
        return c;
    }

    public PromoDataController PromoController(params (int id, string? link, bool clicked)[] entries) => PromoController(null, entries);

    public PromoDataController PromoController(IFileSystem? fileSystem, params (int id, string? link, bool clicked)[] entries)
    {
        var template = SceneObject.CreateTemplate("PromoData");
        var data = template.AddComponent<PromoData>();
        foreach (var (id, link, clicked) in entries) data.PromoListList.Add(new PromoDataScript { Id = id, gameLink = link, isPromoClicked = clicked });
        var o = new SceneObject("PromoDataController");
        o.SetActive(false);
        var c = o.AddComponent<PromoDataController>();
        c.defaultPlayerDataObject = template;
        if (fileSystem != null) c.FileSystem = fileSystem;
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// Lists the real disk and strips the folder from the names, so it suits a host created with
    /// inMemory false.
    /// </summary>
    public string[] FilesLike(string pattern) => Directory.GetFiles(Folder, pattern).Select(Path.GetFileName).ToArray()!;

    public void WriteFile(string path, byte[] bytes)
    {
        if (Memory != null) Memory.WriteAllBytes(path, bytes);
        else File.WriteAllBytes(path, bytes);
    }

    public byte[] ReadFile(string path) => Memory != null ? Memory.ReadAllBytes(path) : File.ReadAllBytes(path);

    public void DeleteAllFiles()
    {
        if (Memory != null) Memory.DeleteFiles(Folder);
        else foreach (var f in Directory.GetFiles(Folder)) File.Delete(f);
    }

    public void Dispose()
    {
        PlayerDataController.Instance = null;
        PromoDataController.Instance = null;
        Host.Dispose();
        // Only a disk host has a folder to remove. DirectoryNotFoundException is an IOException
        // too, so a folder that was never created does not fail the test.
        if (Memory == null)
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
