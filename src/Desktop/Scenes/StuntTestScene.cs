using System.Numerics;
using StuntDrive.Content.TrackKit;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Track;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Spawning;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "stunt-test" and "rain-test": a look at the effects the window draws, on a wide deck under the day sky. A car
/// pulls away, throws a hand-brake slide that leaves skid marks and tyre smoke, then rolls on with its nitro flame
/// lit, followed by the chase camera, and at 6 s goes up in an explosion; "rain-test" plays the same on a rainy day.
/// </summary>
internal static class StuntTestScene
{
    public const string Name = "stunt-test", RainName = "rain-test";

    public static void Build(Scene scene) => Build(scene, rain: false);
    public static void BuildRain(Scene scene) => Build(scene, rain: true);

    private static void Build(Scene scene, bool rain)
    {
        TrackSkies.Create()[0].Apply(scene.Lighting);
        var materials = new TrackMaterials();
        var deck = new SceneObject("Deck") { Layer = TrackLayers.Track };
        deck.Transform.Position = new Vector3(0f, -1f, 0f);
        deck.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 400f);
        var top = new SceneObject("Deck top") { Layer = TrackLayers.Track };
        top.AddComponent<MeshRenderer>().Mesh = Primitives.Plane(400f, 40f);
        top.GetComponent<MeshRenderer>()!.Material = materials.Platform;

        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        var stunt = StuntScenery.Add(chase);
        var spawner = new SceneObject("Spawner").AddComponent<VehicleSpawnerBase>();
        spawner.VehicleTemplates = VehicleCatalog.Shipped.BuildTemplates();
        var car = spawner.SpawnPlayerVehicle(1, new Vector3(0f, 0.8f, -60f), Quaternion.Identity)!;
        car.GetComponent<VehicleController>()!.AcceptsPlayerInput = false;
        car.AddComponent(new EffectsDemo { Weather = stunt.Weather, Rain = rain });
    }

    /// <summary>Drives the car through the show and sets the weather.</summary>
    private sealed class EffectsDemo : Component
    {
        public WeatherEffcetManager? Weather;
        public bool Rain;
        private VehicleController? car;

        protected override void OnStarted()
        {
            car = GetComponent<VehicleController>();
            Weather?.ApplyWeather(Rain ? 19 : 0);
        }

        protected override void OnPhysicsStep()
        {
            if (car == null) return;
            float t = (float)Runtime.Clock.Now;
            bool slide = t is > 2.4f and < 3.5f;
            car.GasInput = t < 2.4f ? 1f : slide ? 0.4f : t < 4.5f ? 0f : 0.6f;
            car.SteerInput = slide ? 1f : 0f;
            car.HandbrakeInput = slide;
            var flame = GameVehicles.Child(SceneObject, GameVehicles.NitroFlameName);
            flame?.SetActive(t is > 4.5f and < 6f);
            // As the explosion controller will: the effect is detached and shown.
            if (t > 6f && GameVehicles.Child(SceneObject, GameVehicles.ExplosionName) is { } boom)
            {
                boom.Transform.SetParent(null);
                boom.SetActive(true);
            }
        }
    }
}
