using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// The volume under a layout that catches a car falling off the track: one damage step (so five falls end the
/// level), then, a moment later, the car is put back on its reset point by the spawner's vehicle reset.
/// A car that fell while the level was already over stays where it is.
/// </summary>
public class FallVolume : Component
{
    /// <summary>Seconds (game time) between the fall and the put-back.</summary>
    public float putBackDelay = 1f;

    /// <summary>Falls caught in this level.</summary>
    public int Falls { get; private set; }

    protected override void OnTriggerEntered(Collider other)
    {
        var car = LevelColliders.RootVehicle(other);
        if (car == null || car.IsAI || !LevelColliders.IsPlayerCollider(other)) return;
        if (MConstants.isGameOver || IsCallScheduled(nameof(PutBack))) return;
        Falls++;
        HudMenuManager.instance?.doDamage();
        if (MConstants.isGameOver) return;
        ScheduleCall(nameof(PutBack), putBackDelay);
    }

    public void PutBack()
    {
        if (MConstants.isGameOver) return;
        VehicleSpawner.instance?.ResetVehicle();
    }
}
