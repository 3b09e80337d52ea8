using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Physics;
using StuntDrive.Testing;

namespace StuntDrive.Content.Tests.TrackKit;

public class TrackPhysicsTests
{
    [Fact]
    public void Wheel_rays_find_the_deck_everywhere_and_side_rays_find_the_rails()
    {
        using var host = new HeadlessHost();
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("sandbox"), new TrackMaterials());
        host.Frame();
        var world = host.Runtime.Physics;
        int track = LayerMask.Of(TrackLayers.Track);
        var layout = root.Layout!;
        int decks = 0, rails = 0;
        foreach (var rp in layout.Route.Where(r => r.OnDeck))
        {
            // A wheel ray from 1 m over the deck, along the deck normal (upside down at the top of the loop),
            // a little off the centre line and the piece joins so that it does not run down a triangle edge
            // (a ray exactly along a shared edge can miss both triangles).
            var origin = rp.Position + rp.Up * 1f + Vector3.Cross(rp.Forward, rp.Up) * 0.37f + rp.Forward * (rp.Distance < 1f ? 0.13f : -0.13f);
            Assert.True(world.Raycast(origin, -rp.Up, out var hit, 3f, track), $"no deck under route point at {rp.Distance:0.0} m (piece {rp.Piece})");
            Assert.InRange(hit.Distance, 0.85f, 1.15f);                   // the mesh is made of chords of the curves
            Assert.True(Vector3.Dot(hit.Normal, rp.Up) > 0.9f);
            decks++;

            // The stabiliser's side ray reaches a rail from the middle of the deck where the piece has rails.
            var piece = layout.Pieces.First(p => p.Index == rp.Piece);
            if (piece.Geometry.Part("Rails") == null) continue;
            var right = Vector3.Cross(rp.Forward, rp.Up);
            var from = rp.Position + rp.Up * 0.4f + rp.Forward * (rp.Distance < 1f ? 0.13f : -0.13f);
            Assert.True(world.Raycast(from, right, out var side, rp.Width, track), $"no rail right of {rp.Distance:0.0} m (piece {rp.Piece} {piece.Kind})");
            Assert.InRange(side.Distance, rp.Width * 0.5f - 0.2f, rp.Width * 0.5f + 0.2f);
            rails++;
        }
        Assert.True(decks > 300 && rails > 200, $"{decks} deck rays, {rails} rail rays");

