using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Level;

/// <summary>
/// Blows a car apart (a wrong finish-line crossing): the explosion effect is left behind where the car was and
/// shown, the detachable parts come off as bodies of their own thrown by one explosion impulse, and the parts to
/// hide go. The parts stay in the scene under physics; nothing puts the car together again, as the level ends.
/// What is left of the car takes no more driving and settles on its shell.
/// </summary>
public class ExplosionController : Component, IExplosion
{
    public const float ExplosionForce = 100f, ExplosionRadius = 20f, UpwardsModifier = 20f;

    /// <summary>Hidden on explosion.</summary>
    public List<SceneObject> partsToDeactive = new();

    /// <summary>Blown off.</summary>
    public List<SceneObject> partsToExplode = new();

    /// <summary>The explosion effect, shown where the car blew up.</summary>
    public SceneObject? particle;

    /// <summary>Mass of a blown-off part that has no body of its own, kg.</summary>
    public float partMass = 6f;

    public bool HasExploded { get; private set; }

    public void Explode()
    {
        if (HasExploded) return;
        HasExploded = true;
        var centre = Transform.Position;
        var car = Transform.Root.Object.GetComponent<VehicleController>();
        var carVelocity = car?.Body?.Velocity ?? Vector3.Zero;

        if (particle != null)
        {
            particle.Transform.SetParent(null, keepWorldPose: true);
            particle.SetActive(true);
        }

        foreach (var part in partsToExplode)
        {
            if (part == null || part.IsDestroyed) continue;
            // A wheel's tyre is posed by its wheel every frame: it is the wheel's no longer.
            if (car != null)
                foreach (var w in car.Wheels)
                    if (w.Visual == part) w.Visual = null;
            part.Transform.SetParent(null, keepWorldPose: true);
            part.SetActive(true);
            var body = part.GetComponent<RigidBody>() ?? MakeBody(part);
            body.Velocity = carVelocity;
            body.AddExplosionForce(ExplosionForce, centre, ExplosionRadius, UpwardsModifier, ForceMode.Impulse);
        }

        foreach (var part in partsToDeactive) part?.SetActive(false);

        if (car != null)
        {
            // A wreck: no engine, no wheels holding it up.
            car.GasInput = 0f;
            car.BoostInput = 1f;
            car.AcceptsPlayerInput = false;
            car.Enabled = false;
        }
    }

    /// <summary>A body for a part that has none: a box round its mesh, not seen by trigger volumes.</summary>
    private RigidBody MakeBody(SceneObject part)
    {
        var bounds = part.GetComponent<MeshRenderer>()?.Mesh?.Bounds;
        var centre = bounds is { } b ? (b.Min + b.Max) * 0.5f : Vector3.Zero;
        var size = bounds is { } c ? Vector3.Max(c.Max - c.Min, new Vector3(0.1f)) : new Vector3(0.4f);
        // The collider takes the object's scale itself.
        var box = part.AddComponent(new BoxCollider { Center = centre, Size = size, ReachesTriggers = false });
        box.Friction = 0.6f;
        var body = part.AddComponent(new RigidBody { Mass = partMass, CenterOfMass = centre * part.Transform.LossyScale, AngularDrag = 0.2f });
        return body;
    }
}
