using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.Track;
using StuntDrive.Testing;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Game.Tests.Track;

/// <summary>
/// A car heading +Z on flat ground with a stabiliser, and walls and paths placed around it. The game clock can be
/// frozen (time scale 0) so that a frame runs the stabiliser's per-frame step with the car exactly where and as
/// fast as the test put it.
/// </summary>
internal sealed class StabiliserRig : IDisposable
{
    public readonly CarRig Rig = new();
    public readonly VehicleController Car;
    public readonly RigidBody Body;
    public readonly StuntCarController Stabiliser;

    public StabiliserRig()
    {
        TrackFixtures.Ground();
        Car = Rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        Car.AcceptsPlayerInput = false;
        Body = Car.Body!;
        Stabiliser = Car.SceneObject.AddComponent<StuntCarController>();
        Rig.RunSeconds(0.02f);
    }

    public Runtime Runtime => Rig.Runtime;
    public Vector3 Position => Car.Transform.Position;

    /// <summary>A path whose waypoints are the given points, in order.</summary>
    public static WaypointContainer Path(params Vector3[] points)
    {
        var o = new SceneObject("Path");
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject($"Waypoint {i}");
            w.Transform.SetParent(o.Transform, keepWorldPose: false);
            w.Transform.Position = points[i];
        }
        return o.AddComponent<WaypointContainer>();
    }

    /// <summary>A static wall whose face toward the car's centre line is <paramref name="gap"/> from it, on the car's right (+1) or left (-1).</summary>
    public SceneObject Wall(int side, float gap, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(trigger ? "Trigger wall" : "Wall") { Layer = layer };
        // The driver's right is -X for a car heading +Z.
        o.Transform.Position = Position + new Vector3(-side * (gap + 0.5f), 0f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 3f, 20f);
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>One frame with the game clock stopped: the per-frame step runs, nothing moves.</summary>
    public void FrozenFrame()
    {
        float scale = Runtime.Clock.Scale;
        Runtime.Clock.Scale = 0f;
        Rig.Host.Frame(1f / 60f);
        Runtime.Clock.Scale = scale;
    }

    /// <summary>Sets the car's speed along its nose to <paramref name="kmh"/> km/h, to the last bit.</summary>
    public void SetSpeed(float kmh, bool justBelow = false)
    {
        float v = kmh / 3.6f;
        while (v * 3.6f < kmh) v = MathF.BitIncrement(v);
        while (v * 3.6f >= kmh && justBelow) v = MathF.BitDecrement(v);
        Body.Velocity = Car.Transform.Forward * v;
    }

    public void Dispose() => Rig.Dispose();
}

public class StuntStabiliserTests
{
    [Fact]
    public void From_exactly_25_kmh_the_yaw_is_locked_and_the_steering_added_below_it_neither()
    {
        using var s = new StabiliserRig();
        // A target ahead and to the right: 2 x the sine of the angle to it.
        var target = s.Position + new Vector3(-3f, 5f, 4f);
        s.Stabiliser.OnEnter(StabiliserRig.Path(target));
        Assert.True(s.Stabiliser.StartMoving);
        Assert.Equal(RigidBodyConstraints.FreezeRotationY, s.Body.Constraints);

        s.SetSpeed(25f);
        Assert.Equal(25f, s.Car.Speed);
        s.FrozenFrame();
        Assert.Equal(RigidBodyConstraints.FreezeRotationY, s.Body.Constraints);
        // At the car's height the target is 3 right and 4 ahead: sine 0.6, steering clamp(1.2) = 1, to the right.
        Assert.Equal(1f, s.Car.ExtraSteerInput, 4);

        s.SetSpeed(25f, justBelow: true);
        Assert.True(s.Car.Speed < 25f);
        s.Car.ExtraSteerInput = 0.7f;
        s.FrozenFrame();
        Assert.Equal(RigidBodyConstraints.None, s.Body.Constraints);
        Assert.Equal(0f, s.Car.ExtraSteerInput);

        // Every frame puts its write back, whatever another writer left.
        s.Body.Constraints = RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ;
        s.FrozenFrame();
        Assert.Equal(RigidBodyConstraints.None, s.Body.Constraints);
        s.SetSpeed(60f);
        s.Body.Constraints = RigidBodyConstraints.None;
        s.FrozenFrame();
        Assert.Equal(RigidBodyConstraints.FreezeRotationY, s.Body.Constraints);
    }

