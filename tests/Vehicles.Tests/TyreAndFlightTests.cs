using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

public class TyreAndFlightTests
{
    /// <summary>Brings a computer-held car up to speed in a straight line, then steers it for a while.</summary>
    private static (float maxSlip, float yawRate) Turn(float speedKmh, float steer, bool handbrake, float seconds)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground(3000f, 3000f);
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, -1200f));
        car.AcceptsPlayerInput = false;
        Assert.NotNull(rig.RunUntil(() => car.Speed >= speedKmh, 15f, () => car.GasInput = 1f));
        // The slip is the peak over all wheels and steps, while the yaw rate is overwritten each
        // step, so the caller gets its last value, with the turn well under way.
        float maxSlip = 0f, yaw = 0f;
        rig.RunSeconds(seconds, () =>
        {
            // Hold the speed with the throttle, as a driver would through the corner.
            car.GasInput = car.Speed < speedKmh ? 0.6f : 0f;
            car.SteerInput = steer;
            car.HandbrakeInput = handbrake;
            foreach (var w in car.Wheels) maxSlip = MathF.Max(maxSlip, MathF.Abs(w.SidewaysSlip));
            yaw = car.Body!.AngularVelocity.Y;
        });
        return (maxSlip, yaw);
    }

    /// <summary>
    /// The second case steers less and slower than the first and relies on the handbrake to break
    /// the grip. Both must pass the same 0.25 slip that the gentle turns must stay under.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, false)]
    [InlineData(80f, 0.6f, true)]
    public void A_hard_turn_at_speed_slides_past_the_skid_threshold(float speed, float steer, bool handbrake)
    {
        var (slip, _) = Turn(speed, steer, handbrake, 1.5f);
        Assert.True(slip > 0.25f, $"max sideways slip {slip}");
    }

    [Theory]
    [InlineData(60f, 0.15f)]
    [InlineData(100f, 0.1f)]
    [InlineData(30f, 0.5f)]
    public void A_gentle_turn_grips_below_the_skid_threshold(float speed, float steer)
    {
        var (slip, yaw) = Turn(speed, steer, false, 2f);
        Assert.True(slip < 0.25f, $"max sideways slip {slip}");
        // Positive steer is to the right: the heading turns toward -X, a negative yaw about +Y.
        Assert.True(yaw < -0.05f, $"yaw rate {yaw}");
    }

    [Fact]
    public void A_handbrake_flick_swings_the_tail_out_and_straightening_the_wheel_catches_the_slide()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground(3000f, 3000f);
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, -1200f));
        car.AcceptsPlayerInput = false;
        Assert.NotNull(rig.RunUntil(() => car.Speed >= 80f, 15f, () => car.GasInput = 1f));
        // Taken before any steering, as the reference for how far the car has turned at the end.
        var startHeading = car.Transform.Forward;
        // The followed car is the one heard: its squeal follows the slide.
        new SceneObject("Chase Camera").AddComponent<StuntDrive.Vehicles.Cameras.ChaseCamera>().SetTarget(car);
        var sounds = car.GetComponent<VehicleSounds>()!;
        float maxSlide = 0f, maxSlip = 0f, maxSqueal = 0f;
        int step = 0;
        rig.RunSeconds(3f, () =>
        {
            car.GasInput = car.Speed < 80f ? 0.6f : 0f;
            // The handbrake is let go after 40 steps but the wheel is held until step 60, so the
            // car slides for a while on steering alone. The rest of the 3 seconds is left for the
            // tyres to grip again.
            car.SteerInput = step < 60 ? 0.6f : 0f;
            car.HandbrakeInput = step < 40;
            step++;
            var v = car.Body!.Velocity;
            // The slide is the angle between where the car moves and where it points, both
            // flattened so that pitch and bounce do not count. Below 2 m/s the direction of travel
            // means little, so it is skipped.
            if (v.Length() > 2f) maxSlide = MathF.Max(maxSlide, MathUtil.Angle(v with { Y = 0 }, car.Transform.Forward with { Y = 0 }));
            foreach (var w in car.Wheels) maxSlip = MathF.Max(maxSlip, MathF.Abs(w.SidewaysSlip));
            maxSqueal = MathF.Max(maxSqueal, sounds.Squeal!.Volume);
        });
        Assert.Equal(0f, sounds.Squeal!.Volume, 2); // gripping again: quiet
        var v = car.Body!.Velocity;
        float turned = MathUtil.Angle(startHeading, car.Transform.Forward);
        Assert.True(maxSlip > 0.25f, $"slip {maxSlip}");
        Assert.True(maxSqueal > 0.05f, $"squeal volume {maxSqueal}");
        // The lower limit proves that the tail came out, the upper one that the car did not spin
        // round.
        Assert.InRange(maxSlide, 12f, 60f);
        Assert.InRange(turned, 40f, 120f);
        Assert.True(MathUtil.Angle(v with { Y = 0 }, car.Transform.Forward with { Y = 0 }) < 5f, "still sliding at the end");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(25f)]
    public void A_jump_off_a_ramp_counts_air_time_and_lands_on_the_wheels(float speed)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        TrackFixtures.Ramp(startZ: 30f, length: 10f, rise: 3f);
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, -120f));
        car.AcceptsPlayerInput = false;
        Assert.NotNull(rig.RunUntil(() => car.Body!.Velocity.Z >= speed, 10f, () => car.GasInput = 1f));
        // The ramp runs from z = 30 to z = 40, so the car must have at least 30 m left at its
        // target speed for the take-off to match the test case.
        Assert.True(car.Transform.Position.Z < 0f, "up to speed before the ramp");

        bool flew = false;
        float maxAir = 0f;
        rig.RunSeconds(14f, () =>
        {
            car.GasInput = car.Body!.Velocity.Z < speed ? 1f : 0f;
            flew |= car.IsInAir;
            // Air time is back at 0 once the car has landed, as asserted below, so its peak has to
            // be caught during the flight.
            maxAir = MathF.Max(maxAir, car.AirTime);
        });
        rig.RunSeconds(1f, () => car.GasInput = 0f);

        Assert.True(flew);
        Assert.True(maxAir > 0.5f, $"air time {maxAir} s");
        Assert.False(car.IsInAir);
        Assert.Equal(0f, car.AirTime);
        Assert.True(car.Transform.Up.Y > 0.95f, $"landed with up {car.Transform.Up}");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // Past the ramp's end at z = 40, so the car went over it rather than stopping on it or
        // rolling back.
        Assert.True(car.Transform.Position.Z > 45f);
    }

    /// <summary>
    /// For a frictionless point mass with g = 9.81, coasting round a 10 m loop takes the square
    /// root of 5 x 9.81 x 10, about 22 m/s, at the bottom. The two coasting cases lie on either
    /// side of that, at 26 and 18 m/s; the 14 m/s case needs its throttle.
    /// </summary>
    [Theory]
    // entry speed (m/s, what a boost pad gives), throttle in the loop, car, expected to go round
    [InlineData(14f, true, 1, true)]
    [InlineData(22f, true, 2, true)]
    [InlineData(30f, true, 6, true)]
    [InlineData(40f, true, 7, true)]
    [InlineData(26f, false, 1, true)]
    [InlineData(18f, false, 1, false)]
    public void A_vertical_loop_shifted_sideways_is_driven_at_speed_and_left_upright(float entrySpeed, bool throttle, int template, bool goesRound)
    {
        const float radius = 10f, shift = 7f;
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var entry = new Vector3(0, 0.01f, 60f);
        TrackFixtures.Loop(entry, radius, width: 5f, shiftPerTurn: shift);
        var heading = TrackFixtures.LoopEntryHeading(radius, shift);
        // Starts 8 m before the entry, in line with the loop's slanted entry heading, and already
        // at speed, so no run-up affects the result.
        var car = rig.Spawn(template, entry - heading * 8f + new Vector3(0, 0.6f, 0), heading);
        car.AcceptsPlayerInput = false;
        car.Body!.Velocity = heading * entrySpeed;

        float top = 0f;
        int airSteps = 0;
        float? exitX = null;
        rig.RunSeconds(7f, () =>
        {
            car.GasInput = throttle ? 1f : 0f;
            var p = car.Transform.Position;
            top = MathF.Max(top, p.Y);
            // Only steps above 2 m count, so settling after the spawn and bumps on the flat are
            // left out.
            if (p.Y > 2f && car.IsInAir) airSteps++;
            // Keeps the first x seen more than 10 m past the entry, and only after the car has
            // climbed above the loop's centre height, so driving past on the ground does not count
            // as an exit.
            if (exitX == null && top > radius && p.Z > entry.Z + 10f) exitX = p.X;
        });

        if (!goesRound)
        {
            // Too slow without throttle: the wheels leave the loop before the top and the car drops off it.
            Assert.True(exitX == null || airSteps > 50, $"went round at {entrySpeed} m/s coasting");
            return;
        }
        // The limit is 18 m rather than the full 20 because the car's origin stays inside the
        // loop, below its highest point.
        Assert.True(top > 2 * radius - 2f, $"top height {top}");
        Assert.True(airSteps < 10, $"{airSteps} steps without a wheel on the loop");
        Assert.True(car.Transform.Up.Y > 0.95f, $"up {car.Transform.Up}");
        Assert.False(car.IsInAir);
        // It leaves on the exit lane beside the entry, not on top of it.
        Assert.NotNull(exitX);
        // With a shift of 7 m the exit must lie between x = 4.5 and x = 10.5, clear of the entry
        // at x = 0.
        Assert.InRange(exitX!.Value, entry.X + shift - 2.5f, entry.X + shift + 3.5f);
    }

    [Theory]
    // the lock about the car's own axes (as every car has it) or about the world's
    [InlineData(true)]
    [InlineData(false)]
    public void A_yaw_lock_holds_the_heading_on_the_deck_through_a_loop_and_leaves_the_pitch_free(bool ownAxes)
    {
        // The stunt stabiliser locks the yaw in a loop. A knock about the car's up on the loop's wall (a rail, a
        // landing) must not turn it off the lane: about the car's own up it cannot, while a lock about the world's
        // vertical leaves that turn free where the car's up is horizontal.
        const float radius = 10f, shift = 7f;
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var entry = new Vector3(0, 0.01f, 60f);
        TrackFixtures.Loop(entry, radius, width: 5f, shiftPerTurn: shift);
        var heading = TrackFixtures.LoopEntryHeading(radius, shift);
        var car = rig.Spawn(1, entry - heading * 8f + new Vector3(0, 0.6f, 0), heading);
        car.AcceptsPlayerInput = false;
        car.Body!.ConstraintsInLocalSpace = ownAxes;
        car.Body.Constraints = RigidBodyConstraints.FreezeRotationY;
        car.Body.Velocity = heading * 22f;

        float top = 0f, maxYawRate = 0f, minUpY = 1f;
        bool knocked = false;
        float? exitX = null;
        rig.RunSeconds(5f, () =>
        {
            var p = car.Transform.Position;
            var up = car.Transform.Up;
            car.GasInput = 1f;
            if (!knocked && p.Y > radius * 0.5f && MathF.Abs(up.Y) < 0.3f)
            {
                knocked = true;
                car.Body.AddTorque(up * 1.5f, ForceMode.VelocityChange);
            }
            top = MathF.Max(top, p.Y);
            minUpY = MathF.Min(minUpY, up.Y);
            if (exitX == null) maxYawRate = MathF.Max(maxYawRate, MathF.Abs(Vector3.Dot(car.Body.AngularVelocity, up)));
            if (exitX == null && top > radius && p.Z > entry.Z + 10f) exitX = p.X;
        });

        Assert.True(knocked);
        if (!ownAxes)
        {
            Assert.True(maxYawRate > 1f, $"the world's lock held the knock ({maxYawRate} rad/s about the car's up)");
            return;
        }
        Assert.True(maxYawRate < 0.02f, $"turned about its own up at {maxYawRate} rad/s");
        Assert.True(top > 2 * radius - 2f && minUpY < -0.95f, $"top {top}, lowest up {minUpY}: it did not pitch round the loop");
        Assert.NotNull(exitX);
        Assert.InRange(exitX!.Value, entry.X + shift - 2.5f, entry.X + shift + 2.5f);
        Assert.True(car.Transform.Up.Y > 0.95f && !car.IsInAir, $"up {car.Transform.Up} at the exit");
    }
}
