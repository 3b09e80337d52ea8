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
            StartSize = 0.035f, EndSize = 0.035f, Elongation = 18f,
            StartColor = new Color(205, 215, 230, 150), EndColor = new Color(205, 215, 230, 120),
        });
        var atmosphere = rain.AddComponent<RainAtmosphere>();
        rain.AddComponent(new SnowController { Camera = camera, RainFallParticleSystem = fall });

        // A clear day's air: a few sunlit motes drifting in front of the camera.
        var clear = new SceneObject("Clear Day");
        clear.SetActive(false);
        var motes = new SceneObject("Motes");
        motes.Transform.SetParent(clear.Transform, keepWorldPose: false);
        motes.AddComponent(new ParticleEmitter
        {
            MaxParticles = 120, RatePerSecond = 14f, Lifetime = 6f, EmitBox = new Vector3(12f, 4f, 10f),
            Speed = 0.25f, Spread = 1f, Gravity = new Vector3(0f, 0.02f, 0f),
            StartSize = 0.05f, EndSize = 0.05f,
            StartColor = new Color(255, 248, 225, 110), EndColor = new Color(255, 248, 225, 0),
        });
        clear.AddComponent(new SnowController { Camera = camera, RainFallParticleSystem = motes, RainHeight = 1f, RainForwardOffset = 9f });

        var weatherObj = new SceneObject("Weather");
        var skies = weatherObj.AddComponent(new WeatherSkies { rain = atmosphere });
        var weather = weatherObj.AddComponent(new WeatherEffcetManager { rainEffect = rain, clearDayEffect = clear });
        skies.weather = weather;
        return new Objects(skidmarks, weather, rain, clear);
    }
}
