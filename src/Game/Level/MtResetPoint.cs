using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Game.Level;

/// <summary>
/// A reset marker for opponents: an opponent driving through it takes it as the place to be put back when it gets
/// stuck, with its route progress at this point.
/// </summary>
public class MtResetPoint : Component
{
    public SceneObject? resetTarget;

    protected override void OnTriggerEntered(Collider other)
    {
        Log.Info("other.transform" + other.SceneObject.Name);
        var car = LevelColliders.RootVehicle(other);
        if (car == null || !car.IsAI || resetTarget == null) return;
        var root = car.SceneObject;
        if (root.GetComponent<RaceDriver>() == null || root.GetComponent<IRaceOpponent>() is not { } driver) return;
        var follower = root.GetComponent<RouteFollower>();
        driver.SetResetData(resetTarget, follower?.ProgressDistance ?? 0f, follower?.ProgressNum ?? 0,
            follower?.LastPosition ?? car.Transform.Position);
    }
}
