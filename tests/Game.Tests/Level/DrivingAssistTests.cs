using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using StuntDrive.Vehicles;

namespace StuntDrive.Game.Tests.Level;

// The switch is a process-wide static of the game state.
[Collection("GameStatics")]
public class DrivingAssistTests : IDisposable
{
    private readonly CarRig rig = new();

    public DrivingAssistTests()
    {
        MConstants.ResetToProcessStart();
        TrackFixtures.Ground();
    }

    public void Dispose()
    {
        rig.Dispose();
        MConstants.ResetToProcessStart();
    }

    /// <summary>A car with the assist, handed to the test: nothing but the test writes its inputs.</summary>
    private (VehicleController car, DrivingAssist assist) Car(Vector3 position, Quaternion? rotation = null)
    {
        var car = rig.Spawn(1, position);
        car.AcceptsPlayerInput = false;
        var assist = car.SceneObject.AddComponent<DrivingAssist>();
        if (rotation is { } q) car.PlaceAt(position, q);
        return (car, assist);
    }

    private static float Tilt(VehicleController car) => MathUtil.Angle(car.Transform.Up, Vector3.UnitY);

    [Theory]
    [InlineData(true, 10f)]    // 30 degrees off the ground's normal, turned 20 of them in a second
    [InlineData(false, 30f)]
    public void In_flight_the_car_turns_toward_the_surface_below_at_20_degrees_a_second(bool on, float tiltAfter)
    {
        MConstants.isAutoAssistDisabled = !on;
        var (car, _) = Car(new Vector3(0, 60f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathUtil.Deg2Rad));
        rig.RunSeconds(1f);
        Assert.True(car.IsInAir && car.AirTime > 0.9f);
        Assert.Equal(tiltAfter, Tilt(car), 0);
        Assert.InRange(Tilt(car), tiltAfter - 0.3f, tiltAfter + 0.3f);
    }

    [Theory]
    // height of the car above the ground (the ray starts 1 unit below it), whether the upward push acts
    [InlineData(1.75f, true)]     // d = 0.75
    [InlineData(1.45f, false)]    // d = 0.45
    [InlineData(2.2f, false)]     // d = 1.2
    public void Close_above_the_ground_a_falling_car_is_pushed_up_at_3_units_per_second_squared(float height, bool pushed)
    {
        var (car, _) = Car(new Vector3(0, height, 0));
        rig.RunSeconds(2 * CarRig.Step);
        float before = car.Body!.Velocity.Y;
        rig.RunSeconds(CarRig.Step);
        Assert.True(car.IsInAir);
        float accel = (car.Body.Velocity.Y - before) / CarRig.Step;
        Assert.Equal(-9.81f + (pushed ? DrivingAssist.Cushion : 0f), accel, 1);
    }

    [Theory]
    // speed off a 3 m ramp (m/s), whether a driver clears the car's air time each step, expected landing hold
    [InlineData(28f, false, true)]    // about 2 s in the air
    [InlineData(15f, false, false)]   // a hop of under a second
    [InlineData(28f, true, false)]    // the assist goes by the car's own air time
    public void A_long_flight_ends_in_half_a_second_of_yaw_and_roll_hold_then_every_lock_is_cleared(float speed, bool clearAirTime, bool holds)
    {
        TrackFixtures.Ramp(startZ: 30f, length: 10f, rise: 3f);
        var (car, assist) = Car(new Vector3(0, 0.6f, -60f));
        rig.RunSeconds(0.5f);
        if (clearAirTime) car.WritingInputs += c => c.AirTime = 0f;
        double? holdStart = null, cleared = null, groundedAfterHold = null;
        float flight = 0f, longest = 0f;
        var lockedOnGround = new List<double>();
        RigidBodyConstraints seen = RigidBodyConstraints.None;
        car.PhysicsStepped += c =>                       // after the assist's own handler
        {
            double now = rig.Runtime.Clock.Now;
            flight = c.IsInAir ? flight + CarRig.Step : 0f;
            longest = MathF.Max(longest, flight);
            if (assist.IsHoldingLanding) holdStart ??= now;
            seen |= c.Body!.Constraints;
            if (c.IsInAir || holdStart == null || cleared != null) return;
            if (now >= holdStart.Value + DrivingAssist.HoldSeconds - 1e-6) groundedAfterHold ??= now;
            if (c.Body.Constraints != RigidBodyConstraints.None) lockedOnGround.Add(now);
            else cleared = now;
        };
        rig.RunSeconds(10f, () => car.GasInput = car.Body!.Velocity.Z < speed && car.Transform.Position.Z < 30f ? 1f : 0f);

        Assert.True(speed > 20f ? longest > 1.6f : longest is > 0.3f and < 1.4f, $"longest flight {longest} s");
        Assert.Equal(RigidBodyConstraints.None, car.Body!.Constraints);
        Assert.False(assist.IsHoldingLanding);
        if (!holds)
        {
            Assert.Equal(RigidBodyConstraints.None, seen);
            return;
        }
        // Held on the ground until half a second after the hold began (just above the ground), then let go at the
        // first step on the ground after that (a bounce in between changes nothing).
        Assert.Equal(RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezeRotationZ, seen);
        Assert.NotEmpty(lockedOnGround);
        Assert.True(lockedOnGround[^1] < holdStart!.Value + DrivingAssist.HoldSeconds);
        Assert.NotNull(cleared);
        Assert.Equal(groundedAfterHold, cleared);
        Assert.True(car.Transform.Up.Y > 0.95f, $"landed with up {car.Transform.Up}");
    }

