using System.Numerics;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Vehicles.Input;
using StuntDrive.Vehicles.Spawning;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// "sandbox": the test track with one of every piece, driven freely under the level's rules: the player's car (the
/// garage's default, vehicle 2) placed on its start marker by the level's spawner, the checkpoint chain, the clock
/// from the start to the finish, the fall volume, the chase camera, a speed read-out and the on-screen driving
/// buttons. R puts the car back on the last checkpoint passed, Tab hands the wheel to the autopilot and back, the
/// back key quits.
/// </summary>
public static class SandboxScene
{
    public const string Name = "sandbox";
    public const string LayoutName = "sandbox";

    /// <summary>
    /// The sandbox's sky (day). Layouts carry no sky: a level scene takes it from the player's environment
    /// choice, and the sandbox, which has no such choice, keeps its own.
    /// </summary>
    public const int Sky = 0;

    /// <summary>The car the sandbox starts with (1-based vehicle number).</summary>
    public const int DefaultVehicle = 2;

    /// <summary>Start with the autopilot at the wheel (a demo that drives itself).</summary>
    public static bool AutopilotOnStart { get; set; }

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // The sandbox is free driving on the test track: the level's own rules run it (checkpoints, reset points,
        // the clock, falls), without the countdown, the time limit or the end panel.
        MConstants.CurrentGameMode = MConstants.GAME_MODES.FREE;
        var description = LayoutLoader.LoadFile(LayoutName);
        var skies = TrackSkies.Create();
        skies[Sky].Apply(scene.Lighting);
        var materials = new TrackMaterials();
        materials.ApplySky(Sky);
        var track = LazyLayout.Create(description, materials, null, LevelDressing.Dress);

        // No skies of its own for the level manager: the sandbox keeps its day.
        new SceneObject("Levels Manager").AddComponent(new LevelsManager
        {
            freeModeLevel = track.SceneObject,
            Freemodelastknownposition = track.StartMarker,
            greenCheckPointMaterial = materials.CheckpointGreen,
        });
        new SceneObject("Check Point Controller").AddComponent<CheckPointController>();

        var rig = new SceneObject("Chase Camera");
        var chase = rig.AddComponent<ChaseCamera>();
        var camera = chase.Camera;
        camera.FarClip = 1500f;
        camera.LayerCullDistances[TrackLayers.Props] = 250f;
        // The camera keeps clear of the track, the props and the ground, not of other cars.
        chase.ObstacleLayers = (1 << TrackLayers.Track) | (1 << TrackLayers.Props) | (1 << TrackLayers.Supports) | (1 << TrackLayers.Ground);
        StuntScenery.Add(chase);
        var dash = new SceneObject("Dashboard").AddComponent<VehicleDashboard>();
        new SceneObject("Driving Buttons").AddComponent<DrivingButtons>();

        var spawnerObj = new SceneObject("Vehicle Spawner");
        var all = VehicleCatalog.Shipped.BuildTemplates();
        var spawner = spawnerObj.AddComponent(new VehicleSpawner { VehicleTemplates = new List<SceneObject> { all[DefaultVehicle - 1] } });

        var autopilot = spawnerObj.AddComponent<AutopilotDriver>();
        autopilot.Enabled = AutopilotOnStart;

