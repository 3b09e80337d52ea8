/*
 * Drives cars on a flat slab, by held keys or by inputs set directly, and checks speed, distance
 * and wheel state against limits. Each test owns a CarRig, settles its cars on their springs,
 * applies the input and runs for a fixed time or until a condition holds. RunUntil gives the time
 * taken, or null when the limit passes first, so the tests treat null as a failure. Pairs of cars
 * share one scene where the comparison is the point, so both get the same steps.
 */
using System.Numerics;
using StuntDrive.Engine.Input;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

public class CarDrivingTests
{
    [Fact]
    public void A_car_at_rest_sits_level_on_equal_springs_and_does_not_creep()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.Spawn(1, new Vector3(0, 0.6f, 0));
        rig.RunSeconds(3f);

        var c = car.Wheels.Select(w => w.Compression).ToArray();
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // Compares the most and least compressed wheel, so one uneven corner is enough to fail.
        Assert.True(c.Max() - c.Min() < 0.005f, $"compressions {string.Join(", ", c)}");
        Assert.True(car.Speed < 0.05f, $"speed {car.Speed} km/h");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.01f && MathF.Abs(car.Transform.Position.Z) < 0.01f, $"crept to {car.Transform.Position}");
        Assert.False(car.IsInAir);
        Assert.Equal(0f, car.AirTime);
    }

    // Every car with the body's drag off (opponents, parked cars) and at the driving assist's 0.05: the car gives
    // its engine back what that drag takes, so the tuning holds either way.
    public static TheoryData<int, float> EveryTemplateAtBothDrags()
    {
        // Makes two rows for each car, one per drag value, so a failure names the exact pair.
        var data = new TheoryData<int, float>();
        for (int t = 0; t < CarRig.CarData.Count; t++)
            foreach (float drag in new[] { 0f, 0.05f }) data.Add(t, drag);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryTemplateAtBothDrags))]
    public void Full_throttle_reaches_100_kmh_and_levels_off_near_the_top_speed(int template, float drag)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        // The slab runs from z = -3000 to 3000, so starting near one end leaves 5900 m. Even 300
        // km/h for the full 50 s needs only about 4200 m.
        var car = rig.SpawnSettled(template, new Vector3(0, 0.6f, -2900f));
        car.Body!.Drag = drag;
        rig.Host.Input.Hold(Key.W);

        // How quickly is each car's own character (the garage's cars are compared in the content tests).
        float? to100 = rig.RunUntil(() => car.Speed >= 100f, 15f);
        Assert.True(to100 != null, $"{CarRig.CarData[template].Name}: 0-100 km/h took more than 15 s");

        // Gives the speed time to level off, as it rises ever more slowly near the top.
        rig.RunSeconds(35f);
        float top = car.Speed;
        float expected = CarRig.CarData[template].TopSpeed;
        // A car listed at 200 km/h must end between 184 and 206.
        Assert.InRange(top, expected * 0.92f, expected * 1.03f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f, $"drifted {car.Transform.Position.X} m sideways");
    }

    [Fact]
    public void The_bodys_drag_costs_a_car_neither_pace_nor_top_speed()
    {
        // Side by side, one car with the driving assist's drag on its body: they stay together all the way up.
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var plain = rig.SpawnSettled(4, new Vector3(-20, 0.6f, -2900f));
        var dragged = rig.Spawn(4, new Vector3(20, 0.6f, -2900f));
        rig.RunSeconds(0.6f);
        // Set only after both cars have settled, so they start the run from the same state apart
        // from the drag.
        dragged.Body!.Drag = 0.05f;
        rig.Host.Input.Hold(Key.W);
        float worst = 0f;
        // Keeps the largest gap of any step, so a car that falls behind and catches up again still
        // fails.
        rig.RunSeconds(8f, () => worst = MathF.Max(worst, MathF.Abs(dragged.Speed - plain.Speed)));
        Assert.True(worst < 0.5f, $"the dragged car fell {worst} km/h behind");
        Assert.InRange(dragged.Transform.Position.Z, plain.Transform.Position.Z - 0.5f, plain.Transform.Position.Z + 0.5f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void Braking_from_100_kmh_stops_straight_within_a_sane_distance(int template)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(template, new Vector3(0, 0.6f, -2900f));
        car.Body!.Drag = 0.05f;
        rig.Host.Input.Hold(Key.W);
        // Without this check a car that never got to 100 km/h would pass into the braking part and
        // stop too easily.
        Assert.NotNull(rig.RunUntil(() => car.Speed >= 100f, 12f));
        rig.Host.Input.Release(Key.W);
        rig.Host.Input.Hold(Key.S);
        var start = car.Transform.Position;

        // Stops just above zero and releases the key at once, because holding the brake at a
        // standstill puts the car in reverse.
        float? stopped = rig.RunUntil(() => car.ForwardSpeed < 1f, 8f);
        rig.Host.Input.Release(Key.S);
        float distance = Vector3.Distance(start, car.Transform.Position);

        // The pattern is false for null as well, so a car that doesn't stop within 8 s also fails
        // here.
        Assert.True(stopped is < 4f, $"stopping took {stopped} s");
        // From 27.8 m/s, 20 to 45 m means an average braking of about 19 down to 8.6 m/s².
        Assert.InRange(distance, 20f, 45f);
        Assert.True(MathF.Abs(car.Transform.Position.X - start.X) < 1f, "the car pulled sideways under braking");
        Assert.True(car.Transform.Up.Y > 0.98f);
    }

    [Fact]
    public void Holding_brake_at_a_standstill_reverses()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        rig.Host.Input.Hold(Key.S);
        rig.RunSeconds(3f);

        Assert.True(car.ForwardSpeed < -10f, $"forward speed {car.ForwardSpeed}");
        // MaxReverseSpeed is a positive number, hence the minus sign; the car may overshoot it by
        // 2.
        Assert.True(car.ForwardSpeed > -car.MaxReverseSpeed - 2f);
        // The key still counts as brake input while the car is going backwards.
        Assert.Equal(1f, car.BrakeInput);
    }

    [Fact]
    public void Nitro_pulls_harder_for_as_long_as_it_is_held()
    {
        // The car keeps no nitro of its own (the HUD's gauge is the tank): told to boost, it boosts.
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var plain = rig.SpawnSettled(1, new Vector3(-20, 0.6f, -2900f));
        var boosted = rig.Spawn(1, new Vector3(20, 0.6f, -2900f));
        rig.RunSeconds(0.6f);
        // Player input is switched off so that the keyboard can't overwrite the values the test
        // sets on each step.
        plain.AcceptsPlayerInput = boosted.AcceptsPlayerInput = false;

        rig.RunSeconds(3f, () =>
        {
            plain.GasInput = boosted.GasInput = 1f;
            boosted.BoostInput = 2f;
        });
        Assert.True(boosted.Speed > plain.Speed + 10f, $"boosted {boosted.Speed} vs plain {plain.Speed}");
        Assert.True(boosted.IsBoosting);
        // BoostInput isn't written here, so it stays at 2 from before and the boost must last
        // without being renewed.
        rig.RunSeconds(5f, () => boosted.GasInput = 1f);
        Assert.True(boosted.IsBoosting, "the boost stopped on its own");

        // A BoostInput of 1 is the neutral value that ends the boost, as 2 above started it.
        rig.RunSeconds(0.05f, () => boosted.BoostInput = 1f);
        Assert.False(boosted.IsBoosting);
    }

    [Fact]
    public void A_copy_of_a_car_already_in_the_scene_drives_on_its_own_body()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var original = rig.SpawnSettled(3, new Vector3(-10, 0.6f, 0));
        var copy = rig.Runtime.Instantiate(original.SceneObject, original.Transform.Position + new Vector3(20, 0, 0), Quaternion.Identity)
            .GetComponent<VehicleController>()!;
        // Only the original is cut off from the keys, after the copy was made, so the same held
        // key drives the copy alone.
        original.AcceptsPlayerInput = false;
        rig.RunSeconds(1f);
        // Each car holds up its own body on its own springs: the same ride height, no doubled forces.
        float Ride(VehicleController c) => c.Wheels.Average(w => w.Compression);
        // Equal to three decimals: if the copy's wheels pushed on the original's body, one car
        // would ride higher than the other.
        Assert.Equal(Ride(original), Ride(copy), 3);
        Assert.True(MathF.Abs(original.Transform.Position.X + 10f) < 0.01f);
        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(2f);

        Assert.NotSame(original.Body, copy.Body);
        Assert.True(copy.Speed > 30f, $"copy speed {copy.Speed}");
        Assert.True(original.Speed < 1f, $"original speed {original.Speed}");
        // Each wheel must hang under the copy's own object; a reference still pointing into the
        // original would fail here.
        Assert.All(copy.Wheels, w => Assert.Same(copy.SceneObject, w.SceneObject.Transform.Parent!.Object));
    }
}