        // Over a gap there is nothing to land on but the sea far below.
        var gapPoint = layout.Route.First(r => !r.OnDeck && layout.Pieces.First(p => p.Index == r.Piece).Kind == "gap" && r.Distance > layout.Pieces.First(p => p.Kind == "gap").RouteFrom + 4f);
        Assert.True(world.Raycast(gapPoint.Position + Vector3.UnitY, -Vector3.UnitY, out var sea, 500f));
        Assert.Equal(TrackLayers.Ground, sea.Object.Layer);
    }

    [Theory]
    [InlineData("sandbox")]
    [InlineData("circuit")]
    public void Every_place_a_car_is_put_stands_on_the_deck(string name)
    {
        // Start, opponents' spawn points, checkpoint targets (reset poses) and opponent reset targets: a car put
        // there 1 unit up lands on the deck with its whole length, not on an edge or in the air.
        using var host = new HeadlessHost();
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile(name), new TrackMaterials());
        host.Frame();
        var places = new List<StuntDrive.Engine.SceneObject> { root.LastKnownPosition! };
        places.AddRange(root.OpponentSpawns.Select(s => s.SpawnPoint));
        places.AddRange(root.Checkpoints.Select(c => c.Target));
        places.AddRange(root.ResetMarkers.Select(r => r.ResetTarget));
        int track = LayerMask.Of(TrackLayers.Track);
        foreach (var place in places)
        {
            var t = place.Transform;
            foreach (float along in new[] { -2.37f, 0.13f, 2.41f })       // off the joins: a ray along an edge can miss
                foreach (float side in new[] { -1.1f, 1.1f })
                {
                    var p = t.Position + t.Forward * along + t.Right * side + Vector3.UnitY * 1.5f;
                    Assert.True(host.Runtime.Physics.Raycast(p, -Vector3.UnitY, out var hit, 3f, track), $"{name}: no deck under {place.Name} at ({along}, {side})");
                    Assert.Equal("Deck", hit.Object.Name);
                }
        }
        Assert.All(root.OpponentSpawns, s => Assert.True(s.Route.Count > 10));
        Assert.All(root.StuntSections, s => Assert.True(s.Path.GetComponent<StuntDrive.Vehicles.Routes.WaypointContainer>()!.Count > 5));
    }

    [Fact]
    public void Trigger_volumes_are_triggers_on_their_own_layer_and_never_stop_a_ray()
    {
        using var host = new HeadlessHost();
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("sandbox"), new TrackMaterials());
        host.Frame();
        Assert.All(root.Volumes, v =>
        {
            var c = v.Object.GetComponent<BoxCollider>();
            Assert.NotNull(c);
            Assert.True(c!.IsTrigger, v.Object.Name);
            Assert.Equal(TrackLayers.Triggers, v.Object.Layer);
        });
        var booster = root.BoostPads.First();
        var p = booster.Transform.Position + new Vector3(0.31f, 0f, 0.17f);   // off the deck's triangle edges
        Assert.True(host.Runtime.Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f));
        Assert.False(hit.IsTrigger);
        Assert.Equal("Deck", hit.Object.Name);
        Assert.True(host.Runtime.Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out var trig, 10f, LayerMask.All, QueryTriggers.Collide));
        Assert.True(trig.IsTrigger);
    }

    [Fact]
    public void A_car_scraping_along_the_open_edge_of_a_narrow_deck_is_not_stopped_dead_at_a_seam()
    {
        // A bridge without rails, its deck in quads of 10 m. The slowest car runs along it with its left wheels over
        // the edge and its yaw held (as the stunt stabiliser holds it): it scrapes and slows, but no seam of the
        // deck stops it dead.
        using var rig = new CarRig();
        var description = LayoutLoader.Parse("""
            { "name": "edge", "time": 60, "isTimedMission": true, "isSurvivalMission": false, "trackWidth": 8, "origin": [0, 20, 0],
              "pieces": [ { "kind": "straight", "length": 20 }, { "kind": "start", "ahead": -8 },
                          { "kind": "bridge", "length": 50, "width": 3.6 }, { "kind": "straight", "length": 20 }, { "kind": "finish" } ] }
            """, "edge.json");
        var root = LayoutBuilder.Build(description, new TrackMaterials());
        var bridge = root.Layout!.Pieces.Single(p => p.Kind == "bridge").Start;
        var car = rig.Spawn(0, bridge.Offset(-1.3f, 0.45f, 8f), bridge.Forward);
        const float speed = 17f;
        car.Body!.Velocity = bridge.Forward * speed;
        car.Body.Constraints = RigidBodyConstraints.FreezeRotationY;
        car.WritingInputs += c => { c.GasInput = 1f; c.SteerInput = 0f; };

        float worstLoss = 0f, last = speed, worstAt = 0f;
        rig.RunSeconds(2.4f, () =>
        {
            float v = car.Body.Velocity.Length();
            if (last - v > worstLoss) { worstLoss = last - v; worstAt = Vector3.Dot(car.Body.Position - bridge.Position, bridge.Forward); }
            last = v;
        });
        float along = Vector3.Dot(car.Body.Position - bridge.Position, bridge.Forward);
        float across = Vector3.Dot(car.Body.Position - bridge.Position, bridge.Right);
        string seen = $"{along:0.0} m along the bridge, {across:0.00} m right of its centre line, {last * 3.6f:0} km/h at the end, " +
                      $"worst loss in a step {worstLoss * 3.6f:0.0} km/h at {worstAt:0.0} m";
        Assert.True(across < -1f, "the car did not hang over the left edge: " + seen);
        Assert.True(along > 6f + 20f, "the car did not cross the seams: " + seen);          // the narrow deck starts 6 m in
        Assert.True(worstLoss * 3.6f < 8f, seen);
    }
}
