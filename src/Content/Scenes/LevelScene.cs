using System.Numerics;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Content.TrackKit;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// The two level scenes, "Rir_Urirur_Izarur" (level and free mode) and "EndlessMode" (the other level modes). Each
/// holds every layout of every mode, inactive, under the level manager, which activates the one the game state asks
/// for; the free-ride track; the shared track materials with their per-sky textures and the three skies with their
/// light; the checkpoint controller, the vehicle spawner with every car, the chase camera, the direction arrow and
/// the HUD. The layouts build their pieces when first activated (<see cref="LazyLayout"/>).
/// </summary>
public static class LevelScene
{
    public const string Harbour = "Rir_Urirur_Izarur", Endless = "EndlessMode";

    public static readonly IReadOnlyList<string> Names = new[] { Harbour, Endless };

    /// <summary>Height of the direction arrow above the car, and how close to its gate it hides.</summary>
    public const float ArrowHeight = 1.75f, ArrowHideDistance = 6f;

    /// <summary>The arrow's nose is raised so that its face turns to the chase camera behind and reads as an arrow.</summary>
    public const float ArrowTiltDegrees = 38f, ArrowScale = 0.55f;

    /// <summary>Start every level with the autopilot at the wheel (<c>play --autopilot</c>).</summary>
    public static bool AutopilotOnStart { get; set; }

    public static void Register(Runtime runtime) => Register(runtime, LevelCatalog.Shipped);

    /// <summary>Registers both level scenes over the given layouts.</summary>
    public static void Register(Runtime runtime, LevelCatalog catalog)
    {
        foreach (var name in Names) runtime.Scenes.Register(name, scene => Build(scene, catalog));
    }

