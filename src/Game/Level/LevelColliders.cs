using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Game.Level;

/// <summary>How the level's trigger volumes tell who came in.</summary>
public static class LevelColliders
{
    /// <summary>The vehicle controller on the root of the collider's object, or null (not a car).</summary>
    public static VehicleController? RootVehicle(Collider other) =>
        other.Transform.Root.Object.GetComponent<VehicleController>();

    public static bool IsPlayerCollider(Collider other) => other.CompareTag(VehicleFactory.PlayerColliderTag);

    public static bool IsOpponentCollider(Collider other) => other.CompareTag(VehicleFactory.OpponentColliderTag);

    /// <summary>A checkpoint's trigger: its sphere trigger when it has one, else its box trigger.</summary>
    public static Collider? TriggerOf(SceneObject point)
    {
        Collider? box = null;
        foreach (var c in point.Components)
        {
            if (c.IsDestroyed || c is not Collider { IsTrigger: true } col) continue;
            if (col is SphereCollider) return col;
            if (col is BoxCollider && box == null) box = col;
        }
        return box;
    }
}
