using System.Numerics;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Level;
using StuntDrive.Vehicles;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "explosion-demo": a look at the cars' effects. A garage car stands on a concrete apron, boosts on the spot with
/// its nitro flame for a second and a half, and then blows apart: wheels and cabin thrown off, fireball and smoke.
/// </summary>
internal static class ExplosionDemoScene
{
    public const string Name = "explosion-demo";

    public static void Build(Scene scene)
    {
        var l = scene.Lighting;
        l.Sky = new SkyMaterial { Name = "Dusk", Zenith = new Color(60, 80, 150), Horizon = new Color(240, 170, 120), Ground = new Color(110, 100, 100) };
        l.FogColor = new Color(240, 170, 120);
        l.FogDensity = 0.004f;
        l.AmbientColor = new Color(120, 110, 120);
        l.SunColor = new Color(255, 225, 190);
        l.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.8f, -0.4f));

        var ground = new SceneObject("Apron");
        ground.AddComponent(new MeshRenderer { Mesh = Primitives.Plane(400, 40), Material = new Material("Concrete") { Color = new Color(150, 146, 140) } });
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 1, 400);
        box.Center = new Vector3(0, -0.5f, 0);

        var car = VehicleCatalog.Shipped.Build(3);
        car.Transform.Position = new Vector3(0, 0.8f, 0);
        car.GetComponent<VehicleController>()!.AcceptsPlayerInput = false;
        car.AddComponent<BlowUpLater>();

        var cam = new SceneObject("Camera");
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(-7f, 3.2f, -9f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
    }

    /// <summary>Holds the car on the handbrake with its nitro lit, then sets off its explosion.</summary>
    private sealed class BlowUpLater : Component
    {
        protected override void OnPhysicsStep()
        {
            var car = GetComponent<VehicleController>();
            if (car == null || !car.Enabled) return;
            car.BoostInput = GameTime.Now < 1.5f ? 2f : 1f;
            car.GasInput = 0.2f;
            car.HandbrakeInput = true;
            if (GameTime.Now >= 1.6f) GetComponent<ExplosionController>()?.Explode();
        }
    }
}
