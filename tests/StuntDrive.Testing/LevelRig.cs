/*
 * Sets up a playable level for tests without a window, then steps it frame by frame. The LevelRig
 * constructor creates the host, builds the car templates once and registers scene builders; Load
 * then makes the runtime call Build, which creates the world and fills the rig's scene properties
 * and Layouts. Those properties are unset until the first load and point to new objects after each
 * later one, so tests should read them again rather than keep old references. Tests move cars with
 * PlaceCar, DriveThrough and Opponent, and pass time with Frame, RunSeconds or RunUntil.
 * VehicleController.IsResetting is static, so it is cleared at both ends of the rig's life.
 */
using System.Numerics;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Vehicles.Input;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Testing;

/// <summary>What a fixture level scene holds.</summary>
public sealed class LevelRigOptions
{
    /// <summary>Layouts in each of the four level sets (level k is entry k - 1).</summary>
    public int Layouts { get; set; } = 1;

    /// <summary>Vehicle templates (the first garage cars).</summary>
    public int Vehicles { get; set; } = 3;

    /// <summary>
    /// Time, Timed and Survival are copied into each Level as BuildLayout makes it. The rig keeps
    /// this same options object, so a change made after construction counts from the next scene
    /// build, whereas Vehicles and Progress are read only in the constructor.
    /// </summary>
    public float Time { get; set; } = 90f;
    public bool Timed { get; set; } = true;
    public bool Survival { get; set; }

    /// <summary>Layouts with a story camera (and so, outside races and free mode, the mission panel).</summary>
    public bool StoryCamera { get; set; }

    /// <summary>A circuit's lap validator and finish line (with its guard) across the deck.</summary>
    public bool Circuit { get; set; }

    /// <summary>Level numbers whose layout is missing from every set (a hole in the data).</summary>
    public HashSet<int> MissingLevels { get; } = new();

    /// <summary>A progress controller (on an in-memory data folder) that survives the level's loads.</summary>
    public bool Progress { get; set; } = true;
}

/// <summary>
/// A headless game whose level scene ("Rir_Urirur_Izarur", and "EndlessMode" with the same content) holds small
/// straight layouts 20 units above a sea: a start marker, a start point, two checkpoints and a finish 40 units
/// apart, an opponent reset marker, and under everything a fall volume just above the solid sea. The game's level
/// components are wired as a designer would; "UIScene" is an empty stand-in for the menu.
/// </summary>
public sealed class LevelRig : IDisposable
{
    /// <summary>
    /// Length of one simulated frame in seconds; the frame helpers turn durations into whole
    /// numbers of these, so half a second is 30 frames.
    /// </summary>
    public const float FrameTime = 1f / 60f;
    /// <summary>
    /// Height of the driving surface, not of the deck's centre: the deck boxes are 1 unit thick and
    /// centred half a unit lower.
    /// </summary>
    public const float DeckHeight = 20f;
    /// <summary>
    /// Distance in x between neighbouring decks. Decks are 12 wide, so 188 units of open air
    /// separate them and a car leaving one cannot land on the next.
    /// </summary>
    public const float LayoutSpacing = 200f;

    /// <summary>Distance of the start point, the two checkpoints and the finish from the start marker.</summary>
    public static readonly float[] GateZ = { 5f, 40f, 80f, 120f };
    /// <summary>
    /// Lies between the two checkpoints at 40 and 80, and clear of both, since the volumes are only
    /// 3 units deep.
    /// </summary>
    public const float ResetMarkerZ = 60f;
    /// <summary>
    /// Driving forward from the start point at z = 5 meets the finish line at 30 before the
    /// validator at 100. A test that wants the validator first has to place the car there, for
    /// example with DriveThrough(LapValidatorZ) and then DriveThrough(FinishLineZ).
    /// </summary>
    public const float LapValidatorZ = 100f, FinishLineZ = 30f;

