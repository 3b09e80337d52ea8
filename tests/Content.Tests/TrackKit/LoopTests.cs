using System.Numerics;
using StuntDrive.Content.TrackKit;

namespace StuntDrive.Content.Tests.TrackKit;

public class LoopTests
{
    [Theory]
    [InlineData(10f, 6f, null)]
    [InlineData(6f, 3f, null)]
    [InlineData(18f, 8f, 12f)]
    [InlineData(30f, 12f, 40f)]
    public void The_waypoint_path_lies_inside_the_trigger_volume_in_driving_order(float radius, float width, float? shift)
    {
        var values = new List<(string, float)> { ("radius", radius), ("width", width) };
        if (shift is { } s) values.Add(("shift", s));
        var g = Pieces.Loop(PieceParams.Of(8f, values.ToArray()));
        var volume = Assert.Single(g.Volumes);
        var path = Assert.Single(g.Paths);
        Assert.Equal(VolumeRole.StuntSection, volume.Role);
        Assert.True(path.Points.Count >= 12, $"only {path.Points.Count} waypoints");

        foreach (var p in path.Points) Assert.True(volume.Contains(p), $"waypoint {p} is outside the loop volume");

        // Driving order: the angle round the loop's axis rises from one waypoint to the next, and the spacing
        // stays under what the stabiliser can pick up (it advances within 2 m of a waypoint).
        var helixStart = g.Line.StartOf(1);
        float previous = -1f;
        for (int i = 0; i < path.Points.Count; i++)
        {
            var local = Vector3.Transform(path.Points[i] - helixStart.Position, Quaternion.Inverse(helixStart.Rotation));
            float angle = MathF.Atan2(local.Z, radius - local.Y);
            if (angle < 0) angle += 2f * MathF.PI;
            Assert.True(angle > previous, $"waypoint {i} goes back round the loop");
            previous = angle;
            if (i > 0) Assert.InRange(Vector3.Distance(path.Points[i - 1], path.Points[i]), 0.5f, 3.2f);
        }
        Assert.True(previous > MathF.PI * 1.5f, "the path stops before the way down");
    }

    [Theory]
    [InlineData(10f, 6f)]
    [InlineData(22f, 8f)]
    public void The_exit_lane_lies_beside_the_entry_lane_and_the_lanes_stay_out_of_the_volume(float radius, float width)
    {
        var g = Pieces.Loop(PieceParams.Of(8f, ("radius", radius), ("width", width)));
        var volume = g.Volumes[0];

        // The loop ends one lane to the right, facing the way it started.
        float lateral = -g.EndPose.Position.X;
        Assert.InRange(lateral, width + 1f, width + 4f);
        Assert.True(Vector3.Dot(g.EndPose.Forward, Vector3.UnitZ) > 0.9999f);

        // A car driving the lead-in or the lead-out (body up to 1.6 m over the deck) is not in the volume,
        // so the stabiliser is off before the loop and switches off once the car is down again.
        var helixStart = g.Line.StartOf(1);
        foreach (int seg in new[] { 0, 2, 3 })
            for (float u = 0; u <= 1f; u += 0.05f)
            {
                var f = g.Line.At(seg, u);
                foreach (float h in new[] { 0.3f, 1.6f })
                    Assert.False(volume.Contains(f.Position + f.Up * h), $"segment {seg} at {u:0.00} is inside the loop volume");
            }

        // Up on the loop the car is inside.
        var top = g.Line.At(1, 0.5f);
        Assert.True(volume.Contains(top.Position + top.Up * 0.8f));
        Assert.True(top.Position.Y - helixStart.Position.Y > 2f * radius - 0.01f);
    }

    [Fact]
    public void The_entry_heading_follows_the_helix_so_no_steering_is_needed()
    {
        // The helix tangent at the entry is the piece's forward: the lead-in straight runs straight into it.
        var g = Pieces.Loop(PieceParams.Of(8f, ("radius", 10f), ("width", 6f)));
        var entry = g.Line.At(1, 0f);
        var justIn = g.Line.At(1, 0.01f);
        Assert.True(Vector3.Dot(entry.Forward, Vector3.UnitZ) > 0.99999f);
        var sideways = Vector3.Dot(justIn.Position - entry.Position, Vector3.UnitX);
        Assert.InRange(MathF.Abs(sideways), 0f, 0.01f);
        Assert.True(g.SpeedHints.Any(h => h.Min >= MathF.Sqrt(5f * 9.81f * 10f) - 0.01f), "no entry speed asked for");
    }
}
