using System.Numerics;

namespace StuntDrive.Content.TrackKit;

/// <summary>
/// The structures that hold a track up in the air: concrete pillars with a cross beam under the deck, and every
/// third support a tower of stacked shipping containers. World-space meshes, one pair per piece.
/// </summary>
public static class SupportBuilder
{
    public const float Spacing = 18f;
    public static readonly Vector3 ContainerSize = new(2.44f, 2.59f, 6.06f);

    public static (MeshData Pillars, MeshData Containers) Build(BuiltPiece piece, float ground)
    {
        var pillars = new MeshData();
        var containers = new MeshData();
        var g = piece.Geometry;
        int n = 0;
        foreach (var (from, to) in g.SupportRanges)
        {
            float span = to - from;
            if (span < 1f) continue;
            int count = Math.Max(1, (int)MathF.Round(span / Spacing));
            for (int i = 0; i < count; i++)
            {
                float s = from + span * (i + 0.5f) / count;
                var (lf, w) = g.Line.AtDistance(s);
                var f = piece.Start.Compose(lf);
                if (f.Up.Y < 0.7f) continue;                                     // steep or overhead parts hang from the rest
                var under = f.Position - f.Up * DeckBuilder.Thickness;
                float h = under.Y - ground;
                if (h < 1.5f) continue;
                var yaw = Engine.MathUtil.LookRotation(new Vector3(f.Forward.X, 0, f.Forward.Z), Vector3.UnitY);
                bool tower = (piece.Index * 7 + n++) % 3 == 0;
                if (tower) AddTower(containers, under, h, yaw, piece.Index * 31 + i);
                else
                {
                    float side = MathF.Max(0f, w * 0.5f - 1.2f);
                    foreach (float x in side > 0.5f ? new[] { -side, side } : new[] { 0f })
                    {
                        var basePoint = under + f.Right * x;
                        float ph = basePoint.Y - ground;
                        pillars.AddBox(new Vector3(basePoint.X, ground + ph * 0.5f, basePoint.Z), new Vector3(1.3f, ph, 1.3f), yaw, 4f);
                    }
                }
                // A beam across the underside ties the deck to its support.
                pillars.AddBox(under - f.Up * 0.4f, new Vector3(w + 0.8f, 0.8f, 1.4f), f.Rotation, 4f);
            }
        }
        return (pillars, containers);
    }

    private static void AddTower(MeshData m, Vector3 top, float height, Quaternion yaw, int seed)
    {
        int levels = Math.Max(1, (int)(height / ContainerSize.Y));
        float baseY = top.Y - levels * ContainerSize.Y;
        for (int k = 0; k < levels; k++)
        {
            // Alternate the crossing direction each level; the top ones lie along the track.
            bool across = ((k + seed) & 1) == 1 && k < levels - 1;
            var rot = across ? yaw * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) : yaw;
            var c = new Vector3(top.X, baseY + ContainerSize.Y * (k + 0.5f), top.Z);
            m.AddBox(c, ContainerSize, rot, ContainerSize.Z);
        }
    }
}
