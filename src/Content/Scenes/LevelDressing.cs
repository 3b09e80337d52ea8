using StuntDrive.Content.TrackKit;
using StuntDrive.Engine.Rendering;
using StuntDrive.Game.Level;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// Puts the level's components on a built layout, as a designer sets them on the track pieces: the checkpoint chain
/// (each gate knows the next, the finish shows its camera on arrival), the lap counting at the validating marker and
/// the finish line with its guard, the opponents' reset markers, and the fall volume under it all. The layout's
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
        root.FinishCamera?.AddComponent<FinishView>();

        if (root.GetComponent<Level>() is { } level) level.CamerasList = root.Cameras.ToArray();
    }
}
