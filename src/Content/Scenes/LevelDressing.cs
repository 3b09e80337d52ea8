using StuntDrive.Content.TrackKit;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Level;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// Puts the level's components on a built layout, as a designer sets them on the track pieces: the checkpoint chain
/// (each gate knows the next, the finish shows its camera on arrival), the lap counting at the validating marker and
/// the finish line with its guard, the opponents' reset markers, the fall volume under it all, the health kits, free
/// mode's vehicle gates with the car one of them hands over, and a race's opponent creator. The layout's
/// <see cref="Level"/>, when it has one, gets the layout's cameras.
/// </summary>
public static class LevelDressing
{
    public static void Dress(TrackLayoutRoot root)
    {
        var cps = root.Checkpoints;
        for (int i = 0; i < cps.Count; i++)
        {
            var cp = cps[i];
            var next = root.NextCheckpoint(cp);
            cp.Point.AddComponent(new CheckPoint
            {
                nextPoint = cp.IsFinishPoint ? root.FinishCamera : next?.Point,
                isStartPoint = cp.IsStartPoint,
                isFinishPoint = cp.IsFinishPoint,
                target = cp.Target,
                panel = cp.Point.GetComponent<MeshRenderer>(),
                frame = cp.Visual.GetComponent<MeshRenderer>(),
                passedMarker = cp.Visual.Transform.Find(LayoutBuilder.PassedTickName)?.Object,
            });
        }

        if (root.LapValidator is { } validator)
            validator.Volume.AddComponent(new FinishPointMechanism { isfinishLineCorectChecker = true, hurdle = validator.Hurdle });
        if (root.FinishLine is { } line)
        {
            line.Volume.AddComponent(new FinishPointMechanism { isfinishLineCorectChecker = false });
            line.Volume.AddComponent(new FinishLineController { cylinder = line.Cylinder });
        }
        foreach (var marker in root.ResetMarkers)
            marker.Volume.AddComponent(new MtResetPoint { resetTarget = marker.ResetTarget });
        root.FallVolume?.AddComponent<FallVolume>();
        foreach (var kit in root.HealthKits)
            kit.Kit.AddComponent(new HealthKit { Inner = kit.Inner, capCollider = kit.Cap });
        foreach (var gate in root.VehicleGates)
            gate.Volume.AddComponent(new Vehicleswitcher { Target = gate.Target });
        foreach (var gate in root.CarGates)
        {
            var switcher = gate.Volume.AddComponent<VehicleSwitcher>();
            gate.ParkPoint.AddComponent(new ParkedCar { Vehicle = gate.Vehicle, Gate = switcher });
        }
        if (root.carsToSpawn > 0) AddOpponents(root);
        root.FinishCamera?.AddComponent<FinishView>();

        if (root.GetComponent<Level>() is { } level) level.CamerasList = root.Cameras.ToArray();
    }

    /// <summary>The race's opponent creator, on the layout's root: spawn point k and route k for opponent k.</summary>
    private static void AddOpponents(TrackLayoutRoot root)
    {
        var spawns = root.OpponentSpawns.OrderBy(s => s.Index).ToList();
        var creator = OpponentCars.Creator(root.carsToSpawn);
        creator.AiSpawnPoint = spawns.Select(s => (SceneObject?)s.SpawnPoint).ToArray();
        creator.wavePoints = spawns.Select(s => (WaypointContainer?)s.Route).ToArray();
        creator.FinishPoint = root.FinishPoint?.Point;
        root.SceneObject.AddComponent(creator);
    }
}
