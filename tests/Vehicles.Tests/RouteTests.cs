using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Vehicles.Routes;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

public class RouteTests
{
    /// <summary>
    /// Hangs one child per point under a single object, in argument order, which is the order the
    /// tests expect for waypoint indices. The children are in place before the container is added.
    /// Call it only while a host or rig is open, as its callers do.
    /// </summary>
    private static WaypointContainer Route(bool circuit, params Vector3[] points)
    {
        var o = new SceneObject("Route");
        foreach (var p in points)
        {
            var w = new SceneObject("Waypoint");
            w.Transform.SetParent(o.Transform, false);
            w.Transform.Position = p;
        }
        var c = o.AddComponent<WaypointContainer>();
        c.IsCircuit = circuit;
        return c;
    }

    /// <summary>Waypoints round a circle of radius 20 in 10-degree steps, turned along it with their up given by <paramref name="up"/>.</summary>
    private static WaypointContainer Arc(float degrees, Func<Vector3, Vector3> position, Func<Vector3, Vector3> up)
    {
        var o = new SceneObject("Arc");
        int n = (int)(degrees / 10f) + 1;
        var pts = Enumerable.Range(0, n).Select(i => position(new Vector3(MathF.Cos(i * MathF.PI / 18f), MathF.Sin(i * MathF.PI / 18f), 0f))).ToList();
        for (int i = 0; i < n; i++)
        {
            var w = new SceneObject("Waypoint");
            w.Transform.SetParent(o.Transform, false);
            w.Transform.Position = pts[i];
            var along = pts[Math.Min(i + 1, n - 1)] - pts[Math.Max(i - 1, 0)];
            w.Transform.Rotation = MathUtil.LookRotation(along, up(pts[i]));
        }
        var c = o.AddComponent<WaypointContainer>();
        c.CollectChildren();
        return c;
    }

    [Fact]
    public void The_turn_along_a_route_is_the_one_steered_on_the_deck_a_flat_curve_turns_a_loop_does_not()
    {
        using var host = new HeadlessHost();
        // A flat quarter circle, its centre on the left of a driver going round it (the engine's right is -X).
        var flat = Arc(90f, c => new Vector3(20f * c.X, 0f, -20f * c.Y), _ => Vector3.UnitY);
        float turn = flat.TurnBetween(0f, flat.Length);
        Assert.InRange(turn, MathF.PI / 2f - 0.2f, MathF.PI / 2f + 0.05f);     // positive: to the left
        // The same arc stood up as a loop, each waypoint's up toward its middle: no turn of the wheel.
        var loop = Arc(270f, c => new Vector3(0f, 20f + 20f * c.Y, 20f * c.X), p => Vector3.Normalize(new Vector3(0f, 20f, 0f) - p));
        Assert.InRange(loop.TurnBetween(0f, loop.Length), -0.05f, 0.05f);
        // Half way along the flat arc, half the turn is left.
        Assert.InRange(flat.TurnBetween(flat.Length / 2f, flat.Length) / turn, 0.4f, 0.6f);
    }

