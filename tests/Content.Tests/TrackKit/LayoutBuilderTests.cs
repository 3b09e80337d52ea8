/*
 * Checks the scene that LayoutBuilder.Build makes from a layout file, from checkpoints, cameras
 * and opponent routes to materials and the fall volume, and that LazyLayout puts the same work off
 * until it is first enabled. Many expected values come from the layout's own route and
 * description, so the built objects are held against their source data. The helpers at the end
 * turn a position into a place along the route, which is how order and sideways offsets are
 * judged. Each test creates a host before building and runs no frames, so what is asserted is the
 * direct result of building or enabling.
 */
using System.Numerics;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Content.Tests.TrackKit;

public class LayoutBuilderTests
{
    [Fact]
    public void The_sandbox_becomes_a_scene_with_every_marker_the_level_needs()
    {
        using var host = new HeadlessHost();
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("sandbox"), new TrackMaterials());
        var layout = root.Layout!;

        Assert.Equal("LastKnownPosition", root.LastKnownPosition!.Name);
        Assert.True(Vector3.Distance(layout.Start.Pose.Position, root.LastKnownPosition.Transform.Position) < 0.01f);

        // The checkpoint chain in driving order: the first is the start point, the last the finish point, each
        // linked to the next, all built disarmed.
        Assert.True(root.Checkpoints.Count >= 3);
        // Identity is checked, not equal values: the start and finish properties must be the same
        // objects as the two ends of the list.
        Assert.Same(root.Checkpoints[0], root.StartPoint);
        Assert.Same(root.Checkpoints[^1], root.FinishPoint);
        Assert.Equal(1, root.Checkpoints.Count(c => c.IsFinishPoint));
        Assert.Equal(1, root.Checkpoints.Count(c => c.IsStartPoint));
        // The loop stops one short of the end because the last gate has no successor; the next
        // line checks that it gives null.
        for (int i = 0; i + 1 < root.Checkpoints.Count; i++) Assert.Same(root.Checkpoints[i + 1], root.NextCheckpoint(root.Checkpoints[i]));
        Assert.Null(root.NextCheckpoint(root.FinishPoint!));
        Assert.All(root.Checkpoints, c => Assert.False(c.IsArmed, c.Point.Name));
        Assert.All(root.Checkpoints, c => Assert.Same(c.Point.GetComponent<StuntDrive.Engine.Physics.BoxCollider>(), c.Trigger));
        // Each gate is placed by the distance of its nearest route point. The list must equal its
        // own sorted copy: 40, 120, 310 passes, while 120, 40, 310 fails.
        var along = root.Checkpoints.Select(c => layout.Route[NearestRoute(layout, c.Target.Transform.Position)].Distance).ToList();
        Assert.Equal(along.OrderBy(d => d), along);
        Assert.All(root.Checkpoints, c => Assert.NotNull(c.Point.GetComponent<MeshRenderer>()));

        // Volumes by role, the boost pads tagged for the race drivers, each stunt section with its path beside it.
        Assert.NotEmpty(root.BoostPads);
        // Both sequences are compared element by element, so the order has to agree as well as the
        // members.
        Assert.Equal(root.VolumesOf(VolumeRole.Booster), root.BoostPads);
        Assert.All(root.BoostPads, b => Assert.Equal("Booster", b.Tag));
        Assert.Equal(2, root.StuntSections.Count);                      // the loop and the narrow bridge
        Assert.All(root.StuntSections, s => Assert.True(s.Path.Transform.ChildCount > 5));

        // Cameras: the ramp cameras with their triggers, the story camera, all inactive and all in the camera list;
        // the stunt camera's entry comes before its exit along the route.
        Assert.NotEmpty(root.RampCameras);
        Assert.All(root.RampCameras, r => Assert.False(r.Camera.ActiveSelf));
        Assert.All(root.RampCameras, r => Assert.Equal("RampTrigger", r.Trigger.Name));
        Assert.NotNull(root.StoryCamera);
        Assert.False(root.StoryCamera!.ActiveSelf);
        // Compared as sets, so the order of the camera list does not matter, but a camera missing
        // from it or an extra one fails.
        Assert.Equal(root.RampCameras.Select(r => r.Camera).Append(root.StoryCamera).ToHashSet(), root.Cameras.ToHashSet());
        var stunt = Assert.Single(root.StuntCameras);
        Assert.Equal(("CameraInTrigger", "CameraTriggerOut"), (stunt.In.Name, stunt.Out.Name));
        Assert.True(AlongRoute(layout, stunt.In) < AlongRoute(layout, stunt.Out));

