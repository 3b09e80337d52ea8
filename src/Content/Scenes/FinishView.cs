using StuntDrive.Engine;
using StuntDrive.Game.Level;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// The finish camera keeps the player's car in its frame: it stands beside the run-out past the finish and turns
/// to follow the car through the gate and on to where it stops.
/// </summary>
public sealed class FinishView : Component
{
    /// <summary>Height above the car's centre the camera aims at.</summary>
    public float AimHeight = 0.8f;

    protected override void OnLateFrame()
    {
        var car = VehicleSpawner.instance?.PlayerVehicle;
        if (car is not { IsDestroyed: false }) return;
        var aim = car.Transform.Position + System.Numerics.Vector3.UnitY * AimHeight;
        if (System.Numerics.Vector3.DistanceSquared(aim, Transform.Position) > 1f) Transform.LookAt(aim);
    }
}