        var hud = BuildHud(dash);
        hud.SceneObject.AddComponent(new HudMenuManager { PlayerHealth = hud.Health, layerMask = TrackLayers.DrivableMask });
        hud.SceneObject.AddComponent<Game.Settings.SettingsApplier>();
        hud.SceneObject.AddComponent(new StuntDrive.Game.Level.Timer { timerLabel = hud.Clock });
        hud.SceneObject.AddComponent<ReadyToGO>();
        var driving = spawnerObj.AddComponent<SandboxDriving>();
        driving.Track = track;
        driving.Spawner = spawner;
        driving.Autopilot = autopilot;
        driving.Hud = hud;
    }

    private static SandboxHud BuildHud(VehicleDashboard dash)
    {
        var canvas = Ui.Canvas("Sandbox HUD");
        var hud = canvas.SceneObject.AddComponent<SandboxHud>();
        // The pieces of each corner are grouped, so that a larger UI scale grows them together.
        var bottom = Ui.Group(canvas, "Bottom");
        var topLeft = Ui.Group(canvas, "Top Left");
        var topRight = Ui.Group(canvas, "Top Right");
        Ui.Panel(bottom, "Speed Back", Ui.Bottom, new Vector2(0, -20), new Vector2(260, 84), new Color(0, 0, 0, 170)).Roundness = 0.35f;
        hud.Speed = Ui.Text(bottom, "Speed", "0 km/h", Ui.Bottom, new Vector2(0, -28), new Vector2(260, 68), 46);
        hud.Speed.Bold = true;
        // Reverse: an "R" badge beside the speed, shown by the dashboard while the car reverses.
        var reverse = Ui.Panel(bottom, "Reverse", Ui.Bottom, new Vector2(172, -34), new Vector2(60, 56), new Color(230, 120, 20, 220));
        reverse.Roundness = 0.35f;
        Ui.Text(reverse, "Reverse Label", "R", Ui.Center, Vector2.Zero, new Vector2(60, 56), 40).Bold = true;
        dash.ReverseIndicator = reverse.SceneObject;
        reverse.SceneObject.SetActive(false);
        // Text over the track stands on dark backs, readable over the brightest sky.
        var back = new Color(0, 0, 0, 170);
        Ui.Panel(canvas, "Clock Back", Ui.Top, new Vector2(0, 12), new Vector2(200, 54), back).Roundness = 0.35f;
        hud.Clock = Ui.Text(canvas, "Clock", "00 : 00", Ui.Top, new Vector2(0, 14), new Vector2(190, 50), 40);
        hud.Clock.Bold = true;
        Ui.Panel(topLeft, "Checkpoints Back", Ui.TopLeft, new Vector2(16, 14), new Vector2(430, 44), back).Roundness = 0.35f;
        hud.Checkpoints = Ui.Text(topLeft, "Checkpoints", "", Ui.TopLeft, new Vector2(28, 16), new Vector2(410, 40), 28, TextAlign.Left);
        hud.Checkpoints.Bold = true;
        // Health under the checkpoints: a fall costs one step of five.
        Ui.Panel(topLeft, "Health Back", Ui.TopLeft, new Vector2(24, 62), new Vector2(204, 16), new Color(0, 0, 0, 140)).Roundness = 0.4f;
        hud.Health = Ui.Image(topLeft, "Health", Ui.TopLeft, new Vector2(26, 64), new Vector2(200, 12), new Color(70, 215, 100));
        hud.Health.FillMethod = FillMethod.Horizontal;
        hud.Health.RaycastTarget = false;
        // Every key, in a box of its own under the nitro gauge: below the clock's row at any window size.
        Ui.Panel(topRight, "Hint Back", Ui.TopRight, new Vector2(-24, 94), new Vector2(356, 80), new Color(0, 0, 0, 190)).Roundness = 0.2f;
        hud.Hint = Ui.Text(topRight, "Hint", "WASD / arrows  drive and steer\nSpace  handbrake · Shift  nitro\nR  reset · Tab  autopilot · Esc  back",
            Ui.TopRight, new Vector2(-36, 99), new Vector2(332, 70), 20, TextAlign.Right);
        hud.Hint.VerticalAlign = TextVerticalAlign.Top;
        hud.Hint.Color = new Color(255, 225, 150);

        // The nitro gauge, top right: the bar and its highlight drain and refill together.
        Ui.Panel(topRight, "Nitro Back", Ui.TopRight, new Vector2(-24, 58), new Vector2(250, 26), new Color(0, 0, 0, 140)).Roundness = 0.4f;
        Ui.Text(topRight, "Nitro Label", "NOS", Ui.TopRight, new Vector2(-214, 58), new Vector2(54, 26), 18).Bold = true;
        var bar = Ui.Image(topRight, "Nitro", Ui.TopRight, new Vector2(-30, 62), new Vector2(180, 18), new Color(40, 170, 255));
        var shine = Ui.Image(topRight, "Nitro Shine", Ui.TopRight, new Vector2(-30, 62), new Vector2(180, 6), new Color(190, 235, 255));
        foreach (var image in new[] { bar, shine })
        {
            image.FillMethod = FillMethod.Horizontal;
            image.RaycastTarget = false;
        }
        var nitro = bar.SceneObject.AddComponent<NosPress>();
        nitro.Image = bar;
        nitro.Image2 = shine;
        return hud;
    }
}