        // The lap validator with its hurdle, the finish line with its banner, the health kit with its visible kit.
        Assert.Same(root.LapValidator!.Volume.Transform, root.LapValidator.Hurdle.Transform.Parent);
        Assert.Equal("hurdle", root.LapValidator.Hurdle.Name);
        // The visible cylinder must be a direct child of the volume, so that moving or switching
        // the volume takes it along.
        Assert.Same(root.FinishLine!.Volume.Transform, root.FinishLine.Cylinder.Transform.Parent);
        Assert.Equal("cylinder", root.FinishLine.Cylinder.Name);
        Assert.NotEmpty(root.HealthKits);
        Assert.All(root.HealthKits, k =>
        {
            // The visible part hangs under the kit object, while the collider that senses the car
            // is checked on its own below.
            Assert.Same(k.Kit.Transform, k.Inner.Transform.Parent);
            Assert.True(k.Cap.IsTrigger && k.Cap.Enabled);
            Assert.NotNull(k.Inner.GetComponent<MeshRenderer>());
        });
        // As a child of its volume, the reset target keeps its place relative to it when the
        // volume is moved.
        Assert.All(root.ResetMarkers, r => Assert.Same(r.Volume.Transform, r.ResetTarget.Transform.Parent));
        Assert.NotEmpty(root.ResetMarkers);

        // Opponent k's spawn and route, the routes following the centre line in their lane to the end of the track.
        Assert.Equal(new[] { 0, 1 }, root.OpponentSpawns.Select(s => s.Index));
        Assert.Equal(new[] { "AiSpawnPoint 0", "AiSpawnPoint 1" }, root.OpponentSpawns.Select(s => s.SpawnPoint.Name));
        foreach (var spawn in root.OpponentSpawns)
        {
            var route = spawn.Route.Transform;
            // The factor 0.8 leaves room for uneven spacing: if the spacing were 10, a route of
            // 1000 would need more than 80 waypoints.
            Assert.True(route.ChildCount > layout.RouteLength / LayoutBuilder.RouteWaypointSpacing * 0.8f);
            var last = route.GetChild(route.ChildCount - 1).Position;
            // The route must run to the end of the track: its last waypoint may lie at most one
            // spacing plus 3 units from the last route point.
            Assert.True(Vector3.Distance(last, layout.Route[^1].Position) < LayoutBuilder.RouteWaypointSpacing + 3f);
            Assert.True(Vector3.Distance(route.GetChild(0).Position, spawn.SpawnPoint.Transform.Position) < LayoutBuilder.RouteWaypointSpacing + 3f);
        }

