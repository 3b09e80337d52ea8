using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Track;
using StuntDrive.Vehicles.Cameras;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// The scene-wide stunt dressing of a driving scene: the skid mark manager with its semi-transparent dark mesh, and
/// the weather (the clear day or, one level in four, rain over the camera with its sky, haze and darker light).
/// A scene builder calls <see cref="Add"/> once, after making its chase camera.
/// </summary>
public static class StuntScenery
{
    public const string SkidmarksName = "PelkSkidmarksManager";

    /// <summary>How far the chase camera draws the moving props and the small details.</summary>
    public const float MovingPropsDistance = 220f, DetailsDistance = 160f;

    /// <summary>Where the rain is born, over and ahead of the camera.</summary>
    public const float RainHeight = 20f, RainAhead = 18f;

    public sealed record Objects(PelkSkidmarks Skidmarks, WeatherEffcetManager Weather, SceneObject Rain, SceneObject ClearDay);

    public static Objects Add(ChaseCamera chase)
    {
        var camera = chase.Camera;
        camera.LayerCullDistances[TrackLayers.MovingProps] = MovingPropsDistance;
        camera.LayerCullDistances[TrackLayers.Details] = DetailsDistance;

        var skid = new SceneObject(SkidmarksName);
        var renderer = skid.AddComponent<MeshRenderer>();
        // Black strips whose opacity is the slide's (the vertex colours); seen from both sides (the loops).
        renderer.Material = new Material("Skid marks") { Color = Color.White, Transparent = true, DoubleSided = true };
        renderer.CastShadows = false;
        var skidmarks = skid.AddComponent<PelkSkidmarks>();

        var rain = new SceneObject("Rain");
        rain.SetActive(false);
        var fall = new SceneObject("Rain Fall");
        fall.Transform.SetParent(rain.Transform, keepWorldPose: false);
        fall.AddComponent(new ParticleEmitter
        {
            MaxParticles = 4000, RatePerSecond = 2400f, Lifetime = 1.45f,
            EmitBox = new Vector3(30f, 0.5f, 30f),
            Direction = new Vector3(0.06f, -1f, 0.03f), Speed = 23f, Spread = 0.015f,
            StartSize = 0.05f, EndSize = 0.05f, Elongation = 14f, Texture = StuntDrive.Content.Vehicles.GameVehicles.PuffTexture,
            StartColor = new Color(205, 215, 230, 165), EndColor = new Color(205, 215, 230, 135),
        });
        var atmosphere = rain.AddComponent<RainAtmosphere>();
        // The drops stay where they are born while the camera drives on: born this far ahead and up, they reach eye
        // height around a camera going at speed (behind it, a driving player would see hardly any), and still fall
        // all round a standing one.
        rain.AddComponent(new SnowController { Camera = camera, RainFallParticleSystem = fall, RainHeight = RainHeight, RainForwardOffset = RainAhead });

        // A clear day: a few gulls wheeling high over the road ahead.
        var clear = new SceneObject("Clear Day");
        clear.SetActive(false);
        var flock = new SceneObject("Gulls");
        flock.Transform.SetParent(clear.Transform, keepWorldPose: false);
        var wing = new Material("Gull") { Color = new Color(250, 250, 250), Emission = new Color(60, 60, 60) };
        var gull = new MeshData();
        gull.AddTriangle(new Vector3(0f, 0f, 0.35f), new Vector3(-1.1f, 0.25f, -0.2f), new Vector3(0f, 0.05f, -0.3f), Vector3.UnitY);
        gull.AddTriangle(new Vector3(0f, 0f, 0.35f), new Vector3(0f, 0.05f, -0.3f), new Vector3(1.1f, 0.25f, -0.2f), Vector3.UnitY);
        var gullMesh = gull.ToMesh("Gull");
        for (int i = 0; i < 3; i++)
        {
            var bird = new SceneObject($"Gull {i}") { Layer = TrackLayers.Details };
            bird.Transform.SetParent(flock.Transform, keepWorldPose: false);
            float a = i * 2.1f;
            bird.Transform.LocalPosition = new Vector3(MathF.Cos(a) * (14f + 5f * i), i * 2.5f, MathF.Sin(a) * (14f + 5f * i));
            // The bird turns to face the middle of its circle; its body, a quarter turn on, flies along it.
            var body = new SceneObject("Body") { Layer = TrackLayers.Details };
            body.Transform.SetParent(bird.Transform, keepWorldPose: false);
            body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            var r = body.AddComponent<MeshRenderer>();
            r.Mesh = gullMesh;
            r.Material = wing;
            r.CastShadows = false;
            bird.AddComponent(new RotateArround { target = flock, speedMod = 24f + 6f * i });
        }
        clear.AddComponent(new SnowController { Camera = camera, RainFallParticleSystem = flock, RainHeight = 30f, RainForwardOffset = 60f });

        var weatherObj = new SceneObject("Weather");
        var skies = weatherObj.AddComponent(new WeatherSkies { rain = atmosphere });
        var weather = weatherObj.AddComponent(new WeatherEffcetManager { rainEffect = rain, clearDayEffect = clear });
        skies.weather = weather;
        return new Objects(skidmarks, weather, rain, clear);
    }
}