    [Fact]
    public void A_waypoint_is_reached_strictly_inside_2_units_and_the_last_one_stays_the_target()
    {
        using var s = new StabiliserRig();
        var p = s.Position;
        var exactly2 = p + new Vector3(0f, 0f, 2f);
        var wp1 = p + new Vector3(0f, 0f, 1.5f);
        var path = StabiliserRig.Path(exactly2, wp1);
        s.Stabiliser.OnEnter(path);
        Assert.Equal(2f, Vector3.Distance(s.Position, exactly2));
        s.FrozenFrame();
        Assert.Equal(0, s.Stabiliser.wayIndex);                 // 2 units is not yet reached
        Assert.Same(path[0], s.Stabiliser.targetVector);

        path[0].Transform.Position = p + new Vector3(0f, 0f, 1.99f);
        s.FrozenFrame();                                        // the first advance takes waypoint 0 again
        Assert.Equal(1, s.Stabiliser.wayIndex);
        Assert.Same(path[0], s.Stabiliser.targetVector);
        s.FrozenFrame();
        Assert.Equal(2, s.Stabiliser.wayIndex);
        Assert.Same(path[1], s.Stabiliser.targetVector);
        for (int i = 0; i < 3; i++) s.FrozenFrame();            // past the last index: stays on the last one
        Assert.Equal(2, s.Stabiliser.wayIndex);
        Assert.Same(path[1], s.Stabiliser.targetVector);
    }