    /// <summary>
    /// Builds a level scene over <paramref name="catalog"/>. <paramref name="vehicles"/> replaces the spawner's car
    /// templates (every shipped car when null); <paramref name="autopilot"/> puts the autopilot at the wheel (the
    /// registered scenes take <see cref="AutopilotOnStart"/>).
    /// </summary>
    public static LevelsManager Build(Scene scene, LevelCatalog catalog, List<SceneObject>? vehicles = null, bool? autopilot = null)
    {
        // First in the scene: the run's seed goes into the random source before anything draws from it.
        var recorder = new SceneObject("Run Recorder").AddComponent<RunRecorder>();
        var skies = TrackSkies.Create();
        skies[0].Apply(scene.Lighting);
        var materials = new TrackMaterials();

        // Every layout, inactive; each builds its pieces when the level manager activates it.
        var layouts = new SceneObject("Layouts");
        Level?[] Set(string name, IReadOnlyList<LayoutDescription?> descriptions)
        {
            var group = new SceneObject(name);
            group.Transform.SetParent(layouts.Transform, keepWorldPose: false);
            var set = new Level?[descriptions.Count];
            for (int i = 0; i < set.Length; i++)
                if (descriptions[i] is { } d) set[i] = MakeLevel(d, materials, group.Transform);
            return set;
        }
        var levels = Set("Levels", catalog.Levels);
        var multi = Set("MultiLevels", catalog.MultiLevels);
        var challenge = Set("ChallengeLevels", catalog.ChallengeLevels);
        var mega = Set("MegaLevels", catalog.MegaLevels);
        LazyLayout? free = catalog.Free is { } f ? LazyLayout.Create(f, materials, layouts.Transform, LevelDressing.Dress) : null;

        var managerObj = new SceneObject("Levels Manager");
        var manager = managerObj.AddComponent(new LevelsManager
        {
            Levels = levels,
            MultiLevels = multi,
            ChallengeLevels = challenge,
            MegaLevels = mega,
            freeModeLevel = free?.SceneObject,
            Freemodelastknownposition = free?.StartMarker,
            greenCheckPointMaterial = materials.CheckpointGreen,
            Skyboxes = TrackSkies.Materials(skies),
            SkyLightings = skies.Select(Lighting).ToArray(),
            platFormTextures = materials.PlatformTextures,
            ContainerTextures = materials.ContainerTextures,
            ContainerTexturesMega = materials.ContainerTexturesMega,
            platFormTexturesChallegeMode = materials.PlatformTexturesChallenge,
            platformMaterial = materials.Platform,
            containerMaterial = materials.Container,
            containerMaterialMeag = materials.ContainerMega,
            AiCarsList = OpponentTemplates(),
        });

        var checkpoints = new SceneObject("Check Point Controller");
        checkpoints.AddComponent(new CheckPointController
        {
            pickAudioSource = checkpoints.AddComponent(new AudioSource { Clip = GameSounds.CheckpointPick, SpatialBlend = 0f }),
        });

        var rig = new SceneObject("Chase Camera");
        var chase = rig.AddComponent<ChaseCamera>();
        chase.Camera.FarClip = 1500f;
        chase.Camera.LayerCullDistances[TrackLayers.Props] = 250f;
        // The camera keeps clear of the track, the props and the ground, not of other cars.
        chase.ObstacleLayers = (1 << TrackLayers.Track) | (1 << TrackLayers.Props) | (1 << TrackLayers.Supports) | (1 << TrackLayers.Ground);
        StuntScenery.Add(chase);

        var follow = BuildArrow();
        var spawnerObj = new SceneObject("Vehicle Spawner");
        var cars = vehicles ?? VehicleCatalog.Shipped.BuildTemplates();
        spawnerObj.AddComponent(new VehicleSpawner { VehicleTemplates = cars, Follow = follow });
        // What the garage bought (upgrades, tuning, paint and rims) goes on the player's car once it is placed.
        spawnerObj.AddComponent<StuntDrive.Game.Menus.GarageTuningApplier>();

        var hud = LevelHud.Build(catalog);
        Results.Showroom.Build(cars, hud.Results.View);
        // The music of the player's environment, looped on the music bus; the finish and the time-out stop it.
        int environment = PlayerDataController.Instance?.playerData?.CurrentEnvironment ?? (scene.Name == Endless ? 2 : 1);
        var music = new AudioSource { Loop = true, Bus = AudioBus.Music, SpatialBlend = 0f, PlayOnEnable = true };
        // In the window the music is written beside the first frames instead of before them (a quarter of a second);
        // headless runs take it at once, so that what they hear is the same every run.
        if (Runtime.CurrentOrNull?.Options.Headless == false) music.SetClip(GameSounds.LevelMusicSoon(environment));
        else music.Clip = GameSounds.LevelMusic(environment);
        hud.Hud.GameMusic = new SceneObject("Level Music").AddComponent(music);

        AddGhost(recorder);
        if (autopilot ?? AutopilotOnStart)
        {
            new SceneObject("Autopilot").AddComponent<LevelAutopilot>();
            recorder.Autopilot = true;
        }
        return manager;
    }

    /// <summary>The own-best ghost, with its gap under the clock.</summary>
    private static void AddGhost(RunRecorder recorder)
    {
        var canvas = Ui.Canvas("Ghost Gap Canvas", sortOrder: 1);
        canvas.Navigation = false;
        var panel = Ui.Panel(canvas, "Ghost Gap", Ui.Top, new Vector2(0, 122), new Vector2(190, 44), new Color(16, 20, 32, 190));
        var caption = Ui.Text(panel, "Ghost Gap Caption", "BEST", Ui.Left, new Vector2(14, 0), new Vector2(60, 30), 16f, TextAlign.Left);
        caption.Pivot = new Vector2(0, 0.5f);
        caption.Color = new Color(170, 200, 235);
        var label = Ui.Text(panel, "Ghost Gap Time", "", Ui.Right, new Vector2(-14, 0), new Vector2(120, 36), 28f, TextAlign.Right);
        label.Pivot = new Vector2(1, 0.5f);
        label.Bold = true;
        new SceneObject("Ghost").AddComponent(new GhostCar { recorder = recorder, gapLabel = label, gapPanel = panel.SceneObject });
    }

