using System.Numerics;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Results;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>
/// The try-vehicle offer's showroom: a plinth far below the level, out of every level camera's reach, on a layer of
/// its own, with a display model of every car on a turntable and a camera of its own that films it into the offer
/// panel's view under a studio light. The try-vehicle controller picks which model shows.
/// </summary>
public static class Showroom
{
    /// <summary>The showroom's layer: only its camera draws it.</summary>
    public const int Layer = 30;

    /// <summary>Far beyond the level cameras' far clip (1500 m), so they never see it.</summary>
    public static readonly Vector3 Position = new(0f, -3000f, 0f);

    public const float PlinthRadius = 3.1f, PlinthHeight = 0.45f;

    /// <summary>Builds the showroom for the cars <paramref name="cars"/> (vehicle k = entry k - 1) and points <paramref name="view"/> at it.</summary>
    public static TryVehicleController Build(IReadOnlyList<SceneObject?> cars, UiCameraView view)
    {
        var root = new SceneObject("Showroom") { Layer = Layer };
        root.SetActive(false);
        root.Transform.Position = Position;

        Part(root, "Floor", Primitives.Box(new Vector3(40f, 0.2f, 40f), "Showroom floor"), new Vector3(0, -0.1f, 0),
            new Material("Showroom floor") { Color = new Color(30, 36, 52) });
        var plinth = Part(root, "Plinth", Primitives.Cylinder(PlinthRadius, PlinthHeight, 48, "Plinth"), new Vector3(0, PlinthHeight / 2f, 0),
            new Material("Plinth") { Color = new Color(58, 64, 82) });
        plinth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // A glowing band round the plinth's side, just under its rim: the top stays the plinth's own dark metal.
        var ring = Part(root, "Plinth Ring", Primitives.Cylinder(PlinthRadius + 0.04f, 0.07f, 48, "Plinth ring"), new Vector3(0, PlinthHeight - 0.12f, 0),
            new Material("Plinth ring") { Color = new Color(230, 128, 26), Emission = new Color(110, 48, 0) });
        ring.Transform.LocalRotation = plinth.Transform.LocalRotation;

        var turntable = new SceneObject("Turntable") { Layer = Layer };
        turntable.Transform.SetParent(root.Transform, keepWorldPose: false);
        turntable.Transform.LocalPosition = new Vector3(0, PlinthHeight, 0);
        turntable.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.3f);
        turntable.AddComponent<Turntable>();

        var models = new List<SceneObject?>();
        var ids = new List<int>();
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i] is not { } car) continue;
            var model = DisplayModels.Strip(car, Layer, $"Display {car.Name}");
            var b = DisplayModels.LocalBounds(model);
            // Stood on the turntable, turning about its own middle.
            model.Transform.SetParent(turntable.Transform, keepWorldPose: false);
            model.Transform.LocalPosition = new Vector3(-b.Center.X, -b.Min.Y, -b.Center.Z);
            models.Add(model);
            ids.Add(i + 1);
        }

        var cameraObject = new SceneObject("Showroom Camera") { Layer = Layer };
        cameraObject.Transform.SetParent(root.Transform, keepWorldPose: false);
        var eye = Position + new Vector3(6.4f, 2.6f, 6.4f);
        cameraObject.Transform.Position = eye;
        cameraObject.Transform.LookAt(Position + new Vector3(0, 1.0f, 0));
        var camera = cameraObject.AddComponent(new Camera
        {
            FieldOfView = 30f, NearClip = 0.2f, FarClip = 80f, RendersToView = true, CullingMask = 1 << Layer,
            BackgroundColor = new Color(20, 25, 40),
            Lighting = new SceneLighting
            {
                Sky = null, FogEnabled = false, AmbientColor = new Color(118, 122, 140), SunColor = new Color(255, 248, 236),
                SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.8f)),
            },
        });
        view.Camera = camera;

        var controller = root.AddComponent(new TryVehicleController { VehicleObjectList = models, VehicleIDsList = ids, Camera = cameraObject });
        root.SetActive(true);
        return controller;
    }

    private static SceneObject Part(SceneObject root, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = new SceneObject(name) { Layer = Layer };
        o.Transform.SetParent(root.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastShadows = false });
        return o;
    }
}