    /// <summary>
    /// Prepares everything that outlives a scene, but builds no level; the scene properties stay
    /// unset until Load.
    /// </summary>
    public LevelRig(LevelRigOptions? options = null)
    {
        Options = options ?? new LevelRigOptions();
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false,
        });
        // The flag is static, so a value left by an earlier test would otherwise carry over into
        // this rig.
        VehicleController.IsResetting = false;
        // Take yields fewer templates when the garage has fewer cars than asked for. Opponent uses
        // the first template, so it needs at least one.
        Templates = VehicleFactory.BuildTemplates(CarRig.CarData.Take(Options.Vehicles));
        foreach (var t in Templates) GameVehicles.Decorate(t);
        if (Options.Progress)
        {
            // The object is switched off while the component is attached, so the controller
            // becomes active only when SetActive(true) runs on the finished object.
            var o = new SceneObject("PlayerDataController");
            o.SetActive(false);
            o.AddComponent<PlayerDataController>();
            o.SetActive(true);
        }
        // Both environments share one builder, so a test can load either name and find the same
        // objects. Build runs per load, not here.
        Runtime.Scenes.Register(MConstants.Env_1, Build);
        Runtime.Scenes.Register(MConstants.Env_2, Build);
        Runtime.Scenes.Register(PauseMenuManager.MenuScene, _ => new SceneObject("Menu"));
    }

    public LevelRigOptions Options { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public List<SceneObject> Templates { get; }

    /// <summary>
    /// Looked up through the static instance on each read, so it follows whichever controller holds
    /// that slot and is null when there is none.
    /// </summary>
    public PlayerDataSerializeable? Record => PlayerDataController.Instance?.playerData;

    // The scene built last.
    public LevelsManager Manager { get; private set; } = null!;
    public VehicleSpawner Spawner { get; private set; } = null!;
    public CheckPointController Checkpoints { get; private set; } = null!;
    public HudMenuManager Hud { get; private set; } = null!;
    public Game.Level.Timer Timer { get; private set; } = null!;
    public ReadyToGO Ready { get; private set; } = null!;
    public PauseMenuManager Pause { get; private set; } = null!;
    public HudKeys Keys { get; private set; } = null!;
    public Helper Arrow { get; private set; } = null!;
    public FallVolume Fall { get; private set; } = null!;
    public DrivingButtons Buttons { get; private set; } = null!;
    public SceneObject Finished { get; private set; } = null!;
    public List<LayoutObjects> Layouts { get; } = new();
    public SceneObject FreeMarker { get; private set; } = null!;

    /// <summary>The layout the manager activated (free mode: null).</summary>
    public LayoutObjects? Active => Layouts.FirstOrDefault(l => l.Level == Manager.ActiveLevel);

    /// <summary>The player's car.</summary>
    public VehicleController Car => Spawner.PlayerController ?? throw new InvalidOperationException("No player car.");

    /// <summary>Loads the level scene (as the menus do after writing the game state) and runs its first frame.</summary>
    public LevelRig Load(string scene = "Rir_Urirur_Izarur")
    {
        // The frame after the load gives the new scene one update before the caller looks at it;
        // returning the rig lets a test construct and load in one expression.
        Runtime.Scenes.Load(scene);
        Frame();
        return this;
    }

    public void Frame() => Host.Frame(FrameTime);

    public void RunSeconds(float seconds, Action? eachFrame = null)
    {
        // Rounds up, so a partial frame counts as a whole one: 0.51 s is 30.6 frames and runs 31.
        // The small subtraction absorbs float error, so a quotient of 30.000002 gives 30 frames
        // and not 31.
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds; the seconds it took, or null.</summary>
    public float? RunUntil(Func<bool> condition, float maxSeconds, Action? eachFrame = null)
    {
        // The condition is tested before each frame and once more after the last, so one that
        // already holds returns 0 without running a frame, and a limit of 0 still tests it once.
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return i * FrameTime;
            eachFrame?.Invoke();
            Frame();
        }
        return condition() ? frames * FrameTime : null;
    }

    /// <summary>Puts the player's car at rest just before a point of the active layout's deck (z along it).</summary>
    public void PlaceCar(float z, VehicleController? car = null)
    {
        // The deck's x comes from the active layout. The height puts the car's origin 0.7 above
        // the driving surface, at y = 20.7.
        var x = Active?.X ?? 0f;
        (car ?? Car).PlaceAt(new Vector3(x, DeckHeight + 0.7f, z), Quaternion.Identity);
    }

    /// <summary>Puts the car in a volume of the active layout for a couple of frames, then back behind the start.</summary>
    public void DriveThrough(float z, VehicleController? car = null)
    {
        // Takes three frames in all: two inside the volume, so that the physics and the components
        // can notice the car, and one after it has left. The car ends at z = -10, which is still
        // on the deck because the deck begins at z = -20.
        PlaceCar(z, car);
        Frame();
        Frame();
        PlaceCar(-10f, car);
        Frame();
    }

    /// <summary>An opponent at a point of the deck: a garage car with the computer-driver role, no driver of its own.</summary>
    public VehicleController Opponent(float z, float lane = 3f)
    {
        // The default lane of 3 keeps the opponent beside a car placed by PlaceCar, which uses the
        // centre line; the deck reaches 6 units to either side.
        var x = (Active?.X ?? 0f) + lane;
        var car = Runtime.Instantiate(Templates[0], new Vector3(x, DeckHeight + 0.7f, z), Quaternion.Identity);
        VehicleFactory.ApplyRole(car, player: false);
        return car.GetComponent<VehicleController>()!;
    }

    public void Dispose()
    {
        // Clears the static flag before the host goes, so the next test does not inherit a reset
        // in progress.
        VehicleController.IsResetting = false;
        Host.Dispose();
    }

    // ---- The scene ------------------------------------------------------------------------------------------

    private void Build(Scene scene)
    {
        // The rig outlives its scenes, so entries from the previous build must go; otherwise
        // Active would search layouts of a scene that has been replaced.
        Layouts.Clear();
        var green = new Material("CheckpointGreen") { Color = new Color(60, 230, 90, 150), Transparent = true };
        var armed = new Material("CheckpointArmed") { Color = new Color(255, 200, 40, 150), Transparent = true };
        var platform = new Material("Platform");
        var container = new Material("Container");
        var mega = new Material("ContainerMega");

        // The sea's top face is at y = 0 (centre -5, height 10) and the fall trigger fills y = 0
        // to 8, well below the decks' undersides at 19. A falling car therefore enters the trigger
        // before it hits solid water. Both reach x = 2000 either way; with two layouts per set the
        // last deck is at x = 1600.
        var sea = new SceneObject("Sea");
        sea.Transform.Position = new Vector3(0, -5, 0);
        sea.AddComponent<BoxCollider>().Size = new Vector3(4000, 10, 4000);
        var fall = new SceneObject("Fall Volume");
        fall.Transform.Position = new Vector3(0, 4, 0);
        var fallBox = fall.AddComponent<BoxCollider>();
        fallBox.Size = new Vector3(4000, 8, 4000);
        fallBox.IsTrigger = true;
        Fall = fall.AddComponent<FallVolume>();

        var sets = new Level?[4][];
        for (int s = 0; s < 4; s++)
        {
            sets[s] = new Level?[Options.Layouts];
            for (int i = 0; i < Options.Layouts; i++)
            {
                // Numbers the decks through all four sets so that no two share an x. With Layouts
                // = 2, level 1 of set 1 gets (2 + 0 + 1) * 200 = 600.
                var objects = BuildLayout($"Set {s} Level {i + 1}", (s * Options.Layouts + i + 1) * LayoutSpacing, armed);
                Layouts.Add(objects);
                // A missing level is still built and kept in Layouts, so list positions stay s *
                // Options.Layouts + i; only the manager's entry is null.
                sets[s][i] = Options.MissingLevels.Contains(i + 1) ? null : objects.Level;
            }
        }

        // Placed at negative x, where no numbered layout can stand, and left inactive like them.
        // It has a deck and a marker but no Level, which is why Active is null in free mode.
        var free = new SceneObject("Free Track");
        free.SetActive(false);
        var freeDeck = Child(free, "Deck", new Vector3(-LayoutSpacing, DeckHeight - 0.5f, 190f));
        freeDeck.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 420);
        FreeMarker = Child(free, "Free Start", new Vector3(-LayoutSpacing, DeckHeight, 0f));

        var managerObj = new SceneObject("Levels Manager");
        // The layouts and the free track must exist by now, because the manager receives them in
        // its initialiser and so has its references when it is attached. The three skies and
        // lightings differ in name and fog density, which tells a test which one was chosen.
        Manager = managerObj.AddComponent(new LevelsManager
        {
            Levels = sets[0], MultiLevels = sets[1], ChallengeLevels = sets[2], MegaLevels = sets[3],
            freeModeLevel = free, Freemodelastknownposition = FreeMarker, greenCheckPointMaterial = green,
            Skyboxes = new SkyMaterial?[] { new() { Name = "Day" }, new() { Name = "Dusk" }, new() { Name = "Night" } },
            SkyLightings = new SceneLighting?[] { new() { FogDensity = 0.001f }, new() { FogDensity = 0.002f }, new() { FogDensity = 0.003f } },
            platFormTextures = Textures("Platform"), ContainerTextures = Textures("Container"),
            ContainerTexturesMega = Textures("Mega"), platFormTexturesChallegeMode = Textures("Challenge"),
            platformMaterial = platform, containerMaterial = container, containerMaterialMeag = mega,
        });
        Checkpoints = managerObj.AddComponent(new CheckPointController
        {
            pickAudioSource = managerObj.AddComponent(new AudioSource { Clip = new AudioClip("pick", new float[2400], 8000) }),
        });

        var rig = new SceneObject("Chase Camera");
        rig.AddComponent<ChaseCamera>();
        new SceneObject("Dashboard").AddComponent<VehicleDashboard>();

        var spawnerObj = new SceneObject("Vehicle Spawner");
        Spawner = spawnerObj.AddComponent(new VehicleSpawner { VehicleTemplates = Templates });

        var hud = new SceneObject("HUD");
        var controls = Child(hud, "Driving Controls", Vector3.Zero);
        Buttons = controls.AddComponent<DrivingButtons>();
        // Panels start hidden, so one found active later was switched on by the level's code.
        SceneObject Panel(string name) { var o = Child(hud, name, Vector3.Zero); o.SetActive(false); return o; }
        var health = Child(hud, "Health", Vector3.Zero).AddComponent(new UiImage { FillMethod = FillMethod.Horizontal });
        var toggle = Child(hud, "Assist", Vector3.Zero).AddComponent<UiToggle>();
        // Two minutes of silent samples at 8000 a second, looped, so the music source has
        // something to play however long a test runs.
        var music = hud.AddComponent(new AudioSource { Clip = new AudioClip("music", new float[8000 * 120], 8000), Loop = true, PlayOnEnable = true });
        Hud = hud.AddComponent(new HudMenuManager
        {
            gameOverMenu = Panel("Results"), reviveMenu = Panel("Revive"), loading = Panel("Loading"),
            BlackCurtain = Panel("Curtain"), PlayerHealth = health, autoAssist = toggle, GameMusic = music,
            layerMask = LayerMask.All,
        });
        Timer = hud.AddComponent(new Game.Level.Timer { timerLabel = Child(hud, "Clock", Vector3.Zero).AddComponent<UiText>() });
        // Depends on Buttons from above, as Keys below depends on both Pause and Ready; keep this
        // order, or the initialisers would pass on null or the previous scene's components.
        Ready = hud.AddComponent(new ReadyToGO
        {
            TextArray = Enumerable.Range(0, 4).Select(i => (SceneObject?)Panel($"Count {i}")).ToArray(),
            blackImage = Panel("Backdrop"), rcMobileButton = Buttons, MissionInfo = Panel("Mission"),
        });
        var pausePanel = Panel("Pause");
        Pause = pausePanel.AddComponent<PauseMenuManager>();
        Keys = hud.AddComponent(new HudKeys { pausePanel = Pause, readyToGo = Ready });

        var arrow = new SceneObject("Arrow");
        arrow.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.5f, 0.2f, 1.5f)), Material = armed });
        Arrow = arrow.AddComponent(new Helper { DistanceToHide = 10f });
    }

    /// <summary>
    /// Each texture has its own numbered name, such as "Platform 0" to "Platform 2", so a test can
    /// identify the one applied.
    /// </summary>
    private static Texture?[] Textures(string name) =>
        Enumerable.Range(0, 3).Select(i => (Texture?)new Texture(2, 2, $"{name} {i}")).ToArray();

    private LayoutObjects BuildLayout(string name, float x, Material armed)
    {
        // Built inactive, leaving it to the manager to switch on the layout being played.
        var root = new SceneObject(name);
        root.SetActive(false);
        // The deck's top is at DeckHeight and it runs from z = -20 to 400, leaving 20 units behind
        // the marker and 280 beyond the finish at 120 for a car to brake.
        var deck = Child(root, "Deck", new Vector3(x, DeckHeight - 0.5f, 190f));
        var deckBox = deck.AddComponent<BoxCollider>();
        deckBox.Size = new Vector3(12, 1, 420);
        deckBox.Friction = 0.8f;
        var marker = Child(root, "LastKnownPosition", new Vector3(x, DeckHeight, 0f));

        SceneObject? story = null;
        if (Options.StoryCamera)
        {
            story = Child(root, "StoryCamera", new Vector3(x + 10, DeckHeight + 8, -15));
            story.AddComponent<Camera>();
            story.SetActive(false);
        }

        var gates = new List<CheckPoint>();
        var finishShow = Child(root, "Finish Show", new Vector3(x, DeckHeight, GateZ[^1]));
        finishShow.SetActive(false);
        var start = Child(root, "StartPoint", new Vector3(x, DeckHeight, GateZ[0]));
        // Starts at 1 because GateZ[0] is the start point, which gets no trigger. Gate g lands at
        // gates[g - 1], and the last entry becomes the finish.
        for (int g = 1; g < GateZ.Length; g++)
        {
            var p = Child(root, g == GateZ.Length - 1 ? "FinishPoint" : $"CheckPoint {g}", new Vector3(x, DeckHeight, GateZ[g]));
            var trigger = p.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // The object stands on the deck, so the box is raised by half its height to cover y =
            // 20 to 25.
            trigger.Center = new Vector3(0, 2.5f, 0);
            trigger.Size = new Vector3(12, 5, 3);
            // Gates begin with their trigger off, so driving through one does nothing until other
            // code enables it.
            trigger.Enabled = false;
            var panel = p.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(12, 5, 0.1f)), Material = armed });
            var frame = Child(p, "Gate", p.Transform.Position).AddComponent(new MeshRenderer
            {
                Mesh = Primitives.Box(new Vector3(13, 6, 0.4f)), Material = new Material("Gate"),
            });
            var target = Child(p, "Target", p.Transform.Position);
            var cp = p.AddComponent(new CheckPoint { target = target, panel = panel, frame = frame, isFinishPoint = g == GateZ.Length - 1 });
            gates.Add(cp);
        }
        // Linked in a second pass because a gate's successor does not exist while the gate is
        // being made. The chain runs start point, checkpoint 1, checkpoint 2, finish, and ends at
        // the hidden "Finish Show" object.
        for (int g = 0; g < gates.Count - 1; g++) gates[g].nextPoint = gates[g + 1].SceneObject;
        gates[^1].nextPoint = finishShow;
        var startPoint = start.AddComponent(new CheckPoint { isStartPoint = true, nextPoint = gates[0].SceneObject, target = Child(start, "Target", start.Transform.Position) });

        var resetVolume = Child(root, "MtResetPoint", new Vector3(x, DeckHeight + 2.5f, ResetMarkerZ));
        var resetBox = resetVolume.AddComponent<BoxCollider>();
        resetBox.IsTrigger = true;
        resetBox.Size = new Vector3(12, 5, 3);
        var resetTarget = Child(resetVolume, "resetTarget", new Vector3(x, DeckHeight, ResetMarkerZ));
        var reset = resetVolume.AddComponent(new MtResetPoint { resetTarget = resetTarget });

        FinishLineController? guard = null;
        FinishPointMechanism? validator = null, line = null;
        // Without a circuit the validator, line and guard stay null in the returned record.
        if (Options.Circuit)
        {
            var v = Volume(root, "LapValidator", new Vector3(x, DeckHeight + 2.5f, LapValidatorZ));
            var hurdle = Child(v, "hurdle", v.Transform.Position);
            validator = v.AddComponent(new FinishPointMechanism { isfinishLineCorectChecker = true, hurdle = hurdle });
            var l = Volume(root, "FinishLine", new Vector3(x, DeckHeight + 2.5f, FinishLineZ));
            var cylinder = Child(l, "cylinder", l.Transform.Position);
            guard = l.AddComponent(new FinishLineController { cylinder = cylinder });
            line = l.AddComponent(new FinishPointMechanism());
        }

        var level = root.AddComponent(new Level
        {
            LastKnownPosition = marker, time = Options.Time, isTimedMission = Options.Timed,
            isSurvivalMission = Options.Survival, storyCamera = story,
            CamerasList = story != null ? new[] { story } : Array.Empty<SceneObject>(),
        });
        return new LayoutObjects(root, level, x, marker, startPoint, gates, reset, validator, line, guard);
    }

    /// <summary>
    /// Makes a trigger box centred on the given position, unlike the gates; callers add 2.5 to the
    /// deck height so that it rests on the surface.
    /// </summary>
    private static SceneObject Volume(SceneObject parent, string name, Vector3 position)
    {
        var o = Child(parent, name, position);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(12, 5, 3);
        return o;
    }

    /// <summary>
    /// Takes a world position, even under a moved parent. It is assigned after parenting because
    /// keepWorldPose is false: set earlier, it would be taken as an offset, and a target meant for
    /// its gate at z = 40 would land at 80.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.Position = position;
        return o;
    }
}

/// <summary>One fixture layout: its level, start marker, start point, gates (two checkpoints and the finish) and markers.</summary>
public sealed record LayoutObjects(SceneObject Root, Level Level, float X, SceneObject Marker, CheckPoint StartPoint,
    List<CheckPoint> Gates, MtResetPoint ResetMarker, FinishPointMechanism? Validator, FinishPointMechanism? Line,
    FinishLineController? Guard)
{
    /// <summary>
    /// Relies on BuildLayout adding the gates in GateZ order, finish last.
    /// </summary>
    public CheckPoint Finish => Gates[^1];
}
