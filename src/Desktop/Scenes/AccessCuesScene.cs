using System.Numerics;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Level;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "access-cues" and "access-cues-low": fixtures for the colour-blind checks. Two of the level's checkpoint gates
/// stand side by side on a deck before a fixed camera, run by the level's own checkpoint code: the left one is a
/// start gate, passed as the level begins, and it arms the right one. Over them the level's HUD: full health and
/// a full nitro gauge, or (the "-low" scene) the last health step and an empty gauge. The tests know where each
/// piece lands and compare the states' lightness through colour-blindness filters.
/// </summary>
internal static class AccessCuesScene
{
    public const string Name = "access-cues", LowName = "access-cues-low";
    public static readonly Vector3 CameraPosition = new(0, 2.5f, -14f);
    public static readonly Vector3 LookAt = new(0, 2.5f, 0);
    public const float FieldOfView = 50f, GateX = 5f, GateWidth = 6f;

    public static void BuildFull(Scene scene) => Build(scene, low: false);
    public static void BuildLow(Scene scene) => Build(scene, low: true);

    private static void Build(Scene scene, bool low)
    {
        var l = scene.Lighting;
        l.Sky = null;
        l.FogEnabled = false;
        l.AmbientColor = new Color(120, 120, 130);
        l.SunColor = new Color(255, 245, 230);
        l.SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));

        var materials = new TrackMaterials();
        var deck = new SceneObject("Deck");
        deck.Transform.Position = new Vector3(0, -0.25f, 0);
        var r = deck.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(30, 0.5f, 30));
        r.Material = materials.Platform;

        new SceneObject("Levels Manager").AddComponent(new LevelsManager { greenCheckPointMaterial = materials.CheckpointGreen });
        new SceneObject("Check Point Controller").AddComponent<CheckPointController>();

        // The engine's right is -x: seen from the camera (looking along +z) the gate at +x stands on the left.
        var passed = Gate("Start Gate", GateX, materials);
        var armed = Gate("Next Gate", -GateX, materials);
        passed.Point.AddComponent(new CheckPoint
        {
            isStartPoint = true, nextPoint = armed.Point, target = passed.Target,
            panel = passed.Point.GetComponent<MeshRenderer>(), frame = passed.Frame, passedMarker = passed.Tick,
        });
        armed.Point.AddComponent(new CheckPoint
        {
            target = armed.Target, panel = armed.Point.GetComponent<MeshRenderer>(), frame = armed.Frame, passedMarker = armed.Tick,
        });

        var hud = LevelHud.Build(new LevelCatalog(Array.Empty<Content.Layouts.LayoutDescription?>(), Array.Empty<Content.Layouts.LayoutDescription?>(),
            Array.Empty<Content.Layouts.LayoutDescription?>(), Array.Empty<Content.Layouts.LayoutDescription?>(), null));
        hud.ReadyToGo.Enabled = false; // no countdown or mission panel over the gates
        if (low) hud.Hud.SceneObject.AddComponent(new LowState { Hud = hud.Hud, Nitro = hud.Nitro });

        var cam = new SceneObject("Camera");
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = FieldOfView;
        c.BackgroundColor = new Color(120, 165, 215);
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(LookAt);
    }

    private static (SceneObject Point, SceneObject Target, MeshRenderer Frame, SceneObject? Tick) Gate(string name, float x, TrackMaterials materials)
    {
        var point = new SceneObject(name) { Layer = TrackLayers.Triggers };
        var pose = new TrackFrame(new Vector3(x, 0, 0), Vector3.UnitZ, Vector3.UnitY); // driven through away from the camera
        point.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var (_, target, visual) = LayoutBuilder.MakeGate(point, pose, GateWidth, finish: false, materials);
        return (point, target, visual.GetComponent<MeshRenderer>()!, visual.Transform.Find(LayoutBuilder.PassedTickName)?.Object);
    }

    /// <summary>The last health step and an empty nitro gauge, from the first frame.</summary>
    private sealed class LowState : Component
    {
        public HudMenuManager? Hud;
        public NosPress? Nitro;

        protected override void OnStarted()
        {
            if (Hud != null) { Hud.currentHealth = HudMenuManager.Damage; Hud.refreshHealth(); }
            if (Nitro?.Image != null) { Nitro.Image.FillAmount = 0f; if (Nitro.Image2 != null) Nitro.Image2.FillAmount = 0f; }
        }
    }
}
