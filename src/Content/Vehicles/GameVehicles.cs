using System.Numerics;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Level;
using StuntDrive.Game.Track;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// Puts the game's own per-car components on a car built by the vehicle package: the brake-light rule with the
/// car's glow objects, the driving assist, the stunt stabiliser, the stunt camera rig (an action camera, three
/// viewpoints and the point it looks at on the way back), skid marks on every wheel, the tyre smoke burst with its
/// skid sound, the nitro flames and the explosion burst. Works on templates (their copies carry the components) and
/// on live cars; a car already decorated is left as it is.
/// </summary>
public static class GameVehicles
{
    /// <summary>Names of the car's effect objects (children of the root), for the nitro and explosion components.</summary>
    public const string StuntCameraName = "Stunt Camera", ActionCameraName = "Action Camera";
    public const string NitroFlameName = "Nitro Flame", NitroBurstName = "Nitro Burst", ExplosionName = "Explosion";

    /// <summary>Where the action camera films from, in the car's frame (x to the driver's right, y up, z ahead).</summary>
    public static readonly Vector3[] Viewpoints =
    {
        new(-24f, 4f, 8f),        // beside the car, on its left
        new(15f, 5f, 28f),        // ahead on the right, looking back at it
        new(9f, 18f, -22f),       // high behind, on the right
    };

    /// <summary>
    /// What the action camera looks at while flying back: a point just ahead of the car's middle. The camera's view has
    /// narrowed to 20 degrees by then, so a point much further ahead leaves the car out of the picture.
    /// </summary>
    public static readonly Vector3 LookAhead = new(0f, 0.5f, 0.5f);

    public static SceneObject Decorate(SceneObject car)
    {
        if (car.GetComponent<LightsController>() == null)
        {
            var lights = car.AddComponent<LightsController>();
            var glows = new List<SceneObject>();
            foreach (var child in car.Transform.Children)
                if (child.Object.Name == VehicleFactory.BrakeGlowName) glows.Add(child.Object);
            lights.Lights = glows.ToArray();
        }
        if (car.GetComponent<DrivingAssist>() == null) car.AddComponent<DrivingAssist>();
        if (car.GetComponent<StuntCarController>() == null)
            car.AddComponent(new StuntCarController { obstacleLayers = 1 << TrackLayers.Track });

        var controller = car.GetComponent<VehicleController>();
        var wheels = controller?.Wheels ?? Array.Empty<VehicleWheel>();
        if (car.GetComponentInChildren<Cameramovement>(true) == null) AddStuntCamera(car);
        if (controller != null && wheels.Length > 0 && wheels[0].GetComponent<PelkWheelCollider>() == null &&
            wheels[0].GetComponent<PelkWheelSkidmarks>() == null)
        {
            // Front wheels take the car object, rear wheels its controller: both kinds of wheel in play.
            foreach (var w in wheels)
            {
                if (w.IsRear) w.SceneObject.AddComponent(new PelkWheelCollider { carController = controller });
                else w.SceneObject.AddComponent(new PelkWheelSkidmarks { vehicle = car });
            }
        }
        if (car.GetComponent<SmokeIntanition>() == null && wheels.Length > 0) AddSmoke(car, wheels);
        if (Child(car, NitroFlameName) == null) AddNitro(car);
        if (Child(car, ExplosionName) == null) AddExplosion(car);
        return car;
    }

    /// <summary>The car's child object of that name, or null.</summary>
    public static SceneObject? Child(SceneObject car, string name)
    {
        foreach (var child in car.Transform.Children)
            if (child.Object.Name == name) return child.Object;
        return null;
    }

