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

        // The checkpoint chain in driving order: the first is the start point, the last the finish point.
        Assert.True(root.Checkpoints.Count >= 3);
        Assert.True(root.Checkpoints[0].IsStartPoint);
        Assert.True(root.Checkpoints[^1].IsFinishPoint);
        Assert.Equal(1, root.Checkpoints.Count(c => c.IsFinishPoint));
        var along = root.Checkpoints.Select(c => layout.Route[NearestRoute(layout, c.Target.Transform.Position)].Distance).ToList();
        Assert.Equal(along.OrderBy(d => d), along);
        Assert.All(root.Checkpoints, c => Assert.NotNull(c.Point.GetComponent<MeshRenderer>()));

        // Volumes by role, the booster tagged for the race drivers, each stunt section with its path beside it.
        Assert.All(root.VolumesOf(VolumeRole.Booster), b => Assert.Equal("Booster", b.Tag));
        Assert.Equal(2, root.StuntSections.Count);                      // the loop and the narrow bridge
        Assert.All(root.StuntSections, s => Assert.True(s.Path.Transform.ChildCount > 5));
        Assert.NotEmpty(root.RampCameras);
        Assert.All(root.RampCameras, r => Assert.False(r.Camera.ActiveSelf));
        Assert.NotNull(root.StoryCamera);
        Assert.NotNull(root.LapMarker);
        Assert.NotNull(root.FinishLine);
        Assert.Single(root.StuntCameraIns);
        Assert.Single(root.StuntCameraOuts);
        Assert.NotEmpty(root.HealthKits);
        Assert.Equal("Inner", root.HealthKits[0].Transform.GetChild(0).Object.Name);

        // Opponent routes follow the centre line in their lane all the way to the end of the track.
        Assert.Equal(2, root.SpawnPoints.Count);
        foreach (var route in root.Routes)
        {
            Assert.True(route.Transform.ChildCount > layout.RouteLength / LayoutBuilder.RouteWaypointSpacing * 0.8f);
            var last = route.Transform.GetChild(route.Transform.ChildCount - 1).Position;
            Assert.True(Vector3.Distance(last, layout.Route[^1].Position) < LayoutBuilder.RouteWaypointSpacing + 3f);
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

    private static int NearestRoute(TrackLayout layout, Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < layout.Route.Count; i++)
            if (Vector3.DistanceSquared(layout.Route[i].Position, p) < Vector3.DistanceSquared(layout.Route[best].Position, p)) best = i;
        return best;
    }
}
