using System.Numerics;
using StuntDrive.Game.Level;

namespace StuntDrive.Game.Runs;

/// <summary>
/// A short mark of a built layout: its start marker and every checkpoint's place, kind and the time limit. A run
/// keeps the mark of the layout it was driven on; a best run of a layout that has since changed is no run of this
/// one (its ghost would drive the old line), so it is set aside. 0 means unknown.
/// </summary>
public static class LayoutFingerprint
{
    public static uint Of(Level.Level? level)
    {
        if (level == null) return 0;
        uint h = 2166136261;
        void Add(uint v)
        {
            for (int i = 0; i < 4; i++) { h ^= (v >> (8 * i)) & 0xFF; h *= 16777619; }
        }
        void AddVector(Vector3 v)
        {
            // Hundredths of a unit: the same layout built again lands on the same marks.
            Add((uint)(int)MathF.Round(v.X * 100f));
            Add((uint)(int)MathF.Round(v.Y * 100f));
            Add((uint)(int)MathF.Round(v.Z * 100f));
        }
        Add((uint)(int)MathF.Round(level.time * 100f));
        if (level.LastKnownPosition is { } start) AddVector(start.Transform.Position);
        foreach (var c in level.GetComponentsInChildren<CheckPoint>(true))
        {
            AddVector(c.Transform.Position);
            Add((c.isFinishPoint ? 1u : 0u) | (c.isStartPoint ? 2u : 0u));
        }
        return h == 0 ? 1 : h;
    }
}
