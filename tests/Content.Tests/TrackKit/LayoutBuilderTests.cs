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
        Assert.Same(root.Checkpoints[0], root.StartPoint);
        Assert.Same(root.Checkpoints[^1], root.FinishPoint);
        Assert.Equal(1, root.Checkpoints.Count(c => c.IsFinishPoint));
        Assert.Equal(1, root.Checkpoints.Count(c => c.IsStartPoint));
        for (int i = 0; i + 1 < root.Checkpoints.Count; i++) Assert.Same(root.Checkpoints[i + 1], root.NextCheckpoint(root.Checkpoints[i]));
        Assert.Null(root.NextCheckpoint(root.FinishPoint!));
        Assert.All(root.Checkpoints, c => Assert.False(c.IsArmed, c.Point.Name));
        Assert.All(root.Checkpoints, c => Assert.Same(c.Point.GetComponent<StuntDrive.Engine.Physics.BoxCollider>(), c.Trigger));
        var along = root.Checkpoints.Select(c => layout.Route[NearestRoute(layout, c.Target.Transform.Position)].Distance).ToList();
        Assert.Equal(along.OrderBy(d => d), along);
        Assert.All(root.Checkpoints, c => Assert.NotNull(c.Point.GetComponent<MeshRenderer>()));

        // Volumes by role, the boost pads tagged for the race drivers, each stunt section with its path beside it.
        Assert.NotEmpty(root.BoostPads);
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
        Assert.Equal(root.RampCameras.Select(r => r.Camera).Append(root.StoryCamera).ToHashSet(), root.Cameras.ToHashSet());
        var stunt = Assert.Single(root.StuntCameras);
        Assert.Equal(("CameraInTrigger", "CameraTriggerOut"), (stunt.In.Name, stunt.Out.Name));
        Assert.True(AlongRoute(layout, stunt.In) < AlongRoute(layout, stunt.Out));

        // The lap validator with its hurdle, the finish line with its banner, the health kit with its visible kit.
        Assert.Same(root.LapValidator!.Volume.Transform, root.LapValidator.Hurdle.Transform.Parent);
        Assert.Equal("hurdle", root.LapValidator.Hurdle.Name);
        Assert.Same(root.FinishLine!.Volume.Transform, root.FinishLine.Cylinder.Transform.Parent);
        Assert.Equal("cylinder", root.FinishLine.Cylinder.Name);
        Assert.NotEmpty(root.HealthKits);
        Assert.All(root.HealthKits, k =>
        {
            Assert.Same(k.Kit.Transform, k.Inner.Transform.Parent);
            Assert.True(k.Cap.IsTrigger && k.Cap.Enabled);
            Assert.NotNull(k.Inner.GetComponent<MeshRenderer>());
        });
        Assert.All(root.ResetMarkers, r => Assert.Same(r.Volume.Transform, r.ResetTarget.Transform.Parent));
        Assert.NotEmpty(root.ResetMarkers);

        // Opponent k's spawn and route, the routes following the centre line in their lane to the end of the track.
        Assert.Equal(new[] { 0, 1 }, root.OpponentSpawns.Select(s => s.Index));
        Assert.Equal(new[] { "AiSpawnPoint 0", "AiSpawnPoint 1" }, root.OpponentSpawns.Select(s => s.SpawnPoint.Name));
        foreach (var spawn in root.OpponentSpawns)
        {
            var route = spawn.Route.Transform;
            Assert.True(route.ChildCount > layout.RouteLength / LayoutBuilder.RouteWaypointSpacing * 0.8f);
            var last = route.GetChild(route.ChildCount - 1).Position;
            Assert.True(Vector3.Distance(last, layout.Route[^1].Position) < LayoutBuilder.RouteWaypointSpacing + 3f);
            Assert.True(Vector3.Distance(route.GetChild(0).Position, spawn.SpawnPoint.Transform.Position) < LayoutBuilder.RouteWaypointSpacing + 3f);
        }

        // The track hangs in the air: supports reach down to the ground.
        var supports = root.SceneObject.Transform.Children.First(c => c.Object.Name == "Supports");
        Assert.True(supports.ChildCount > 10);
        var lowest = supports.Children.SelectMany(c => c.Object.GetComponent<MeshRenderer>()!.Mesh!.Vertices).Min(v => v.Y);
        Assert.InRange(lowest, layout.Description.Ground - 0.01f, layout.Description.Ground + 0.01f);
    }

    [Fact]
    public void The_sky_swap_reaches_every_piece_through_the_shared_platform_material()
    {
        using var host = new HeadlessHost();
        var materials = new TrackMaterials();
        var root = LayoutBuilder.Build(LayoutLoader.LoadFile("circuit"), materials);
        var decks = root.SceneObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name == "Deck").ToList();
        Assert.NotEmpty(decks);
        Assert.All(decks, d => Assert.Same(materials.Platform, d.Material));
        for (int sky = 0; sky < TrackSkies.Count; sky++)
        {
            materials.ApplySky(sky);
            Assert.All(decks, d => Assert.Same(materials.PlatformTextures[sky], d.Material!.Texture));
        }
        Assert.Equal(3, materials.PlatformTextures.Distinct().Count());
        Assert.Equal(3, TrackSkies.Create().Select(s => s.Sky.Zenith).Distinct().Count());
    }

    private static float AlongRoute(TrackLayout layout, StuntDrive.Engine.SceneObject o) =>
        layout.Route[NearestRoute(layout, o.Transform.Position)].Distance;

    private static int NearestRoute(TrackLayout layout, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < layout.Route.Count; i++)
            if (Vector3.DistanceSquared(layout.Route[i].Position, p) < Vector3.DistanceSquared(layout.Route[best].Position, p)) best = i;
        return best;
    }
}