    private static void AddStuntCamera(SceneObject car)
    {
        var rig = Make(car, StuntCameraName, Vector3.Zero);
        var cam = Make(car, ActionCameraName, new Vector3(0f, 2.5f, -6f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 1500f;
        cam.AddComponent(new FieldOfViewWithTime { camera = camera, StartFielOfView = 60f });
        cam.AddComponent<LayerCullingScript>();
        cam.SetActive(false);
        var targets = new SceneObject[Viewpoints.Length];
        for (int i = 0; i < Viewpoints.Length; i++)
        {
            targets[i] = MakeAt(car, $"Viewpoint {i}", Viewpoints[i]);
            // Kept clear of the track and the scenery between it and the car.
            targets[i].AddComponent(new ClearViewpoint
            {
                Offset = targets[i].Transform.LocalPosition,
                ObstacleLayers = (1 << TrackLayers.Track) | (1 << TrackLayers.Props) | (1 << TrackLayers.Supports) | (1 << TrackLayers.Ground),
            });
        }
        var lookAhead = MakeAt(car, "Look Ahead", LookAhead);
        rig.AddComponent(new Cameramovement { Camera = cam, Target = targets, Target2 = lookAhead });
    }

    private static void AddSmoke(SceneObject car, VehicleWheel[] wheels)
    {
        // The puff rises from the tyre, a little above the contact patch (lower, half of each puff would be cut off
        // by the deck).
        float drop = wheels[0].SuspensionTravel + wheels[0].Radius * 0.2f;
        var template = Template(car, "Wheel Smoke");
        var puff = Template(car, "Puff");
        puff.Transform.SetParent(template.Transform, keepWorldPose: false);
        puff.Transform.LocalPosition = new Vector3(0f, -drop, 0f);
        puff.AddComponent(new ParticleEmitter
        {
            // Billowing out low and wide behind the tyre, drifting up only slowly, fading as it spreads.
            Emitting = false, MaxParticles = 120, RatePerSecond = 60f, Lifetime = 1.5f,
            Direction = new Vector3(0f, 0.35f, -1f), Speed = 2.2f, Spread = 1f, Gravity = new Vector3(0f, 0.35f, 0f),
            EmitBox = new Vector3(0.2f, 0.05f, 0.3f),
            StartSize = 0.9f, EndSize = 4.2f, Texture = PuffTexture, Lit = true,
            StartColor = new Color(226, 226, 232, 160), EndColor = new Color(205, 205, 212, 0),
        });
        var sound = Make(car, "Skid Sound", Vector3.Zero).AddComponent(new AudioSource { Clip = SkidClip.Value });
        var smoke = new SmokeIntanition { allWheelColliders = wheels, audioSkidMarks = sound, wheelSmoke = template };
        // Between bursts the burst is off; a slide sets it off (each enabling is one burst).
        smoke.Enabled = false;
        car.AddComponent(smoke);
        car.AddComponent(new SmokeOnSlide { smoke = smoke });
    }

    private static void AddNitro(SceneObject car)
    {
        // Behind the tail, low, on both sides: the flame while boosting, and a bigger burst the nitro may show.
        var body = car.GetComponentsInChildren<StuntDrive.Engine.Physics.BoxCollider>(true)
            .FirstOrDefault(b => b.SceneObject.Name == VehicleFactory.BodyColliderName);
        float tail = body != null ? -body.Size.Z * 0.5f - 0.1f : -2.1f;
        float y = body != null ? body.Center.Y - body.Size.Y * 0.25f : 0f;
        float x = body != null ? body.Size.X * 0.28f : 0.5f;
        foreach (var (name, big) in new[] { (NitroFlameName, false), (NitroBurstName, true) })
        {
            var flame = Make(car, name, Vector3.Zero);
            foreach (float side in new[] { -1f, 1f })
            {
                var jet = Make(flame, "Jet", new Vector3(side * x, y, tail));
                jet.AddComponent(new ParticleEmitter
                {
                    MaxParticles = big ? 160 : 90, RatePerSecond = big ? 220f : 140f, Lifetime = big ? 0.28f : 0.18f,
                    Direction = -Vector3.UnitZ, Speed = big ? 9f : 6f, Spread = 0.1f,
                    StartSize = big ? 0.55f : 0.38f, EndSize = 0.06f, Texture = PuffTexture,
                    StartColor = new Color(150, 210, 255, 235), EndColor = new Color(255, 110, 30, 0),
                });
            }
            flame.SetActive(false);
        }
    }

    private static void AddExplosion(SceneObject car)
    {
        var boom = Make(car, ExplosionName, new Vector3(0f, 0.6f, 0f));
        boom.AddComponent(new ParticleBurst { Count = 140 });
        var fire = Make(boom, "Fire", Vector3.Zero);
        fire.AddComponent(new ParticleEmitter
        {
            Emitting = false, RatePerSecond = 0f, MaxParticles = 160, Lifetime = 1.1f,
            Direction = Vector3.UnitY, Speed = 9f, Spread = 1f, Gravity = new Vector3(0f, -3f, 0f),
            EmitBox = new Vector3(0.8f, 0.4f, 1.4f), StartSize = 1.1f, EndSize = 3.2f, Texture = PuffTexture,
            StartColor = new Color(255, 220, 120, 255), EndColor = new Color(200, 60, 10, 0),
        });
        var smoke = Make(boom, "Smoke", Vector3.Zero);
        smoke.AddComponent(new ParticleEmitter
        {
            Emitting = false, RatePerSecond = 0f, MaxParticles = 160, Lifetime = 3.2f,
            Direction = Vector3.UnitY, Speed = 4f, Spread = 0.8f, Gravity = new Vector3(0f, 1.2f, 0f),
            EmitBox = new Vector3(1f, 0.5f, 1.6f), StartSize = 1.4f, EndSize = 5.5f, Texture = PuffTexture, Lit = true,
            StartColor = new Color(60, 55, 52, 210), EndColor = new Color(90, 88, 86, 0),
        });
        boom.SetActive(false);
    }

    /// <summary>A child at a point of the car's frame given with x to the driver's right.</summary>
    private static SceneObject MakeAt(SceneObject car, string name, Vector3 carPoint)
    {
        var o = Make(car, name, Vector3.Zero);
        o.Transform.Position = Handedness.WorldPoint(car.Transform, carPoint);
        return o;
    }

    private static SceneObject Make(SceneObject parent, string name, Vector3 localPosition)
    {
        // Children of a template are made as templates too, then parented (they belong to no scene).
        var o = parent.Scene == null ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static SceneObject Template(SceneObject car, string name) => SceneObject.CreateTemplate($"{car.Name} {name}");

    /// <summary>A soft round puff: white, its opacity falling off smoothly to nothing well inside the square.</summary>
    public static Texture PuffTexture => PerRuntime<Puff>.Current.Texture;

    private sealed class Puff
    {
        public readonly Texture Texture = Make();

        private static Texture Make()
        {
            const int N = 64;
            var t = new Texture(N, N, "Puff") { Repeat = false, Smooth = true };
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    float dx = (x + 0.5f) / N * 2f - 1f, dy = (y + 0.5f) / N * 2f - 1f;
                    float r2 = dx * dx + dy * dy;
                    float a = r2 >= 0.9f ? 0f : MathF.Exp(-r2 * 4f) * (1f - r2 / 0.9f);
                    // Mottled like real smoke; a perfectly smooth puff, drawn large in many faint layers, leaves
                    // contour rings in a clear sky.
                    float n = 0.65f * Noise(x, y, 8) + 0.35f * Noise(x, y, 4);
                    a *= 0.6f + 0.8f * n;
                    t[x, y] = new Color(255, 255, 255, (byte)Math.Clamp((int)(a * 255f), 0, 255));
                }
            t.MarkChanged();
            return t;
        }

        /// <summary>Smooth value noise in 0..1 over cells of <paramref name="cell"/> texels, the same every run.</summary>
        private static float Noise(int x, int y, int cell)
        {
            float fx = (float)x / cell, fy = (float)y / cell;
            int x0 = (int)fx, y0 = (int)fy;
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3f - 2f * tx);
            ty = ty * ty * (3f - 2f * ty);
            float top = Lattice(x0, y0) + (Lattice(x0 + 1, y0) - Lattice(x0, y0)) * tx;
            float bottom = Lattice(x0, y0 + 1) + (Lattice(x0 + 1, y0 + 1) - Lattice(x0, y0 + 1)) * tx;
            return top + (bottom - top) * ty;
        }

        private static float Lattice(int x, int y)
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    /// <summary>A short tyre-on-tarmac screech: noise with a falling hiss and a squeal on top.</summary>
    private static readonly Lazy<AudioClip> SkidClip = new(() =>
    {
        var rng = new Random(17);
        return AudioClip.Generate("Skid", 1.2f, t =>
        {
            float env = MathF.Min(1f, t / 0.03f) * MathF.Exp(-t * 1.6f);
            float noise = (float)(rng.NextDouble() * 2.0 - 1.0);
            float squeal = MathF.Sin(t * MathF.Tau * (1150f - 180f * t)) * 0.35f;
            return (noise * 0.45f + squeal) * env * 0.8f;
        });
    });
}