    [Theory]
    // brake input, moving forwards, in the air, assist on, expected drag
    [InlineData(0.5f, true, false, true, DrivingAssist.BrakingDrag)]
    [InlineData(0.2f, true, false, true, DrivingAssist.DefaultDrag)]
    [InlineData(0f, true, false, true, DrivingAssist.DefaultDrag)]
    [InlineData(0.5f, false, false, true, DrivingAssist.DefaultDrag)]
    [InlineData(0.5f, true, true, true, DrivingAssist.DefaultDrag)]
    [InlineData(0.5f, true, false, false, DrivingAssist.DefaultDrag)]
    public void The_body_drag_is_1_while_braking_forwards_on_the_ground_and_005_otherwise(float brake, bool forwards, bool air, bool on, float drag)
    {
        MConstants.isAutoAssistDisabled = !on;
        var (car, _) = Car(new Vector3(0, air ? 30f : 0.6f, 0));
        rig.RunSeconds(0.6f);
        car.Body!.Velocity = Vector3.UnitZ * (forwards ? 10f : -10f) + car.Body.Velocity.Y * Vector3.UnitY;
        car.BrakeInput = brake;
        rig.RunSeconds(2 * CarRig.Step);
        Assert.Equal(drag, car.Body.Drag);
    }

    [Fact]
    public void The_braking_drag_stops_a_car_far_shorter_and_switching_the_assist_off_acts_in_the_next_step()
    {
        var (car, _) = Car(new Vector3(0, 0.6f, -2000f));
        var (plain, _) = Car(new Vector3(20, 0.6f, -2000f));
        rig.RunSeconds(0.6f);
        float Stop(VehicleController c, bool assist)
        {
            MConstants.isAutoAssistDisabled = !assist;
            c.Body!.Velocity = c.Transform.Forward * 27.8f;
            var start = c.Transform.Position;
            rig.RunUntil(() => c.ForwardSpeed < 1f, 8f, () => { c.GasInput = 0f; c.BrakeInput = 1f; });
            c.BrakeInput = 0f;
            return Vector3.Distance(start, c.Transform.Position);
        }
        float withAssist = Stop(car, true), without = Stop(plain, false);
        Assert.True(withAssist < 0.7f * without, $"stopped in {withAssist} m with the assist, {without} m without");

        // Mid-brake: the next step has the plain drag.
        MConstants.isAutoAssistDisabled = false;
        car.Body!.Velocity = car.Transform.Forward * 20f;
        car.BrakeInput = 1f;
        rig.RunSeconds(2 * CarRig.Step);
        Assert.Equal(DrivingAssist.BrakingDrag, car.Body.Drag);
        MConstants.isAutoAssistDisabled = true;
        rig.RunSeconds(CarRig.Step);
        Assert.Equal(DrivingAssist.DefaultDrag, car.Body.Drag);
    }

    [Fact]
    public void An_opponents_car_is_not_assisted()
    {
        var (car, _) = Car(new Vector3(0, 60f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathUtil.Deg2Rad));
        car.IsAI = true;
        rig.RunSeconds(1f);
        Assert.Equal(30f, Tilt(car), 0);
        Assert.Equal(0f, car.Body!.Drag);
    }
}