    /// <summary>
    /// The four points form three sides of a 10 m square, so the legs start at 0, 10 and 20 m, and
    /// a circuit adds a closing leg from 30 to 40 m. At 15 m the point is 5 m into the second leg,
    /// (5, 10), index 1. On the circuit 45 m wraps to 45 - 40 = 5 m, index 0. Past the end of the
    /// open route the index is 2, the start of the last leg, not 3.
    /// </summary>
    [Theory]
    // distance, circuit, expected point, expected waypoint index
    [InlineData(0f, false, 0f, 0f, 0)]
    [InlineData(5f, false, 0f, 5f, 0)]
    [InlineData(15f, false, 5f, 10f, 1)]
    [InlineData(99f, false, 10f, 0f, 2)]   // an open route ends at its last waypoint
    [InlineData(-3f, false, 0f, 0f, 0)]
    [InlineData(35f, true, 5f, 0f, 3)]      // the closing leg of a circuit
    [InlineData(45f, true, 0f, 5f, 0)]       // and round again
    public void Route_points_are_found_by_distance_along_the_waypoints(float distance, bool circuit, float x, float z, int index)
    {
        using var host = new HeadlessHost();
        var route = Route(circuit, new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 0));
        var (pos, _) = route.GetRoutePoint(distance);
        // The length includes the closing leg only for a circuit: 3 x 10 = 30 m open, 40 m closed.
        // The waypoint count is 4 in both cases.
        Assert.Equal(circuit ? 40f : 30f, route.Length, 3);
        Assert.Equal(x, pos.X, 3);
        Assert.Equal(z, pos.Z, 3);
        Assert.Equal(index, route.WaypointIndexAt(distance));
        Assert.Equal(4, route.Count);
    }

    [Fact]
    public void The_follower_keeps_its_target_ahead_and_only_counts_progress_forward()
    {
        using var host = new HeadlessHost();
        var route = Route(false, new(0, 0, 0), new(0, 0, 50), new(0, 0, 100));
        var runner = new SceneObject("Runner");
        var follower = runner.AddComponent<RouteFollower>();
        follower.Route = route;
        // The last step has i = 299, so the runner stops at z = 59.8. The range asserted below
        // lets the progress trail by almost 3 m, and the waypoint number is 1 because the second
        // leg starts at 50 m.
        for (int i = 0; i < 300; i++)
        {
            runner.Transform.Position = new Vector3(0, 0, i * 0.2f); // 20 m/s
            host.Frame(0.01f);
        }
        Assert.InRange(follower.ProgressDistance, 57f, 61f);
        Assert.Equal(1, follower.ProgressNum);
        Assert.True(follower.Target!.Transform.Position.Z > runner.Transform.Position.Z + 5f);
        Assert.Equal(runner.Transform.Position, follower.LastPosition);

        // Backing up does not take the progress back; a restart does.
        runner.Transform.Position = new Vector3(0, 0, 20);
        host.Frame(0.01f);
        Assert.True(follower.ProgressDistance > 57f);
        // Distance, waypoint number and position are handed over together, and the runner is moved
        // to the same spot before the next frame, so that frame sees no jump.
        follower.SetProgress(10f, 0, new Vector3(0, 0, 10));
        runner.Transform.Position = new Vector3(0, 0, 10);
        host.Frame(0.01f);
        Assert.InRange(follower.ProgressDistance, 10f, 11f);
        Assert.Equal(0, follower.ProgressNum);
    }

    /// <summary>
    /// Both orders of writing must end in the same state. Writing the number last must not throw
    /// away the 60 m, which already lies on leg 0 (0 to 100 m).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_written_through_the_progress_fields_puts_the_target_back_beside_the_car(bool numberFirst)
    {
        // A race car stuck in the air is put back at a marker it passed earlier, and its follower is handed the
        // waypoint number and distance it had there: no speed is measured across the jump, whatever the order.
        using var host = new HeadlessHost();
        var route = Route(false, new(0, 0, 0), new(0, 0, 100), new(0, 0, 200), new(0, 0, 300));
        var runner = new SceneObject("Runner");
        var follower = runner.AddComponent<RouteFollower>();
        follower.Route = route;
        // The last position is z = 249.75, on the leg that starts at 200 m, hence waypoint number
        // 2 below.
        for (int i = 0; i < 1000; i++)
        {
            runner.Transform.Position = new Vector3(0, 0, i * 0.25f); // 25 m/s up to z = 250
            host.Frame(0.01f);
        }
        Assert.Equal(2, follower.ProgressNum);
        float speedBefore = follower.Speed;
        Assert.InRange(speedBefore, 20f, 30f);

        if (numberFirst) { follower.ProgressNum = 0; follower.ProgressDistance = 60f; }
        else { follower.ProgressDistance = 60f; follower.ProgressNum = 0; }
        // The runner jumps back about 190 m within one frame of 0.01 s. Taken as movement, that
        // would be some 19,000 m/s, which the speed assertion below would catch.
        runner.Transform.Position = new Vector3(0, 1, 60);
        host.Frame(0.01f);

        Assert.InRange(follower.ProgressDistance, 60f, 61f);
        Assert.Equal(0, follower.ProgressNum);
        Assert.True(follower.Speed <= speedBefore + 0.01f, $"measured {follower.Speed} m/s across the restart");
        float ahead = follower.Target!.Transform.Position.Z - 60f;
        Assert.InRange(ahead, 5f, 15f);

        // The number alone moves the progress to that waypoint's leg.
        follower.ProgressNum = 1;
        // The distance was still near 60 m, outside leg 1, so here the number does move it, to the
        // start of that leg at 100 m. It is read without a frame in between, so the write must
        // take effect at once.
        Assert.Equal(100f, follower.ProgressDistance, 3);
        // A car lifted straight up (put back without restart data) is not a burst of speed either.
        runner.Transform.Position = new Vector3(0, 3.5f, 100);
        host.Frame(0.01f);
        // The frame before this one has already taken in the move to z = 100, so this frame holds
        // only the lift: 2.5 m in 0.01 s would read as 250 m/s.
        runner.Transform.Position += new Vector3(0, 2.5f, 0);
        host.Frame(0.01f);
        Assert.True(follower.Speed <= speedBefore + 0.01f, $"measured {follower.Speed} m/s across the lift");
        Assert.Equal(1, follower.ProgressNum);
    }

    [Fact]
    public void A_race_driver_follows_a_route_round_a_corner()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var route = Route(false, new(0, 0, 0), new(0, 0, 120), new(-80, 0, 200), new(-80, 0, 320));
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var follower = car.SceneObject.AddComponent<RouteFollower>();
        follower.Route = route;
        var driver = car.SceneObject.AddComponent<RaceDriver>();
        driver.m_BrakeCondition = BrakeCondition.TargetDirectionDifference;
        car.maxspeed = 110f;
        Assert.True(car.IsAI);
        Assert.False(car.AcceptsPlayerInput);
        Assert.NotEqual("Player", car.Tag);
        // One collider faces the triggers and carries the role; the others carry none.
        var colliders = car.GetComponentsInChildren<StuntDrive.Engine.Physics.Collider>();
        Assert.Equal(new[] { "AICarCollider" }, colliders.Where(c => c.ReachesTriggers).Select(c => c.SceneObject.Tag));
        Assert.All(colliders.Where(c => !c.ReachesTriggers), c => Assert.Equal(SceneObject.Untagged, c.SceneObject.Tag));

        float closestToCorner = float.MaxValue, maxMiss = 0f;
        float? arrived = rig.RunUntil(() => car.Transform.Position.Z > 300f, 40f, () =>
        {
            var p = car.Transform.Position;
            closestToCorner = MathF.Min(closestToCorner, Vector3.Distance(p, new Vector3(-80, p.Y, 200)));
            if (p.Z > 210f) maxMiss = MathF.Max(maxMiss, MathF.Abs(p.X + 80f));
        });
        Assert.NotNull(arrived);
        Assert.True(closestToCorner < 15f, $"passed the corner {closestToCorner} m away");
        Assert.True(maxMiss < 6f, $"strayed {maxMiss} m from the last leg");
        Assert.True(follower.ProgressNum >= 2);
        Assert.True(follower.ProgressDistance > 250f);
    }

    [Theory]
    // where the other car comes from (x < 0 is the driver's right), expected slowdown and path offset
    [InlineData(-1.0f, 5.5f, 0.5f, -3f)]   // ahead on the right: slow down, move the aim left
    [InlineData(1.0f, 5.5f, 0.5f, 3f)]     // ahead on the left: slow down, move the aim right
    [InlineData(-1.0f, -5.5f, 1f, -3f)]    // behind on the right: no slowing
    public void A_driver_touched_by_another_car_slows_and_steers_away_from_its_side(float x, float z, float slowdown, float offset)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var driver = car.SceneObject.AddComponent<RaceDriver>();
        // Sets the size of the expected path offset: the data rows expect this 3 with the sign of
        // the other car's x.
        driver.m_LateralWanderDistance = 3f;
        var other = rig.Spawn(1, new Vector3(x, 0.6f, z));
        // Sends the other car toward the driver from either end: at z = 5.5 it moves at -6 m/s, at
        // z = -5.5 at +6 m/s.
        other.Body!.Velocity = new Vector3(0, 0, -MathF.Sign(z) * 6f);

        float? touched = rig.RunUntil(() => driver.m_AvoidOtherCarTime > 0f, 3f);
        Assert.NotNull(touched);
        // The avoid time is a moment on the game clock, not a duration: it must lie ahead of now
        // by at most one second, plus 0.01 for tolerance.
        Assert.True(driver.m_AvoidOtherCarTime > GameTime.Now && driver.m_AvoidOtherCarTime <= GameTime.Now + 1.01f);
        Assert.Equal(slowdown, driver.m_AvoidOtherCarSlowdown);
        Assert.Equal(offset, driver.m_AvoidPathOffset);
    }

    [Fact]
    public void Perlin_noise_is_smooth_repeatable_and_stays_in_0_to_1()
    {
        float prev = PerlinNoise.Sample(0f, 42.5f);
        // The limits start reversed so that the first sample in the loop replaces both.
        float min = 1f, max = 0f;
        for (int i = 1; i < 2000; i++)
        {
            float v = PerlinNoise.Sample(i * 0.01f, 42.5f);
            Assert.InRange(v, 0f, 1f);
            // Neighbouring samples are 0.01 apart, so this bounds the average slope between them
            // to 5.
            Assert.True(MathF.Abs(v - prev) < 0.05f);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
            prev = v;
        }
        Assert.True(max - min > 0.2f, "the noise hardly moves");
        Assert.Equal(PerlinNoise.Sample(3.3f, 7.7f), PerlinNoise.Sample(3.3f, 7.7f));
    }
}
