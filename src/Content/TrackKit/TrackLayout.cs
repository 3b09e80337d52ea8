using System.Numerics;
using StuntDrive.Content.Layouts;

namespace StuntDrive.Content.TrackKit;

/// <summary>A piece of the chain in world space.</summary>
public sealed record BuiltPiece(int Index, string Kind, PieceGeometry Geometry, TrackFrame Start, float RouteFrom, float RouteTo)
{
    public TrackFrame End => Start.Compose(Geometry.EndPose);
    public (Vector3 Left, Vector3 Right) StartEdge => (Start.TransformPoint(Geometry.StartEdge.Left), Start.TransformPoint(Geometry.StartEdge.Right));
    public (Vector3 Left, Vector3 Right) EndEdge => (Start.TransformPoint(Geometry.EndEdge.Left), Start.TransformPoint(Geometry.EndEdge.Right));
    public IEnumerable<TriggerVolume> Volumes => Geometry.Volumes.Select(v => v.Moved(Start));
    public IEnumerable<WaypointPath> Paths => Geometry.Paths.Select(p => p.Moved(Start));
}

/// <summary>A marker placed at the end of the chain so far (plus its offsets), in world space.</summary>
public sealed record PlacedMarker(int Index, string Kind, TrackFrame Pose, PieceParams Params, float RouteDistance, int Ordinal);

/// <summary>
/// A sample of the driving line: the deck's centre (or the straight line over a gap), the speeds the track asks
/// for there and, on a jump's approach, the speed that lands the jump.
/// </summary>
public sealed record RoutePoint(Vector3 Position, Vector3 Forward, Vector3 Up, float Width, float Distance, int Piece, bool OnDeck,
    float MinSpeed, float MaxSpeed, float JumpSpeed);

/// <summary>What a jump needs: the lip, where it should come down and the speed at the lip that gets it there.</summary>
public sealed record JumpPlan(int LaunchPiece, int LandingPiece, Vector3 Lip, Vector3 LipForward, Vector3 Touchdown, float LipSpeed);

/// <summary>
/// A layout laid out in world space: pieces chained end to end, markers at their places, the driving route and
/// the jump plans. Pure data; <see cref="LayoutBuilder"/> turns it into scene objects.
/// </summary>
public sealed class TrackLayout
{
    public const float RouteSpacing = 2f;
    private const float Gravity = 9.81f;

    /// <summary>Fastest lip speed a jump may ask for: the slowest car's top speed, with a margin (m/s).</summary>
    public const float MaxJumpSpeed = 36f;

    private TrackLayout(LayoutDescription description) => Description = description;

    public LayoutDescription Description { get; }
    public List<BuiltPiece> Pieces { get; } = new();
    public List<PlacedMarker> Markers { get; } = new();
    public List<RoutePoint> Route { get; } = new();
    public List<JumpPlan> Jumps { get; } = new();

    public float RouteLength => Route.Count == 0 ? 0f : Route[^1].Distance;

    /// <summary>A lap layout (it has a finish line) whose chain closes on its own start: the route goes round and round.</summary>
    public bool IsCircuit => Route.Count > 2 && Vector3.Distance(Route[0].Position, Route[^1].Position) < 0.5f &&
                             Description.Entries.Any(e => e.Kind.Name == "finishLine");

    public IEnumerable<PlacedMarker> MarkersOf(string kind) => Markers.Where(m => m.Kind == kind);

    public PlacedMarker Start => Markers.First(m => m.Kind == "start");

    /// <summary>Checkpoints in driving order, the finish last.</summary>
    public IReadOnlyList<PlacedMarker> Checkpoints =>
        Markers.Where(m => m.Kind is "checkpoint" or "finish").OrderBy(m => m.Index).ToList();

    public static TrackLayout Build(LayoutDescription d)
    {
        var layout = new TrackLayout(d);
        Walk(layout, stopAfter: null);
        layout.BuildRoute();
        layout.CheckClearance();
        layout.PlanJumps();
        return layout;
    }

    /// <summary>
    /// The markers of the given kinds placed where the full build puts them, building only the pieces before the
    /// last of them (a level scene poses an unbuilt layout's start marker and story camera this way). No route,
    /// no checks: the layout is checked when it is built.
    /// </summary>
    public static IReadOnlyList<PlacedMarker> PlaceMarkers(LayoutDescription d, params string[] kinds)
    {
        var layout = new TrackLayout(d);
        int last = -1;
        foreach (var e in d.Entries)
            if (!e.IsPiece && Array.IndexOf(kinds, e.Kind.Name) >= 0) last = e.Index;
        if (last >= 0) Walk(layout, stopAfter: last);
        return layout.Markers.Where(m => Array.IndexOf(kinds, m.Kind) >= 0).ToList();
    }