    public static TheoryData<string, int, float, int, float, float, bool> Rays => new()
    {
        // what, side (+1 right, -1 left), gap, second side, second gap, rayInput, override
        { "nothing", 0, 0f, 0, 0f, 0f, false },
        { "right wall at 1.5: exactly 0.5, no override", 1, 1.5f, 0, 0f, -0.5f, false },
        { "left wall at 1.5", -1, 1.5f, 0, 0f, 0.5f, false },
        { "right wall at 1: steers left, overrides", 1, 1f, 0, 0f, -2f / 3f, true },
        { "left wall at 0.6", -1, 0.6f, 0, 0f, 0.8f, true },
        { "walls at equal distances cancel", 1, 1f, -1, 1f, 0f, false },
        { "near right, far left", 1, 0.6f, -1, 2.4f, -0.8f + 0.2f, true },
        { "wall beyond the ray", 1, 3.2f, 0, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Side_rays_steer_away_from_what_is_near_and_override_only_above_half(string what, int side, float gap, int side2, float gap2,
        float rayInput, bool overrides)
    {
        using var s = new StabiliserRig();
        if (side != 0) s.Wall(side, gap);
        if (side2 != 0) s.Wall(side2, gap2);
        s.Stabiliser.OnEnter(StabiliserRig.Path(s.Position + new Vector3(0, 0, 30f)));
        s.Stabiliser.FixedRaycasts();
        Assert.True(MathF.Abs(rayInput - s.Stabiliser.rayInput) < 1e-3f, $"{what}: rayInput {s.Stabiliser.rayInput}");
        Assert.Equal(overrides, s.Stabiliser.ignoreWaypointNow);
        Assert.Equal(side != 0 && gap < 3f, s.Stabiliser.raycasting);
    }

    [Fact]
    public void Rays_look_through_trigger_volumes_and_the_cars_own_parts_whatever_the_layers()
    {
        using var s = new StabiliserRig();
        s.Stabiliser.obstacleLayers = LayerMask.Of(0, 12);
        s.Wall(1, 0.5f, trigger: true, layer: 12);
        // A part of the car with a body of its own (one that can be blown off), sticking out to the left.
        var part = new SceneObject("Loose part");
        part.Transform.SetParent(s.Car.Transform, keepWorldPose: false);
        part.Transform.LocalPosition = new Vector3(1.6f, -0.1f, 0f);
        part.AddComponent<RigidBody>().IsKinematic = true;
        part.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        s.Stabiliser.OnEnter(StabiliserRig.Path(s.Position + new Vector3(0, 0, 30f)));
        s.Stabiliser.FixedRaycasts();
        Assert.False(s.Stabiliser.raycasting);
        Assert.Equal(0f, s.Stabiliser.rayInput);

        // A real wall behind the trigger is still found.
        s.Wall(1, 2.25f, layer: 0);
        s.Stabiliser.FixedRaycasts();
        Assert.True(s.Stabiliser.raycasting);
        Assert.Equal(-0.25f, s.Stabiliser.rayInput, 3);
    }

    public static TheoryData<string, Vector3, int, float, float> Steering => new()
    {
        // target relative to the car (x to the engine's +X = the driver's left), wall side, gap, extra steering
        { "straight ahead", new(0f, 0f, 10f), 0, 0f, 0f },
        { "to the right: positive", new(-3f, 0f, 4f), 0, 0f, 1f },
        { "a little left", new(1f, 2f, 10f), 0, 0f, -2f / MathF.Sqrt(101f) },
        { "waypoint and a far wall add", new(-1f, 0f, 10f), -1, 2.4f, 2f / MathF.Sqrt(101f) + 0.2f + 0.2f },
        { "override: twice the obstacle term", new(-3f, 0f, 4f), 1, 0.3f, -0.9f - 0.9f },
        { "override near -2", new(-3f, 0f, 4f), 1, 0.03f, -0.99f - 0.99f },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void The_extra_steering_is_the_clamped_term_plus_the_obstacle_term(string what, Vector3 target, int wallSide, float gap, float extra)
    {
        using var s = new StabiliserRig();
        if (wallSide != 0) s.Wall(wallSide, gap);
        s.Stabiliser.OnEnter(StabiliserRig.Path(s.Position + target));
        s.SetSpeed(40f);
        s.Stabiliser.FixedRaycasts();
        s.FrozenFrame();
        Assert.True(MathF.Abs(extra - s.Car.ExtraSteerInput) < 2e-3f, $"{what}: {s.Car.ExtraSteerInput}");
    }

    [Fact]
    public void A_path_without_waypoints_is_refused_and_an_exit_while_idle_leaves_the_locks_alone()
    {
        using var s = new StabiliserRig();
        s.Body.Constraints = RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ; // the assist's hold
        s.Stabiliser.OnEnter(StabiliserRig.Path());
        s.Stabiliser.OnEnter(null);
        Assert.False(s.Stabiliser.StartMoving);
        s.Stabiliser.OnExit();
        Assert.Equal(RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ, s.Body.Constraints);

        var path = StabiliserRig.Path(s.Position + new Vector3(0, 0, 10f));
        s.Stabiliser.OnEnter(path);
        s.SetSpeed(40f);
        s.FrozenFrame();
        s.Stabiliser.OnExit();
        Assert.False(s.Stabiliser.StartMoving);
        Assert.Equal(RigidBodyConstraints.None, s.Body.Constraints);
        Assert.Equal(0f, s.Car.ExtraSteerInput);
        Assert.Same(path, s.Stabiliser.pathScript);           // kept, but no longer used
        s.Car.ExtraSteerInput = 0.3f;
        s.FrozenFrame();
        Assert.Equal(0.3f, s.Car.ExtraSteerInput);
    }

    [Fact]
    public void Without_a_vehicle_controller_neither_step_does_anything()
    {
        using var rig = new CarRig();
        var obj = new SceneObject("Not a car");
        obj.AddComponent<RigidBody>().IsKinematic = true;
        var stabiliser = obj.AddComponent<StuntCarController>();
        rig.RunSeconds(0.02f);
        stabiliser.OnEnter(StabiliserRig.Path(new Vector3(0, 0, 1f), new Vector3(0, 0, 5f)));
        rig.RunSeconds(0.05f);
        Assert.True(stabiliser.StartMoving);
        Assert.Null(stabiliser.controllerV3);
        Assert.Equal(0, stabiliser.wayIndex);
    }
}
