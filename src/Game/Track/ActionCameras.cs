using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Vehicles.Spawning;

namespace StuntDrive.Game.Track;

/// <summary>What the stunt camera triggers share: the player's vehicle and its action camera, and the camera moves.</summary>
internal static class ActionCameras
{
    /// <summary>The vehicle the spawner holds as the player's, or null.</summary>
    public static SceneObject? PlayerVehicle(Runtime runtime) =>
        runtime.FindObjectOfType<VehicleSpawnerBase>()?.PlayerVehicle is { IsDestroyed: false } v ? v : null;

    /// <summary>The stunt camera action of the player's vehicle (on it or a child), or null.</summary>
    public static Cameramovement? OfPlayer(Runtime runtime) => PlayerVehicle(runtime)?.GetComponentInChildren<Cameramovement>(true);

    /// <summary>Moves <paramref name="t"/> at most <paramref name="step"/> towards <paramref name="target"/>; returns the distance left.</summary>
    public static float MoveTowards(Transform t, Vector3 target, float step)
    {
        var p = MathUtil.MoveTowards(t.Position, target, step);
        t.Position = p;
        return Vector3.Distance(p, target);
    }

    public static void LookAt(Transform t, Vector3 point)
    {
        if ((point - t.Position).LengthSquared() > 1e-12f) t.LookAt(point);
    }
}