    /// <summary>Chains the pieces end to end and places the markers, up to entry <paramref name="stopAfter"/> when given.</summary>
    private static void Walk(TrackLayout layout, int? stopAfter)
    {
        var d = layout.Description;
        var cursor = d.OriginFrame;
        float routeDistance = 0f;
        var ordinals = new Dictionary<string, int>();
        foreach (var e in d.Entries)
        {
            if (stopAfter is int stop && e.Index > stop) break;
            if (e.IsPiece)
            {
                PieceGeometry g;
                try { g = e.Kind.Build!(e.Params); }
                catch (Exception ex) when (ex is ArgumentException or KeyNotFoundException or InvalidOperationException)
                {
                    throw new LayoutFormatException(d.Source, e.Index, e.Kind.Name, null, $"cannot be built ({ex.Message})", ex);
                }
                float len = g.Line.Length;
                layout.Pieces.Add(new BuiltPiece(e.Index, e.Kind.Name, g, cursor, routeDistance, routeDistance + len));
                routeDistance += len;
                cursor = cursor.Compose(g.EndPose);
            }
            else
            {
                var p = e.Params;
                float right = p.Get("right", 0f), up = p.Get("up", 0f), ahead = p.Get("ahead", 0f), yaw = p.Get("yaw", 0f);
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * Engine.MathUtil.Deg2Rad);
                var local = new TrackFrame(new Vector3(-right, up, ahead), Vector3.Transform(Vector3.UnitZ, q), Vector3.UnitY);
                ordinals.TryGetValue(e.Kind.Name, out int ord);
                ordinals[e.Kind.Name] = ord + 1;
                layout.Markers.Add(new PlacedMarker(e.Index, e.Kind.Name, cursor.Compose(local), p, routeDistance + ahead, ord));
            }
        }
    }

    private void BuildRoute()
    {
        foreach (var piece in Pieces)
        {
            var g = piece.Geometry;
            float len = g.Line.Length;
            int n = Math.Max(1, (int)MathF.Ceiling(len / RouteSpacing));
            // The first sample of each piece is the previous piece's last one: skip it to keep distances increasing.
            for (int i = Route.Count == 0 ? 0 : 1; i <= n; i++)
            {
                float s = len * i / n;
                var (f, w) = g.Line.AtDistance(s);
                var wf = piece.Start.Compose(f);
                float min = 0f, max = float.PositiveInfinity;
                foreach (var h in g.SpeedHints)
                    if (s >= h.From - 1e-3f && s <= h.To + 1e-3f) { min = MathF.Max(min, h.Min); max = MathF.Min(max, h.Max); }
                Route.Add(new RoutePoint(wf.Position, wf.Forward, wf.Up, w, piece.RouteFrom + s, piece.Index, g.HasDeck, min, max, float.NaN));
            }
        }
    }

    /// <summary>
    /// For each lip followed by air and a landing: the lip speed whose ballistic path comes down a third of the
    /// way into the landing, and, back along the approach, the speed that carries the car to the lip with that
    /// speed (energy: v^2 = v_lip^2 + 2 g (h_lip - h)).
    /// </summary>
    private void PlanJumps()
    {
        for (int i = 0; i + 1 < Pieces.Count; i++)
        {
            var launch = Pieces[i];
            if (launch.Kind == "gap" || Pieces[i + 1].Kind != "gap") continue;
            int j = i + 1;
            while (j < Pieces.Count && Pieces[j].Kind == "gap") j++;
            if (j >= Pieces.Count || Pieces[j].Kind != "landing") continue;      // the loader refuses these
            var landing = Pieces[j];
            var lipFrame = launch.Start.Compose(launch.Geometry.Line.End);
            var lip = lipFrame.Position + lipFrame.Up * 0.6f;                  // about the car's centre over the deck
            var (tf, _) = landing.Geometry.Line.AtDistance(landing.Geometry.Line.Length * 0.33f);
            var touchdown = landing.Start.Compose(tf).Position + Vector3.UnitY * 0.6f;
            var horiz = new Vector3(lipFrame.Forward.X, 0f, lipFrame.Forward.Z);
            float cos = horiz.Length(), sin = lipFrame.Forward.Y;
            var delta = touchdown - lip;
            float x = new Vector2(delta.X, delta.Z).Length(), y = delta.Y;
            float tan = sin / MathF.Max(cos, 1e-3f);
            float denom = 2f * cos * cos * (x * tan - y);
            var gap = Pieces[i + 1];
            if (denom <= 1e-3f)
                throw new LayoutFormatException(Description.Source, gap.Index, "gap", null,
                    $"cannot be jumped: the landing lies above the path of any car leaving the {launch.Kind} (raise the lip or lower the landing)");
            float vLip = MathF.Sqrt(Gravity * x * x / denom);
            if (vLip > MaxJumpSpeed)
                throw new LayoutFormatException(Description.Source, gap.Index, "gap", "length",
                    $"needs {vLip * 3.6f:0} km/h at the lip, more than the {MaxJumpSpeed * 3.6f:0} km/h a car brings (shorten the gap or steepen the lip)");
            Jumps.Add(new JumpPlan(launch.Index, landing.Index, lip, lipFrame.Forward, touchdown, vLip));

            // Approach: the launch piece and up to 60 m of level track before it.
            float lipHeight = lipFrame.Position.Y;
            float from = launch.RouteFrom - 60f;
            for (int k = 0; k < Route.Count; k++)
            {
                var rp = Route[k];
                if (rp.Distance < from || rp.Distance > launch.RouteTo + 1e-3f) continue;
                float v2 = vLip * vLip + 2f * Gravity * (lipHeight - rp.Position.Y);
                Route[k] = rp with { JumpSpeed = MathF.Sqrt(MathF.Max(0f, v2)) };
            }
        }
    }

    /// <summary>How many pairs of route samples the last clearance check compared (it grows with the route, not its square).</summary>
    public long ClearanceComparisons { get; private set; }

    /// <summary>
    /// Decks of pieces that are not neighbours in the chain must not run into each other: a chain that curls back
    /// over itself at nearly the same height would put a wall of rails across the road. Only samples in
    /// neighbouring cells of a grid as coarse as the widest clearance can be that close, so each sample is compared
    /// with a handful, not with the whole route. Two samples are neighbours along the road (and so no collision)
    /// when their pieces touch, or when the road between them is hardly longer than the straight line: a straight
    /// built of short pieces runs on, it does not run into itself.
    /// </summary>
    private void CheckClearance()
    {
        const float headroom = 5f;
        bool circuit = IsCircuit;
        float routeLength = RouteLength;
        var order = new Dictionary<int, int>(Pieces.Count);
        for (int i = 0; i < Pieces.Count; i++) order[Pieces[i].Index] = i;

        float widest = 0f;
        foreach (var rp in Route) if (rp.OnDeck) widest = MathF.Max(widest, rp.Width);
        float cell = widest + 1f;                    // the largest horizontal clearance two decks need
        var grid = new Dictionary<(int X, int Y, int Z), List<int>>();
        (int, int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / headroom), (int)MathF.Floor(p.Z / cell));
        for (int i = 0; i < Route.Count; i++)
        {
            if (!Route[i].OnDeck) continue;
            var key = CellOf(Route[i].Position);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>(4);
            list.Add(i);
        }

        long comparisons = 0;
        for (int a = 0; a < Route.Count; a++)
        {
            var pa = Route[a];
            if (!pa.OnDeck) continue;
            var (cx, cy, cz) = CellOf(pa.Position);
            int hit = -1;
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!grid.TryGetValue((cx + dx, cy + dy, cz + dz), out var list)) continue;
                foreach (int b in list)
                {
                    if (b <= a || (hit >= 0 && b >= hit)) continue;
                    comparisons++;
                    var pb = Route[b];
                    float dy3 = MathF.Abs(pa.Position.Y - pb.Position.Y);
                    if (dy3 >= headroom) continue;
                    float dxz = new Vector2(pa.Position.X - pb.Position.X, pa.Position.Z - pb.Position.Z).Length();
                    if (dxz >= (pa.Width + pb.Width) * 0.5f + 1f) continue;
                    int gap = Math.Abs(order[pa.Piece] - order[pb.Piece]);
                    if (gap <= 1 || (circuit && gap == Pieces.Count - 1)) continue;
                    float along = Math.Abs(pb.Distance - pa.Distance);
                    if (circuit) along = MathF.Min(along, routeLength - along);
                    if (along <= 1.5f * Vector3.Distance(pa.Position, pb.Position) + RouteSpacing) continue;
                    hit = b;
                }
            }
            if (hit < 0) continue;
            ClearanceComparisons = comparisons;
            var pHit = Route[hit];
            float d = new Vector2(pa.Position.X - pHit.Position.X, pa.Position.Z - pHit.Position.Z).Length();
            throw new LayoutFormatException(Description.Source, pHit.Piece, Pieces[order[pHit.Piece]].Kind, null,
                $"runs into piece {pa.Piece} ({Pieces[order[pa.Piece]].Kind}) {d:0.#} m away at nearly the same height; move it at least {headroom:0} m above or below, or further aside");
        }
        ClearanceComparisons = comparisons;
    }

    /// <summary>Index of the route sample nearest to a distance along the route.</summary>
    public int RouteIndexAt(float distance)
    {
        int lo = 0, hi = Route.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Route[mid].Distance <= distance) lo = mid; else hi = mid;
        }
        return Math.Abs(Route[hi].Distance - distance) < Math.Abs(Route[lo].Distance - distance) ? hi : lo;
    }
}
