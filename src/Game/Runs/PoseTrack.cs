using System.Numerics;

namespace StuntDrive.Game.Runs;

/// <summary>Looks up a pose between the samples of a run, by the clock.</summary>
public static class PoseTrack
{
    /// <summary>The pose at <paramref name="clock"/>: blended between the two samples around it, held at the ends.</summary>
    public static PoseSample Sample(IReadOnlyList<PoseSample> poses, float clock)
    {
        if (poses.Count == 0) return new PoseSample(clock, Vector3.Zero, Quaternion.Identity);
        if (clock <= poses[0].Clock) return poses[0];
        if (clock >= poses[^1].Clock) return poses[^1];
        int lo = 0, hi = poses.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (poses[mid].Clock <= clock) lo = mid; else hi = mid;
        }
        var a = poses[lo];
        var b = poses[hi];
        float span = b.Clock - a.Clock;
        float t = span > 0f ? (clock - a.Clock) / span : 1f;
        return new PoseSample(clock, Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }
}