    /// <summary>A layout object with its level data; its pieces come when it is first activated.</summary>
    private static Level MakeLevel(LayoutDescription d, TrackMaterials materials, Transform parent)
    {
        var lazy = LazyLayout.Create(d, materials, parent, LevelDressing.Dress);
        return lazy.SceneObject.AddComponent(new Level
        {
            LastKnownPosition = lazy.StartMarker,
            storyCamera = lazy.StoryCamera,
            CamerasList = lazy.StoryCamera != null ? new[] { lazy.StoryCamera } : Array.Empty<SceneObject>(),
            time = d.time,
            isTimedMission = d.isTimedMission,
            isSurvivalMission = d.isSurvivalMission,
        });
    }

    /// <summary>The opponents' cars: every shipped car, as templates set up for a computer driver.</summary>
    private static SceneObject?[] OpponentTemplates()
    {
        var cars = VehicleCatalog.Shipped.BuildTemplates();
        foreach (var car in cars) StuntDrive.Vehicles.Templates.VehicleFactory.ApplyRole(car, player: false);
        return cars.ToArray();
    }

    private static SceneLighting Lighting(SkyPreset preset)
    {
        var l = new SceneLighting();
        preset.Apply(l);
        return l;
    }

    /// <summary>
    /// The direction arrow: a bright chevron riding above the player's car (the spawner points its follow object at
    /// each new car), turned toward the gate to reach.
    /// </summary>
    private static FollowTarget BuildArrow()
    {
        var followObj = new SceneObject("Arrow Follow");
        var follow = followObj.AddComponent(new FollowTarget { Offset = new Vector3(0f, ArrowHeight, 0f) });
        var arrow = new SceneObject("Direction Arrow");
        arrow.Transform.SetParent(followObj.Transform, keepWorldPose: false);
        arrow.Layer = TrackLayers.Props;
        var mesh = new SceneObject("Arrow Mesh");
        mesh.Transform.SetParent(arrow.Transform, keepWorldPose: false);
        mesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -ArrowTiltDegrees * Engine.MathUtil.Deg2Rad);
        mesh.Transform.LocalScale = new Vector3(ArrowScale);
        mesh.Layer = TrackLayers.Props;
        var r = mesh.AddComponent<MeshRenderer>();
        r.Mesh = ArrowMesh().ToMesh("Direction arrow");
        r.Material = new Material("Arrow") { Color = new Color(255, 196, 30), Emission = new Color(110, 60, 0) };
        r.CastShadows = false;
        arrow.AddComponent(new Helper { DistanceToHide = ArrowHideDistance });
        return follow;
    }

    /// <summary>A thick chevron pointing along +Z, 1.8 m long.</summary>
    public static MeshData ArrowMesh()
    {
        var m = new MeshData();
        const float h = 0.18f;
        Vector2[] outline =
        {
            new(0f, 0.9f), new(0.75f, 0.05f), new(0.32f, 0.05f), new(0.32f, -0.9f),
            new(-0.32f, -0.9f), new(-0.32f, 0.05f), new(-0.75f, 0.05f),
        };
        Vector3 Top(Vector2 p) => new(p.X, h, p.Y);
        Vector3 Bottom(Vector2 p) => new(p.X, -h, p.Y);
        // Top and bottom as a fan of the head and a quad of the shaft.
        m.AddTriangle(Top(outline[0]), Top(outline[6]), Top(outline[1]), Vector3.UnitY);
        m.AddQuad(Top(outline[2]), Top(outline[5]), Top(outline[4]), Top(outline[3]), Vector3.UnitY);
        m.AddTriangle(Bottom(outline[0]), Bottom(outline[1]), Bottom(outline[6]), -Vector3.UnitY);
        m.AddQuad(Bottom(outline[2]), Bottom(outline[3]), Bottom(outline[4]), Bottom(outline[5]), -Vector3.UnitY);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            var facing = Vector3.Normalize(new Vector3(-edge.Y, 0f, edge.X));
            m.AddQuad(Top(a), Top(b), Bottom(b), Bottom(a), facing);
        }
        return m;
    }
}
