/*
 * Builds a small headless game around the results screen, so tests can end a level and inspect the
 * outcome without driving one. The constructor sets up what outlives a scene, namely the
 * recorders, the analytics and the progress record, and registers Build as the level scene. Load
 * then sets the mode and level and loads the scene, and Show ends the level and opens the screen.
 * Build replaces the public scene properties on each load, so references taken before a reload
 * point to the old scene. The classes at the end record saves and events for the tests to read.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;
using Timer = StuntDrive.Game.Level.Timer;
using LevelLayout = StuntDrive.Game.Level.Level;

namespace StuntDrive.Game.Tests.Results;

/// <summary>
/// A headless game whose level scene holds only what the results screen reads: the HUD with its loading overlay,
/// the timer over 25 layouts of 100 s, and the results screen (inactive) with its panels, labels and three star
/// images, and a try-vehicle controller over vehicles 1..4. The progress record lives on an in-memory disk that
/// counts the saves; analytics and ad reports are recorded.
/// </summary>
internal sealed class ResultsRig : IDisposable
{
    public const float LayoutTime = 100f;
    /// <summary>
    /// Shared by all rigs so a test can tell an earned star from an empty one by comparing sprite
    /// references.
    /// </summary>
    public static readonly Sprite Earned = new(new Texture(2, 2, "earned")), Empty = new(new Texture(2, 2, "empty"));

    private readonly CountingFileSystem disk = new();

    public ResultsRig(bool progress = true, bool menuScene = true, bool tryVehicle = true, int seed = 1)
    {
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = "/data", FileSystem = disk, LogToConsole = false, LogToFile = false, Seed = seed,
        });
        // Has to be set before the first load, because Build reads it to decide whether to add the
        // showroom.
        TryVehicles = tryVehicle;
        EventForwarderSlot.instance = Events;
        GamePlatform.Of(Runtime).EngineAnalytics = AdReports;
        var reports = new SceneObject("Analytics");
        reports.AddComponent(new VornAnalysisManager { analyticsType = AnalyticsType.ENGINE, isFirstTime = false });
        // Loading a level replaces the scene, so the analytics object is marked to survive, as is
        // the progress controller below.
        reports.SurviveLoads();
        if (progress)
        {
            var o = new SceneObject("PlayerDataController");
            // The controller is added while its object is inactive and wakes at SetActive(true),
            // after the object was marked to survive loads. The record is read right after that,
            // with no frame in between.
            o.SetActive(false);
            o.AddComponent<PlayerDataController>();
            o.SurviveLoads();
            o.SetActive(true);
            var record = Record!;
            // Gives ids 1 to 4 with 3 and 4 locked, matching the four showroom models.
            record.CarsList = Enumerable.Range(1, 4).Select(i => new PlayerCar { ID = i, isLocked = i > 2 }).ToList();
            record.CurrentEnvironment = 1;
        }
        // Both environments build the same scene, so a test may move between them and still find
        // the same parts.
        Runtime.Scenes.Register(MConstants.Env_1, Build);
        Runtime.Scenes.Register(MConstants.Env_2, Build);
        if (menuScene) Runtime.Scenes.Register(PauseMenuManager.MenuScene, _ => new SceneObject("Menu"));
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public bool TryVehicles { get; }
    public RecordingForwarder Events { get; } = new();
    public RecordingEngineAnalytics AdReports { get; } = new();

    /// <summary>
    /// Null when the rig was made without progress, so tests of that case must not dereference it.
    /// </summary>
    public PlayerDataSerializeable? Record => PlayerDataController.Instance?.playerData;

    /// <summary>Times the save file was written (each save replaces it in one step).</summary>
    public int Saves => disk.Replacements(PlayerDataController.Instance?.FilePath);

    // The scene built last.
    public GameOverMenuManager Results { get; private set; } = null!;
    public HudMenuManager Hud { get; private set; } = null!;
    public Timer Timer { get; private set; } = null!;
    public TryVehicleController? Trial { get; private set; }
    /// <summary>
    /// Goes up by one with each level scene built; RunUntilRebuilt compares it to detect a reload.
    /// </summary>
    public int Builds { get; private set; }

    /// <summary>Loads the level scene of <paramref name="mode"/>'s level <paramref name="level"/> and runs a frame.</summary>
    public ResultsRig Load(MConstants.GAME_MODES mode, int level = 1, string scene = "Rir_Urirur_Izarur")
    {
        // Mode and level are static and go in before the load, so components see them as soon as
        // the scene is built. The frame afterwards lets the new objects start.
        MConstants.CurrentGameMode = mode;
        MConstants.CurrentLevelNumber = level;
        Runtime.Scenes.Load(scene);
        Frame();
        return this;
    }

    /// <summary>Ends the level: the outcome flag, then the results screen as the HUD shows it.</summary>
    public GameOverMenuManager Show(bool won)
    {
        // The flags come before the activation, because the screen may read them the moment it is
        // switched on.
        MConstants.isPlayerWin = won;
        MConstants.isGameOver = true;
        Results.SceneObject.SetActive(true);
        return Results;
    }

    public void Frame() => Host.Frame(1f / 60f);

    public void RunSeconds(float seconds)
    {
        // Rounds to whole frames at 60 per second: 0.5 s gives 30 frames, and anything under half
        // a frame gives none.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until a background load replaced the scene; false when none came.</summary>
    public bool RunUntilRebuilt(int builds, int maxFrames = 120)
    {
        // The argument is the total of builds to reach, not how many more: after one Load a test
        // waits for 2. The extra frame afterwards lets the new scene's objects start.
        for (int i = 0; i < maxFrames && Builds < builds; i++) Frame();
        Frame();
        return Builds >= builds;
    }

    /// <summary>
    /// Inactive parts are searched too, since most panels start hidden. A wrong name throws here
    /// instead of failing later as a null.
    /// </summary>
    public SceneObject Part(string name) =>
        Results.SceneObject.GetComponentsInChildren<UiElement>(true).Select(e => e.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"No part '{name}'.");

    public void Dispose() => Host.Dispose();

    private void Build(Scene scene)
    {
        Builds++;
        var hud = new SceneObject("HUD");
        var loading = new SceneObject("Loading");
        loading.Transform.SetParent(hud.Transform, false);
        loading.SetActive(false);
        Hud = hud.AddComponent(new HudMenuManager { loading = loading });

        // One set of 25 layouts serves all four level lists, so whichever mode is loaded, the
        // timer finds 100 s.
        var levels = new LevelLayout?[25];
        for (int i = 0; i < levels.Length; i++)
        {
            var layout = new SceneObject($"Layout {i + 1}");
            layout.SetActive(false);
            levels[i] = layout.AddComponent(new LevelLayout { time = LayoutTime, isTimedMission = true });
        }
        new SceneObject("Levels Manager").AddComponent(new LevelsManager { Levels = levels, MultiLevels = levels, ChallengeLevels = levels, MegaLevels = levels });
        Timer = hud.AddComponent<Timer>();

        var root = new SceneObject("Results");
        // The screen is assembled while inactive, so its manager does not run before its panels,
        // labels and stars are in place. Show switches it on.
        root.SetActive(false);
        root.AddComponent<UiPanel>();
        // Panels start hidden by default, so a test can see which ones the screen opened. Labels,
        // stars and the place panel start active and become visible together with the root.
        SceneObject Panel(string name, bool active = false)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            o.AddComponent<UiPanel>();
            o.SetActive(active);
            return o;
        }
        UiText Label(string name) => Panel(name, true).AddComponent<UiText>();
        var stars = Enumerable.Range(1, 3).Select(i => Panel($"Star {i}", true).AddComponent<UiImage>()).ToArray();
        Results = root.AddComponent(new GameOverMenuManager
        {
            WinUI = Panel("Win"), FailUI = Panel("Fail"), SkipUI = Panel("Skip Popup"), skipButton = Panel("Skip Button"),
            RateUsUI = Panel("Rate Us"), goldReward = Label("Gold"), freeMode = Label("Gold 2"), positionNum = Label("Place"),
            ViewAdvertisment = Panel("Ad Notice"), positionData = Panel("Place Panel", true), VehicleMenu = Panel("Vehicle Menu"),
            menuUnavailable = Panel("Menu Unavailable"), starsList = stars, starsSpriteList = new Sprite?[] { Earned, Empty },
        });
        hud.GetComponent<HudMenuManager>()!.gameOverMenu = root;

        // Cleared first, so a rig without vehicles doesn't keep a controller from before. The
        // early return below skips the rest of the method, so parts needed by every rig belong
        // above it.
        Trial = null;
        if (!TryVehicles) return;
        var showroom = new SceneObject("Showroom");
        var camera = new SceneObject("Showroom Camera");
        camera.Transform.SetParent(showroom.Transform, false);
        var models = Enumerable.Range(1, 4).Select(i =>
        {
            var m = new SceneObject($"Model {i}");
            m.Transform.SetParent(showroom.Transform, false);
            return (SceneObject?)m;
        }).ToList();
        // The showroom is inactive while its controller is added and activated afterwards, so the
        // controller wakes with its lists and camera already set.
        showroom.SetActive(false);
        Trial = showroom.AddComponent(new TryVehicleController { VehicleObjectList = models, VehicleIDsList = new List<int> { 1, 2, 3, 4 }, Camera = camera });
        showroom.SetActive(true);
    }
}

/// <summary>The in-memory disk, counting the files put in place (the file store writes aside, then moves).</summary>
internal sealed class CountingFileSystem : IFileSystem
{
    private readonly MemoryFileSystem inner = new();
    private readonly Dictionary<string, int> moves = new();

    /// <summary>
    /// A null path, as when there is no progress controller, and a path that was not yet moved to
    /// both count as 0.
    /// </summary>
    public int Replacements(string? path) => path != null && moves.TryGetValue(path, out int n) ? n : 0;

    public FileEntry Stat(string path) => inner.Stat(path);
    public Stream OpenRead(string path) => inner.OpenRead(path);
    public Stream Create(string path) => inner.Create(path);
    public void FlushFile(Stream file) => inner.FlushFile(file);

    public void Move(string source, string target)
    {
        inner.Move(source, target);
        // Counted after the move has succeeded, so a move that throws adds nothing. Writes to the
        // side file aren't counted either, which makes one save one step.
        moves[target] = Replacements(target) + 1;
    }

    public bool FlushDirectory(string directory) => inner.FlushDirectory(directory);
    public void Delete(string path) => inner.Delete(path);
    public void CreateDirectory(string path) => inner.CreateDirectory(path);
}

internal sealed class RecordingForwarder : IEventForwarder
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// A null dictionary records just the name, while an empty one records "name{}", so tests can
    /// tell the two apart. Pairs appear as "name{key=value,key=value}".
    /// </summary>
    public void AddEngineEvent(string EventName, Dictionary<string, object>? dictionary) =>
        Events.Add(EventName + (dictionary == null ? "" : "{" + string.Join(",", dictionary.Select(p => $"{p.Key}={p.Value}")) + "}"));
}

internal sealed class RecordingEngineAnalytics : IEngineAnalytics
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Records only the values, without their keys, and writes a missing dictionary as "name{}".
    /// The fixed Ok means callers see each report as accepted.
    /// </summary>
    public AnalyticsResult CustomEvent(string customEventName, IDictionary<string, object>? eventData = null)
    {
        Events.Add(customEventName + "{" + string.Join(",", (eventData ?? new Dictionary<string, object>()).Select(p => $"{p.Value}")) + "}");
        return AnalyticsResult.Ok;
    }
}
