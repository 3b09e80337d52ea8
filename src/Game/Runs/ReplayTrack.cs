using System.Numerics;

namespace StuntDrive.Game.Runs;

/// <summary>One frame of a played-back run: the game time, the car's pose, its wheels' local poses, what the clock showed and the speed.</summary>
public sealed record ReplayFrame(float Time, Vector3 Position, Quaternion Rotation, Vector3[] WheelPositions, Quaternion[] WheelRotations, float Clock, float Speed);

/// <summary>
/// A run played back from its inputs, kept frame by frame: every frame is a snapshot the viewer can jump to, and
/// between two of them the car is blended. Seeking is a search of the frame times.
/// </summary>
public sealed class ReplayTrack
{
    public ReplayTrack(RunData run) => Run = run;

    public RunData Run { get; }
    public List<ReplayFrame> Frames { get; } = new();

    /// <summary>Whether the playback ended the level as the recording did, on the same clock.</summary>
    public bool MatchesRecording { get; set; }

    public float Duration => Frames.Count == 0 ? 0f : Frames[^1].Time;

    /// <summary>The index of the last frame at or before <paramref name="time"/> (0 before the first).</summary>
    public int IndexAt(float time)
    {
        int lo = 0, hi = Frames.Count - 1;
        if (hi < 0 || time <= Frames[0].Time) return 0;
        if (time >= Frames[hi].Time) return hi;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Frames[mid].Time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The car at <paramref name="time"/>: the frame before it blended toward the next.</summary>
    public ReplayFrame At(float time)
    {
        int i = IndexAt(time);
        var a = Frames[i];
        if (i + 1 >= Frames.Count || time <= a.Time) return a;
        var b = Frames[i + 1];
        float t = b.Time > a.Time ? Math.Clamp((time - a.Time) / (b.Time - a.Time), 0f, 1f) : 1f;
        var wp = new Vector3[a.WheelPositions.Length];
        var wr = new Quaternion[a.WheelRotations.Length];
        for (int k = 0; k < wp.Length && k < b.WheelPositions.Length; k++)
        {
            wp[k] = Vector3.Lerp(a.WheelPositions[k], b.WheelPositions[k], t);
            wr[k] = Quaternion.Slerp(a.WheelRotations[k], b.WheelRotations[k], t);
        }
        return new ReplayFrame(time, Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), wp, wr,
            a.Clock + (b.Clock - a.Clock) * t, a.Speed + (b.Speed - a.Speed) * t);
    }
}
