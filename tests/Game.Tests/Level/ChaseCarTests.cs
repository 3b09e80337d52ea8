/*
 * Lets a chase car drive a three-point dog-leg in the physics rig and records how far it is from
 * each waypoint when the controller counts it as passed. The route is built from child objects,
 * given to the controller, and then followed until the run ends.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Routes;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Game.Tests.Level;

/// <summary>The chase car's waypoint follower.</summary>
public class ChaseCarTests
{
    [Fact]
    public void A_chase_car_passes_each_waypoint_within_40_units_and_after_the_last_wraps_to_the_first_and_ends_its_run()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, -2000f));
        VehicleFactory.ApplyRole(car.SceneObject, player: false);
        // A dog-leg: ahead, then off to the side.
        var points = new[] { new Vector3(0, 0, -1850f), new Vector3(0, 0, -1700f), new Vector3(-120f, 0, -1600f) };
        var list = new SceneObject("Chase Waypoints");
        foreach (var p in points)
        {
            var w = new SceneObject("Waypoint");
            w.Transform.SetParent(list.Transform, keepWorldPose: false);
            w.Transform.Position = p;
        }
        // Children are collected after they have been parented, and the controller gets its route
        // in the initializer, before it is attached to the car.
        var route = list.AddComponent<WaypointContainer>();
        route.CollectChildren();
        var chase = car.SceneObject.AddComponent(new Vixo_AIController { waypointsContainer = route });
        rig.RunSeconds(0.02f);
        Assert.Same(route[0], chase.ChaseTarget);

        var passedAt = new List<float>();
        int last = 0;
        float? ended = rig.RunUntil(() => chase.RaceEnded, 40f, () =>
        {
            // Acts when the pass count has risen. The count is one ahead of the index, so the
            // first pass is measured against points[0].
            if (chase.totalWaypointPassed == last) return;
            last = chase.totalWaypointPassed;
            passedAt.Add(Vector3.Distance(car.Transform.Position, points[last - 1]));
        });
        Assert.NotNull(ended);
        Assert.Equal(3, chase.totalWaypointPassed);
        // The lower bound matters too: a waypoint counts on entering the 40-unit circle, not at
        // its centre.
        Assert.All(passedAt, d => Assert.InRange(d, 30f, 40f));
        Assert.Equal(0, chase.currentWaypoint);
        Assert.True(chase.endTime > chase.startTime);
        // Its run over, the car rolls to a stop.
        rig.RunSeconds(8f);
        Assert.True(car.Speed < 2f);
        Assert.Equal(3, chase.totalWaypointPassed);
    }
}
