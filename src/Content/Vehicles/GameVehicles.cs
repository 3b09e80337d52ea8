using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Level;
using StuntDrive.Game.Track;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Content.Vehicles;

/// <summary>
/// Puts the game's own per-car components on a car built by the vehicle package: the brake-light rule with the
/// car's glow objects, the driving assist, the nitro flame out of the tail and the explosion that blows the car
/// apart. Works on templates (their copies carry the components) and on live cars; a car already decorated is
/// left as it is.
/// </summary>
public static class GameVehicles
{
    /// <summary>The flame shown while boosting, and the explosion effect left behind by a blown-up car.</summary>
    public const string FlameName = "Nitro Flame", NitroGlowName = "Nitro Glow", ExplosionName = "Explosion";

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
        if (car.GetComponent<NosController>() == null) AddNitro(car);
        if (car.GetComponent<ExplosionController>() == null) AddExplosion(car);
        return car;
    }

    private static readonly Material FlameCore = new("Nitro Flame Core")
    {
        Color = new Color(255, 235, 170, 230), Emission = new Color(255, 200, 90), Unlit = true, Transparent = true,
    };

    /// <summary>A soft round puff (white, fading to clear at the rim) that the effects tint.</summary>
    private static readonly Texture Puff = MakePuff(32);

    private static Texture MakePuff(int size)
    {
        var t = new Texture(size, size, "Puff") { Repeat = false };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                t[x, y] = new Color(255, 255, 255, (byte)(255 * a * a * (3f - 2f * a)));
            }
        return t;
    }

    private static readonly Mesh FlameMesh = Primitives.Box(new Vector3(0.16f, 0.16f, 0.7f), "nitro core");

    /// <summary>The tail of the car (the brake lights' place), in the car's own frame.</summary>
    private static Vector3 Tail(SceneObject car)
    {
        foreach (var child in car.Transform.Children)
            if (child.Object.Name == "Brake Light" && child.Object.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
            {
                var b = mesh.Bounds;
                return new Vector3(0f, (b.Min.Y + b.Max.Y) * 0.5f - 0.12f, b.Min.Z - 0.05f);
            }
        return new Vector3(0f, 0.3f, -2f);
    }

    /// <summary>
    /// Two exhaust flames under the tail, each a hot core and a stream of sparks: hidden until the car boosts
    /// (<see cref="NosController"/> shows them while the boost input is above 1).
    /// </summary>
    private static void AddNitro(SceneObject car)
    {
        var tail = Tail(car);
        var flame = Child(car, FlameName, tail);
        foreach (float x in new[] { -0.28f, 0.28f })
        {
            Child(flame, "Exhaust", new Vector3(x, 0f, -0.35f)).AddComponent(new MeshRenderer
            {
                Mesh = FlameMesh, Material = FlameCore, CastShadows = false,
            });
            var sparks = Child(flame, "Sparks", new Vector3(x, 0f, -0.1f));
            sparks.AddComponent(new ParticleEmitter
            {
                RatePerSecond = 90f, Lifetime = 0.28f, Direction = -Vector3.UnitZ, Speed = 7f, Spread = 0.12f,
                StartSize = 0.5f, EndSize = 0.12f, MaxParticles = 64, Texture = Puff,
                StartColor = new Color(255, 214, 96, 240), EndColor = new Color(255, 60, 10, 0),
            });
        }
        flame.SetActive(false);
        // A blue glow at the pipes: the second effect, hidden from the start.
        var glow = Child(car, NitroGlowName, tail);
        glow.AddComponent(new ParticleEmitter
        {
            RatePerSecond = 30f, Lifetime = 0.2f, Direction = -Vector3.UnitZ, Speed = 3f, Spread = 0.3f,
            StartSize = 0.4f, EndSize = 0.1f, MaxParticles = 16, Texture = Puff,
            StartColor = new Color(120, 180, 255, 200), EndColor = new Color(60, 90, 255, 0),
        });
        car.AddComponent(new NosController { defaultParticles = flame, nosParticles = glow });
    }

    /// <summary>
    /// The explosion: the wheels, the cabin and the spoiler are blown off, the lights and flames go out, and a
    /// fireball with smoke is left where the car was.
    /// </summary>
    private static void AddExplosion(SceneObject car)
    {
        var explode = new List<SceneObject>();
        var deactivate = new List<SceneObject>();
        foreach (var child in car.Transform.Children)
        {
            var o = child.Object;
            switch (o.Name)
            {
                case "Cabin" or "Spoiler": explode.Add(o); break;
                case "Head Light" or "Brake Light" or VehicleFactory.BrakeGlowName or FlameName or NitroGlowName: deactivate.Add(o); break;
                default:
                    if (o.Name.StartsWith("Wheel ", StringComparison.Ordinal))
                        foreach (var tyre in o.Transform.Children)
                            if (tyre.Object.Name == "Tyre") explode.Add(tyre.Object);
                    break;
            }
        }
        var blast = Child(car, ExplosionName, new Vector3(0f, 0.6f, 0f));
        var fire = Child(blast, "Fire", Vector3.Zero);
        fire.AddComponent(new ParticleEmitter
        {
            Emitting = false, Lifetime = 0.9f, Direction = Vector3.UnitY, Speed = 9f, Spread = 1f, MaxParticles = 140,
            Gravity = new Vector3(0, -3f, 0), StartSize = 2.2f, EndSize = 0.6f, Texture = Puff,
            StartColor = new Color(255, 230, 140, 255), EndColor = new Color(230, 60, 10, 0),
        });
        var smoke = Child(blast, "Smoke", Vector3.Zero);
        smoke.AddComponent(new ParticleEmitter
        {
            Emitting = false, Lifetime = 3.5f, Direction = Vector3.UnitY, Speed = 3.5f, Spread = 0.9f, MaxParticles = 90,
            Gravity = new Vector3(0, 1.2f, 0), StartSize = 1.6f, EndSize = 6f, Texture = Puff,
            StartColor = new Color(70, 64, 60, 220), EndColor = new Color(40, 40, 40, 0),
        });
        blast.SetActive(false);
        car.AddComponent(new ExplosionController { partsToExplode = explode, partsToDeactive = deactivate, particle = blast });
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        // Children of a template are templates too (they belong to no scene).
        var o = parent.IsTemplate || parent.Scene == null ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
