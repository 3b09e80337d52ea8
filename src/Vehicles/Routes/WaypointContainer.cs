using System.Numerics;
using StuntDrive.Engine;

namespace StuntDrive.Vehicles.Routes;

/// <summary>
/// An ordered list of scene objects whose positions are the waypoints of a route, in driving order. When no list is
/// set, the object's children are taken in order. A circuit joins its last waypoint back to the first.
/// </summary>
public sealed class WaypointContainer : Component
{
    private Vector3[] points = Array.Empty<Vector3>();
    private Vector3[] ups = Array.Empty<Vector3>();
    private float[] distances = Array.Empty<float>();
    private int builtCount = -1;

    /// <summary>The waypoints in driving order (designer-set, or the children).</summary>
    public List<SceneObject> Waypoints = new();

    /// <summary>The route closes on itself (race circuits); otherwise it ends at the last waypoint.</summary>
    public bool IsCircuit;

    public int Count => Waypoints.Count;
    public SceneObject this[int index] => Waypoints[index];

    /// <summary>Length of the route (including the closing segment of a circuit).</summary>
    public float Length
    {
        get { EnsureBuilt(); return distances.Length == 0 ? 0f : distances[^1]; }
    }

    protected override void OnCreated()
    {
        builtCount = -1; // a copy measures its own waypoints
        if (Waypoints.Count == 0) CollectChildren();
    }

    /// <summary>Takes the children of this object, in order, as the waypoints.</summary>
    public void CollectChildren()
    {
        Waypoints.Clear();
        foreach (var child in Transform.Children) Waypoints.Add(child.Object);
        builtCount = -1;
    }

    /// <summary>Call after moving waypoints: distances along the route are cached.</summary>
    public void Rebuild()
    {
        int n = Waypoints.Count;
        int segs = IsCircuit ? n : Math.Max(0, n - 1);
        points = new Vector3[n];
        ups = new Vector3[n];
        distances = new float[n == 0 ? 0 : segs + 1];
        for (int i = 0; i < n; i++)
        {
            points[i] = Waypoints[i].Transform.Position;
            ups[i] = Waypoints[i].Transform.Up;
        }
        float acc = 0f;
        if (distances.Length > 0) distances[0] = 0f;
        for (int s = 0; s < segs; s++)
        {
            acc += Vector3.Distance(points[s], points[(s + 1) % n]);
            distances[s + 1] = acc;
        }
        builtCount = n;
    }

    private void EnsureBuilt()
    {
        if (builtCount != Waypoints.Count) Rebuild();
    }

    /// <summary>Position of waypoint <paramref name="index"/> (wrapped for circuits).</summary>
    public Vector3 GetWaypointPosition(int index)
    {
        EnsureBuilt();
        int n = points.Length;
        if (n == 0) return Transform.Position;
        index = IsCircuit ? ((index % n) + n) % n : Math.Clamp(index, 0, n - 1);
        return points[index];
    }

    /// <summary>The waypoint index whose segment holds the distance (the last waypoint passed).</summary>
    public int WaypointIndexAt(float distance)
    {
        EnsureBuilt();
        int n = points.Length;
        if (n < 2) return 0;
        distance = Wrap(distance);
        int seg = SegmentAt(distance);
        return IsCircuit ? seg % n : seg;
    }

    /// <summary>The point and the unit driving direction at <paramref name="distance"/> along the route.</summary>
    public (Vector3 position, Vector3 direction) GetRoutePoint(float distance)
    {
        EnsureBuilt();
        int n = points.Length;
        if (n == 0) return (Transform.Position, Transform.Forward);
        if (n == 1) return (points[0], Waypoints[0].Transform.Forward);
        distance = Wrap(distance);
        int seg = SegmentAt(distance);
        var a = points[seg % n];
        var b = points[(seg + 1) % n];
        float segLen = distances[seg + 1] - distances[seg];
        float t = segLen > 1e-6f ? (distance - distances[seg]) / segLen : 0f;
        var dir = b - a;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        return (Vector3.Lerp(a, b, t), dir);
    }

    /// <summary>The up of waypoint <paramref name="index"/> (its object's; wrapped for circuits).</summary>
    public Vector3 GetWaypointUp(int index)
    {
        EnsureBuilt();
        int n = ups.Length;
        if (n == 0) return Vector3.UnitY;
        index = IsCircuit ? ((index % n) + n) % n : Math.Clamp(index, 0, n - 1);
        return ups[index];
    }

    /// <summary>
    /// How far the route turns, in radians, between two distances along it, measured at each waypoint about that
    /// waypoint's up: the turn a driver steers on the deck. A loop's waypoints, whose up lies toward its middle, turn
    /// it over the top without a turn of the wheel; a flat curve turns as its plan. Positive turns toward the left
    /// of a driver with the up overhead (right-handed about the up).
    /// </summary>
    public float TurnBetween(float from, float to)
    {
        EnsureBuilt();
        int n = points.Length;
        if (n < 3 || to <= from) return 0f;
        float len = distances[^1];
        if (!IsCircuit)
        {
            from = Math.Clamp(from, 0f, len);
            to = Math.Clamp(to, 0f, len);
        }
        float turn = 0f;
        // Corners sit at the waypoints: every waypoint whose distance lies in (from, to], laps of a circuit included.
        int seg = SegmentAt(Wrap(from));
        float at = IsCircuit ? from - Wrap(from) + distances[seg] : distances[seg];
        for (int guard = 0; guard < n + 1; guard++)
        {
            int next = seg + 1;
            float d = at + (distances[next] - distances[seg]);
            if (d > to) break;
            if (!IsCircuit && next >= n - 1) break;
            int w = next % n;
            var a = points[w] - points[seg % n];
            var b = points[(w + 1) % n] - points[w];
            var up = ups[w];
            a -= Vector3.Dot(a, up) * up;
            b -= Vector3.Dot(b, up) * up;
            if (a.LengthSquared() > 1e-8f && b.LengthSquared() > 1e-8f)
                turn += MathF.Atan2(Vector3.Dot(up, Vector3.Cross(a, b)), Vector3.Dot(a, b));
            at = d;
            seg = next % (distances.Length - 1);
        }
        return turn;
    }

    /// <summary>Distance along the route of waypoint <paramref name="index"/>.</summary>
    public float DistanceOfWaypoint(int index)
    {
        EnsureBuilt();
        if (points.Length == 0) return 0f;
        index = Math.Clamp(index, 0, distances.Length - 1);
        return distances[index];
    }

    private float Wrap(float distance)
    {
        float len = distances[^1];
        if (len <= 0f) return 0f;
        if (IsCircuit)
        {
            distance %= len;
            if (distance < 0) distance += len;
            return distance;
        }
        return Math.Clamp(distance, 0f, len);
    }

    private int SegmentAt(float distance)
    {
        // Binary search over the cumulative distances; the last segment takes the end point.
        int lo = 0, hi = distances.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (distances[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
