using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;

namespace StuntDrive.Content.Tests.TrackKit;

public class PieceJoinTests
{
    private const float Tolerance = 0.002f;

    /// <summary>A piece of each kind followed by the piece that usually comes next, through the real loader.</summary>
    public static TheoryData<string, string> Pairs => new()
    {
        { """{ "kind": "straight", "length": 30 }""", """{ "kind": "straight", "length": 10 }""" },
        { """{ "kind": "straight", "length": 3.5, "width": 12 }""", """{ "kind": "curve", "angle": 30, "radius": 20, "width": 12 }""" },
        { """{ "kind": "curve", "angle": 90, "radius": 40, "banking": 12 }""", """{ "kind": "straight", "length": 10 }""" },
        { """{ "kind": "curve", "angle": -135, "radius": 12, "banking": 35 }""", """{ "kind": "curve", "angle": 45, "radius": 60 }""" },
        { """{ "kind": "curve", "angle": 180, "radius": 8 }""", """{ "kind": "ramp", "length": 10, "rise": 2 }""" },
        { """{ "kind": "ramp", "length": 14, "rise": 3.5 }""", """{ "kind": "straight", "length": 10 }""" },
        { """{ "kind": "gap", "length": 16, "drop": 1 }""", """{ "kind": "landing", "length": 30, "drop": 4 }""" },
        { """{ "kind": "gap", "length": 10, "drop": -3 }""", """{ "kind": "landing", "length": 6, "drop": 0 }""" },
        { """{ "kind": "landing", "length": 30, "drop": 4 }""", """{ "kind": "curve", "angle": -60, "radius": 30, "banking": 5 }""" },
        { """{ "kind": "loop", "radius": 10, "width": 6 }""", """{ "kind": "straight", "length": 10 }""" },
        { """{ "kind": "loop", "radius": 22, "width": 8, "shift": 14 }""", """{ "kind": "curve", "angle": 20, "radius": 50 }""" },
        { """{ "kind": "bridge", "length": 40, "width": 2.2 }""", """{ "kind": "straight", "length": 10 }""" },
        { """{ "kind": "bridge", "length": 6, "width": 8, "taper": 2, "rails": 1 }""", """{ "kind": "boostPad" }""" },
        { """{ "kind": "megaRamp", "length": 160, "drop": 45, "lip": 7 }""", """{ "kind": "gap", "length": 40 }""" },
        { """{ "kind": "boostPad", "length": 14 }""", """{ "kind": "loop", "radius": 10 }""" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_piece_ends_where_the_next_begins_without_gap_or_step(string first, string second)
    {
        // Start high, turned and off the origin, so that a piece that ignores its start pose shows.
        var json = $$"""
            { "time": 60, "isTimedMission": false, "isSurvivalMission": false, "origin": [12, 70, -5], "heading": 33,
              "pieces": [ { "kind": "start", "ahead": 4 }, {{first}}, {{second}}, { "kind": "landing", "length": 10, "drop": 0 }, { "kind": "finish" } ] }
            """;
        var layout = TrackLayout.Build(LayoutLoader.Parse(json, "pair.json"));
        var a = layout.Pieces[0];
        var b = layout.Pieces[1];

        // The chain: the second piece starts exactly on the first one's end pose, which is level.
        AssertNear(a.End.Position, b.Start.Position);
        AssertNear(Vector3.UnitY, a.End.Up);
        Assert.InRange(MathF.Abs(a.End.Forward.Y), 0f, 1e-4f);

        // The decks: the last cross-section of one is the first cross-section of the next (corner by corner).
        if (a.Geometry.HasDeck || b.Geometry.HasDeck)
        {
            AssertNear(a.EndEdge.Left, b.StartEdge.Left);
            AssertNear(a.EndEdge.Right, b.StartEdge.Right);
        }

        // The end pose keeps the heading of the deck's last frame (no hidden turn at the join).
        var last = a.Start.Compose(a.Geometry.Line.End);
        var flat = Vector3.Normalize(new Vector3(last.Forward.X, 0, last.Forward.Z));
        Assert.True(Vector3.Dot(flat, a.End.Forward) > 0.99999f, $"{a.Kind} hands over a heading {a.End.Forward} but ends facing {flat}");

        // The route runs on without a jump in distance or position.
        for (int i = 1; i < layout.Route.Count; i++)
        {
            var step = Vector3.Distance(layout.Route[i - 1].Position, layout.Route[i].Position);
            Assert.InRange(step, 0.05f, TrackLayout.RouteSpacing + 0.1f);
        }
    }

    [Fact]
    public void The_sandbox_chain_has_no_gap_or_step_between_any_two_decks()
    {
        var layout = TrackLayout.Build(LayoutLoader.LoadFile("sandbox"));
        // One of every piece, and every marker too, but free mode's vehicle gates: they live on the free track,
        // where a spawner has cars to hand over.
        var kinds = layout.Pieces.Select(p => p.Kind).Concat(layout.Markers.Select(m => m.Kind)).ToHashSet();
        var free = LayoutLoader.LoadFile("free").Entries.Select(e => e.Kind.Name).ToHashSet();
        foreach (var k in PieceCatalog.Kinds)
            Assert.Contains(k.Name, k.Name is "vehicleGate" or "carGate" ? free : kinds);
        for (int i = 1; i < layout.Pieces.Count; i++)
        {
            var a = layout.Pieces[i - 1];
            var b = layout.Pieces[i];
            AssertNear(a.End.Position, b.Start.Position);
            AssertNear(a.EndEdge.Left, b.StartEdge.Left);
            AssertNear(a.EndEdge.Right, b.StartEdge.Right);
        }
    }

    [Fact]
    public void Four_quarter_turns_close_a_circuit_on_its_origin()
    {
        var layout = TrackLayout.Build(LayoutLoader.LoadFile("circuit"));
        var origin = layout.Description.OriginFrame;
        var end = layout.Pieces[^1].End;
        Assert.True(Vector3.Distance(origin.Position, end.Position) < 0.01f, $"circuit ends {Vector3.Distance(origin.Position, end.Position)} m off its start");
        Assert.True(Vector3.Dot(origin.Forward, end.Forward) > 0.99999f);
    }

    [Fact]
    public void Decks_face_up_to_the_car_even_upside_down_in_a_loop()
    {
        // Ray casts against the track are one-sided: every deck triangle must face the side the car drives on.
        var layout = TrackLayout.Build(LayoutLoader.LoadFile("sandbox"));
        foreach (var piece in layout.Pieces.Where(p => p.Geometry.HasDeck))
        {
            var deck = piece.Geometry.Part("Deck")!.Mesh;
            var line = piece.Geometry.Line;
            for (int t = 0; t < deck.Indices.Count; t += 3)
            {
                var a = deck.Vertices[deck.Indices[t]]; var b = deck.Vertices[deck.Indices[t + 1]]; var c = deck.Vertices[deck.Indices[t + 2]];
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var centre = (a + b + c) / 3f;
                var up = NearestFrame(line, centre).Up;
                Assert.True(Vector3.Dot(n, up) > 0.9f, $"{piece.Kind} #{piece.Index}: triangle {t / 3} faces {n}, deck up {up}");
            }
        }
    }

    private static TrackFrame NearestFrame(CentreLine line, Vector3 p)
    {
        TrackFrame best = default;
        float bestD = float.MaxValue;
        for (float s = 0; s <= line.Length; s += 0.25f)
        {
            var f = line.AtDistance(s).Frame;
            float d = Vector3.DistanceSquared(f.Position, p);
            if (d < bestD) { bestD = d; best = f; }
        }
        return best;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual} ({Vector3.Distance(expected, actual):0.####} m apart)");
}
