using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Vehicles;

/// <summary>
/// Keeps its object at a fixed offset from the object it is pointed at, after everything has moved (a map view
/// or a light that stays over the player's car). The spawner points it at each new player vehicle.
/// </summary>
public sealed class FollowTarget : Component
{
    public SceneObject? Target;

    /// <summary>Where this object sits relative to the target, in world axes.</summary>
    public Vector3 Offset = new(0f, 7.5f, 0f);

    protected override void OnLateFrame()
    {
        if (Target is not { IsDestroyed: false } target) return;
        Transform.Position = target.Transform.Position + Offset;
    }
}
