/*
 * Assembles the showroom behind the menus in one pass: Build sets the scene's light and fog, hangs
 * the floor, turntable, cars and wall ring under one root, then adds the camera. What later code
 * needs comes back in a GarageStage. Models, Paints and Rims are parallel arrays in which index k
 * - 1 belongs to catalogue car k, so they must stay in step. The garage screen hands Models and
 * Orbit to its browsing manager, and Paints and Rims to the customisation handler. All car models
 * are built up front and left inactive, so nothing stands on the turntable until one is activated.
 */
using System.Numerics;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Menus;

namespace StuntDrive.Content.Scenes.Menus;

/// <summary>
/// The 3D scene behind the menus: a dark showroom with a lit turntable that turns slowly, every car of the garage
/// standing on it (one shown at a time), a ring of wall panels with glowing strips, and the orbit camera.
/// </summary>
internal sealed class GarageStage
{
    /// <summary>
    /// The base is centred at half this height, 0.09, so it reaches from the floor at 0 to 0.18,
    /// where the platform carrying the cars sits.
    /// </summary>
    public const float TurntableRadius = 3.4f, TurntableHeight = 0.18f;

    public required SceneObject[] Models { get; init; }
    /// <summary>
    /// An entry may be null, so readers must allow for a car without a separate body or hub
    /// material.
    /// </summary>
    public required Material?[] Paints { get; init; }
    public required Material?[] Rims { get; init; }
    public required GarageOrbitCamera Orbit { get; init; }
    public required Camera Camera { get; init; }

    public static GarageStage Build(Scene scene, VehicleCatalog catalog)
    {
        var light = scene.Lighting;
        light.Sky = new SkyMaterial { Name = "Showroom", Zenith = new(5, 7, 14), Horizon = new(22, 26, 44), Ground = new(8, 10, 18), ShowSun = false };
        light.AmbientColor = new Color(78, 84, 104);
        light.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        light.SunColor = new Color(255, 244, 228);
        light.FogEnabled = true;
        light.FogColor = new Color(12, 14, 26);
        light.FogDensity = 0.03f;

        var root = new SceneObject("Garage Stage");

        var floor = Child(root, "Floor", Vector3.Zero);
        var floorTex = Texture.Checker(128, 16, new Color(30, 33, 44), new Color(24, 27, 37), "Showroom floor");
        Render(floor, Primitives.Plane(120f, 30f, "Showroom floor"), new Material("Showroom floor") { Color = Color.White, Texture = floorTex });

        // The turntable: a low disc with a glowing rim; the cars stand on the platform that turns.
        var table = Child(root, "Turntable Base", new Vector3(0f, TurntableHeight * 0.5f, 0f));
        // The quarter turn about Z swings the mesh's X axis upright, which lays the cylinder flat
        // as a disc; the rim below needs the same turn.
        table.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Render(table, Primitives.Cylinder(TurntableRadius, TurntableHeight, 48, "Turntable"), new Material("Turntable") { Color = new Color(52, 56, 70) });
        var rim = Child(root, "Turntable Rim", new Vector3(0f, 0.02f, 0f));
        rim.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // With radius 3.52 against the base's 3.4, the rim shows as a thin glowing ring 0.12 wide
        // around the foot of the disc.
        Render(rim, Primitives.Cylinder(TurntableRadius + 0.12f, 0.05f, 48, "Turntable rim"),
            new Material("Turntable glow") { Color = MenuStyle.Accent, Emission = new Color(200, 110, 20), Unlit = true }, shadows: false);

        var platform = Child(root, "Platform", new Vector3(0f, TurntableHeight, 0f));
        // The models are parented to this object and turn with it; at 10 degrees a second a full
        // turn takes 36 seconds.
        platform.AddComponent(new Turntable { DegreesPerSecond = 10f });
        // The cars face the camera's start a little from the side.
        platform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f);

        var models = new SceneObject[catalog.Count];
        var paints = new Material?[catalog.Count];
        var rims = new Material?[catalog.Count];
        // Car numbers start at 1 and array indices at 0, hence k for the build call and k - 1 for
        // the slots.
        for (int k = 1; k <= catalog.Count; k++)
        {
            var model = DisplayModels.Build(k, catalog);
            model.Transform.SetParent(platform.Transform, keepWorldPose: false);
            paints[k - 1] = DisplayModels.MaterialOf(model, GarageLook.BodyMesh);
            rims[k - 1] = DisplayModels.MaterialOf(model, GarageLook.HubMesh);
            // The models share one platform, so two active at once would stand in each other.
            model.SetActive(false);
            models[k - 1] = model;
        }

        // A ring of wall panels, each with a glowing strip at its foot and a cool one at its top.
        var wallMat = new Material("Showroom wall") { Color = new Color(34, 38, 54) };
        // One material of each kind serves all 28 panels, so a change to it shows on the whole
        // ring.
        var strip = new Material("Showroom strip") { Color = MenuStyle.Accent, Emission = new Color(170, 90, 15), Unlit = true };
        var cool = new Material("Showroom light") { Color = new Color(180, 200, 255), Emission = new Color(90, 110, 160), Unlit = true };
        const int panels = 28;
        const float radius = 17f;
        for (int i = 0; i < panels; i++)
        {
            // The panels divide the circle evenly: panel 7 has a quarter turn and stands at (17,
            // 0, 0). Neighbouring centres are about 3.81 apart, so walls 3.6 wide leave a narrow
            // gap.
            float a = MathF.Tau * i / panels;
            var pos = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            var panel = Child(root, $"Wall {i + 1}", pos);
            // Turning by the same angle points the panel's local +Z outward, so its -Z side faces
            // the turntable. The strips rely on this: at z -0.22 they stand just proud of the
            // wall's inner face at -0.2.
            panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            var wall = Child(panel, "Panel", new Vector3(0f, 3.5f, 0f));
            Render(wall, Primitives.Box(new Vector3(3.6f, 7f, 0.4f), "Wall panel"), wallMat);
            var foot = Child(panel, "Strip", new Vector3(0f, 0.5f, -0.22f));
            Render(foot, Primitives.Box(new Vector3(3.3f, 0.08f, 0.05f), "Wall strip"), strip, shadows: false);
            var top = Child(panel, "Light", new Vector3(0f, 6.2f, -0.22f));
            Render(top, Primitives.Box(new Vector3(2.4f, 0.12f, 0.05f), "Wall light"), cool, shadows: false);
        }

        var camObj = new SceneObject("Garage Camera");
        var camera = camObj.AddComponent(new Camera { FieldOfView = 48f, FarClip = 200f, BackgroundColor = new Color(8, 10, 18) });
        var orbit = camObj.AddComponent(new GarageOrbitCamera { Target = new Vector3(0f, 0.85f, 0f), Distance = 8.2f, Height = 2.2f, LookOffset = 1.3f });
        // The orbit is left disabled, so it has to be enabled before it runs by itself; Place is
        // called by hand, after the initializer has set the target and distances.
        orbit.Enabled = false;
        orbit.Place();

        return new GarageStage { Models = models, Paints = paints, Rims = rims, Orbit = orbit, Camera = camera };
    }

    /// <summary>
    /// The position is read in the parent's frame, which lets the wall ring use the same offsets
    /// for each panel whatever its angle.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// Shadows are on by default; the unlit, glowing parts switch them off.
    /// </summary>
    private static void Render(SceneObject o, Mesh mesh, Material material, bool shadows = true)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = shadows;
    }
}