        // The track hangs in the air: supports reach down to the ground.
        var supports = root.SceneObject.Transform.Children.First(c => c.Object.Name == "Supports");
        Assert.True(supports.ChildCount > 10);
        // The vertex heights are read straight from the meshes and compared with the ground's
        // height, which is right only as long as the support objects themselves are not raised or
        // lowered.
        var lowest = supports.Children.SelectMany(c => c.Object.GetComponent<MeshRenderer>()!.Mesh!.Vertices).Min(v => v.Y);
        Assert.InRange(lowest, layout.Description.Ground - 0.01f, layout.Description.Ground + 0.01f);
    }

    [Fact]
    public void Opponent_routes_keep_clear_of_the_edges_ease_onto_narrow_decks_and_close_up_off_the_grid()
    {
        using var host = new HeadlessHost();
        var d = LayoutLoader.LoadFile("race-03");
        // A second build of the same description, used for its route and markers only; the scene
        // comes from the builder below.
        var layout = TrackLayout.Build(d);
        var root = LayoutBuilder.Build(d, new TrackMaterials());
        Assert.Equal(d.carsToSpawn, root.OpponentSpawns.Count);
        // A marker without a lane counts as lane 0, the centre line.
        var lanes = layout.MarkersOf("opponentSpawn").Select(m => m.Params.Get("lane", 0f)).ToList();
        // Spawns and lanes are paired by position, so this relies on the spawns being listed in
        // the order of their markers.
        foreach (var (spawn, lane) in root.OpponentSpawns.Zip(lanes))
        {
            var route = spawn.Route.Transform;
            // Where this opponent starts along the route; the closing-up rule below is measured
            // from here.
            float start = layout.Route[NearestRoute(layout, spawn.SpawnPoint.Transform.Position)].Distance;
            for (int i = 0; i < route.ChildCount; i++)
            {
                var p = route.GetChild(i).Position;
                var rp = layout.Route[NearestRoute(layout, p)];
                // Signed distance from the centre line, positive to the right. If the margin were
                // 2, a 12 m deck would allow 4 m to either side, plus 0.3 of slack. On a deck
                // narrower than twice the margin the limit becomes 0, so the route has to keep to
                // the centre.
                float side = Vector3.Dot(p - rp.Position, Vector3.Normalize(Vector3.Cross(rp.Forward, rp.Up)));
                // Never nearer the edge than the margin, bridges included.
                Assert.True(MathF.Abs(side) <= MathF.Max(0f, rp.Width * 0.5f - LayoutBuilder.LaneMargin) + 0.3f,
                    $"route {spawn.Index} waypoint {i} {side:0.0} m off centre on a {rp.Width:0.0} m deck");
                // From 130 units after the start the lane offset must have shrunk: a lane of -3
                // with a spread of 0.5 would allow 1.5 plus the slack. Before that point only the
                // edge limit applies.
                if (rp.Distance - start > 130f) Assert.True(MathF.Abs(side) <= MathF.Abs(lane) * LayoutBuilder.LaneSpread + 0.3f);
            }
            // Each keeps to its own side.
            var early = route.GetChild(1).Position;
            var erp = layout.Route[NearestRoute(layout, early)];
            // Only the sign matters here, so the cross product is not normalised. A lane of 0
            // would ask for an offset of exactly 0, so this check expects lanes off the centre.
            Assert.Equal(MathF.Sign(lane), MathF.Sign(Vector3.Dot(early - erp.Position, Vector3.Cross(erp.Forward, erp.Up))));
        }
    }

    [Fact]
    public void The_free_track_has_a_random_car_gate_and_a_gate_with_its_parked_car()
    {
        using var host = new HeadlessHost();
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("free"), new TrackMaterials());
        // Single fails on two gates as well as on none, so the level must hold exactly one.
        var gate = Assert.Single(root.VehicleGates);
        Assert.True(gate.Volume.GetComponent<StuntDrive.Engine.Physics.BoxCollider>()!.IsTrigger);
        // The new car's pose: on the deck ahead of the gate, 1 unit up, facing along the track.
        Assert.InRange(gate.Target.Transform.Position.Y - gate.Volume.Transform.Position.Y, -2f, -1f);
        // The new car must face away from the gate: a target behind it, or one turned back towards
        // it, gives a negative dot product.
        Assert.True(Vector3.Dot(gate.Target.Transform.Forward, gate.Target.Transform.Position - gate.Volume.Transform.Position) > 0f);
        var carGate = Assert.Single(root.CarGates);
        Assert.Equal(3, carGate.Vehicle);
        Assert.True(Vector3.Distance(carGate.ParkPoint.Transform.Position, carGate.Volume.Transform.Position) > 10f);
    }

    [Fact]
    public void The_sky_swap_reaches_every_piece_through_the_shared_platform_material()
    {
        using var host = new HeadlessHost();
        var materials = new TrackMaterials();
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("circuit"), materials);
        // Decks are picked by object name, so a renamed deck object would drop out of the check;
        // the next line catches the case where none is left.
        var decks = root.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name == "Deck").ToList();
        Assert.NotEmpty(decks);
        // With one material object shared by all decks, a texture swapped on it shows on each of
        // them without a walk over the pieces.
        Assert.All(decks, d => Assert.Same(materials.Platform, d.Material));
        for (int sky = 0; sky < TrackSkies.Count; sky++)
        {
            materials.ApplySky(sky);
            Assert.All(decks, d => Assert.Same(materials.PlatformTextures[sky], d.Material!.Texture));
        }
        // Guards the loop above, which would also pass if every sky had the same texture.
        Assert.Equal(3, materials.PlatformTextures.Distinct().Count());
        Assert.Equal(3, TrackSkies.Create().Select(s => s.Sky.Zenith).Distinct().Count());
    }

    [Theory]
    [InlineData("sandbox")]
    [InlineData("mega-03")]
    [InlineData("circuit")]
    public void A_lazy_layout_stands_unbuilt_with_its_start_marker_and_story_camera_where_the_build_puts_them(string name)
    {
        using var host = new HeadlessHost();
        var description = LayoutLoader.LoadFile(name);
        var full = LayoutBuilder.Build(description, new TrackMaterials());
        // The full build is only the reference. Switching it off leaves its transforms readable
        // while just one copy of the level can be active.
        full.SceneObject.SetActive(false);

        int dressed = 0;
        bool wokeBeforeDressed = false;
        // The callback counts how often the level is dressed and notes whether any checkpoint was
        // already active at that moment. The or-assignment keeps a true once it has been seen,
        // even if a later call would find nothing awake.
        var lazy = LazyLayout.Create(description, new TrackMaterials(), null, root =>
        {
            dressed++;
            wokeBeforeDressed |= root.Checkpoints.Any(c => c.Point.ActiveInHierarchy);
        });
        Assert.False(lazy.SceneObject.ActiveSelf);
        Assert.False(lazy.IsBuilt);
        // Up front only the two markers: no mesh, no collider.
        Assert.Empty(lazy.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        Assert.Empty(lazy.SceneObject.GetComponentsInChildren<StuntDrive.Engine.Physics.Collider>(includeInactive: true));
        // Two nulls pass, for a level without a story camera; a single null fails on the first
        // assert. The rotations are compared by the absolute dot product because a quaternion and
        // its negative are the same rotation; the limit allows about half a degree.
        static void Same(StuntDrive.Engine.SceneObject? a, StuntDrive.Engine.SceneObject? b)
        {
            Assert.Equal(a == null, b == null);
            if (a == null || b == null) return;
            Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) < 1e-3f, $"{a.Transform.Position} vs {b.Transform.Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(a.Transform.Rotation, b.Transform.Rotation)) > 0.99999f);
        }
        Same(full.LastKnownPosition, lazy.StartMarker);
        Same(full.StoryCamera, lazy.StoryCamera);
        if (lazy.StoryCamera != null) Assert.False(lazy.StoryCamera.ActiveSelf);

        // The first enable builds it, with those same objects, dressed before anything of it wakes; once only.
        lazy.SceneObject.SetActive(true);
        var built = lazy.Root!;
        // The very objects handed out before the build must be used in it, so references taken
        // from the lazy layout early on stay valid.
        Assert.Same(lazy.StartMarker, built.LastKnownPosition);
        Assert.Same(lazy.StoryCamera, built.StoryCamera);
        Assert.Equal(full.Checkpoints.Count, built.Checkpoints.Count);
        Assert.NotNull(built.FallVolume);
        // Dressed exactly once, and at a time when no checkpoint was active in the hierarchy.
        Assert.Equal((1, false), (dressed, wokeBeforeDressed));
        Assert.True(built.Checkpoints.All(c => c.Point.ActiveInHierarchy));
        lazy.SceneObject.SetActive(false);
        lazy.SceneObject.SetActive(true);
        // Neither a second enable nor an explicit call to Build may make another root; both give
        // back the first one, and the dressing count stays at 1.
        Assert.Same(built, lazy.Build());
        Assert.Equal(1, dressed);
    }

    [Fact]
    public void The_fall_volume_spans_the_sea_under_the_whole_layout_from_inside_the_slab_to_well_under_the_lowest_deck()
    {
        using var host = new HeadlessHost();
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("mega-03"), new TrackMaterials());
        var layout = root.Layout!;
        var box = root.FallVolume!.GetComponent<StuntDrive.Engine.Physics.BoxCollider>()!;
        Assert.True(box.IsTrigger);
        float sea = layout.Description.Ground;
        float centreY = root.FallVolume.Transform.Position.Y;
        // Worked out from the object's position and the box's size, so this takes the box as
        // centred on its object.
        float bottom = centreY - box.Size.Y / 2f, top = centreY + box.Size.Y / 2f;
        // Only route points flagged as on deck count towards the lowest height.
        float lowestDeck = layout.Route.Where(r => r.OnDeck).Min(r => r.Position.Y);
        Assert.InRange(bottom, sea - 2f, sea);                        // a car resting on the sea is inside
        // With the sea at 0, a lowest deck at 20 and a required gap of 5, the top may lie between
        // 2 and 15: high enough to catch a car on the sea, low enough not to touch one on the
        // track.
        Assert.InRange(top, sea + 2f, lowestDeck - LayoutBuilder.FallVolumeUnderDeck);
        foreach (var p in layout.Route)
        {
            var local = p.Position - root.FallVolume.Transform.Position;
            // Each route point must be at least 100 units inside the sides: a box 1000 wide takes
            // points up to 400 from its centre. The plain difference of positions assumes that the
            // volume is not rotated.
            Assert.True(MathF.Abs(local.X) < box.Size.X / 2f - 100f && MathF.Abs(local.Z) < box.Size.Z / 2f - 100f, "the volume covers the layout's plan");
        }
    }

    /// <summary>
    /// The result is as fine as the spacing of the route points, since it is the distance of the
    /// nearest one and not interpolated between two.
    /// </summary>
    private static float AlongRoute(TrackLayout layout, StuntDrive.Engine.SceneObject o) =>
        layout.Route[NearestRoute(layout, o.Transform.Position)].Distance;

    /// <summary>
    /// Compares every route point by its full distance, height included, so where the track passes
    /// over itself the height decides which stretch is meant. The strict comparison keeps the
    /// earlier point on a tie. The route must not be empty, since the callers index it with the
    /// result.
    /// </summary>
    private static int NearestRoute(TrackLayout layout, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < layout.Route.Count; i++)
            if (Vector3.DistanceSquared(layout.Route[i].Position, p) < Vector3.DistanceSquared(layout.Route[best].Position, p)) best = i;
        return best;
    }
}
