using System.Numerics;
using StuntDrive.Engine.Input;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

[Collection("Vehicles")]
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
        Assert.True(c.Max() - c.Min() < 0.005f, $"compressions {string.Join(", ", c)}");
        Assert.True(car.Speed < 0.05f, $"speed {car.Speed} km/h");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.01f && MathF.Abs(car.Transform.Position.Z) < 0.01f, $"crept to {car.Transform.Position}");
        Assert.False(car.IsInAir);
        Assert.Equal(0f, car.AirTime);
    }

    public static TheoryData<int> EveryTemplate() => new(Enumerable.Range(0, CarRig.CarData.Count));

    [Theory]
    [MemberData(nameof(EveryTemplate))]
    public void Full_throttle_reaches_100_kmh_and_levels_off_near_the_top_speed(int template)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(template, new Vector3(0, 0.6f, -2900f));
        rig.Host.Input.Hold(Key.W);

        // How quickly is each car's own character (the garage's cars are compared in the content tests).
        float? to100 = rig.RunUntil(() => car.Speed >= 100f, 15f);
        Assert.True(to100 != null, $"{CarRig.CarData[template].Name}: 0-100 km/h took more than 15 s");

        rig.RunSeconds(35f);
        float top = car.Speed;
        float expected = CarRig.CarData[template].TopSpeed;
        Assert.InRange(top, expected * 0.92f, expected * 1.03f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f, $"drifted {car.Transform.Position.X} m sideways");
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
        rig.Host.Input.Hold(Key.W);
        Assert.NotNull(rig.RunUntil(() => car.Speed >= 100f, 12f));
        rig.Host.Input.Release(Key.W);
        rig.Host.Input.Hold(Key.S);
        var start = car.Transform.Position;

        float? stopped = rig.RunUntil(() => car.ForwardSpeed < 1f, 8f);
        rig.Host.Input.Release(Key.S);
        float distance = Vector3.Distance(start, car.Transform.Position);

        Assert.True(stopped is < 4f, $"stopping took {stopped} s");
        Assert.InRange(distance, 20f, 45f);
        Assert.True(MathF.Abs(car.Transform.Position.X - start.X) < 1f, "the car pulled sideways under braking");
        Assert.True(car.Transform.Up.Y > 0.98f);
    }

    [Fact]
    public void Holding_brake_at_a_standstill_reverses_and_the_brake_lights_show()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        rig.Host.Input.Hold(Key.S);
        rig.RunSeconds(3f);

        Assert.True(car.ForwardSpeed < -10f, $"forward speed {car.ForwardSpeed}");
        Assert.True(car.ForwardSpeed > -car.MaxReverseSpeed - 2f);
        var glow = car.GetComponent<VehicleLights>()!.BrakeGlow;
        Assert.All(glow, g => Assert.True(g.ActiveSelf));

        rig.Host.Input.Release(Key.S);
        rig.RunSeconds(0.05f);
        Assert.All(glow, g => Assert.False(g.ActiveSelf));
    }

    [Fact]
    public void Nitro_pulls_harder_drains_while_held_and_refills_after()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var plain = rig.SpawnSettled(1, new Vector3(-20, 0.6f, -2900f));
        var boosted = rig.Spawn(1, new Vector3(20, 0.6f, -2900f));
        rig.RunSeconds(0.6f);
        plain.AcceptsPlayerInput = boosted.AcceptsPlayerInput = false;

        rig.RunSeconds(3f, () =>
        {
            plain.GasInput = boosted.GasInput = 1f;
            boosted.BoostInput = 2f;
        });
        Assert.True(boosted.Speed > plain.Speed + 10f, $"boosted {boosted.Speed} vs plain {plain.Speed}");
        Assert.True(boosted.NitroAmount < 50f && boosted.NitroAmount > 30f, $"nitro {boosted.NitroAmount}");
        Assert.True(boosted.IsBoosting);

        float left = boosted.NitroAmount;
        rig.RunSeconds(2f, () => boosted.BoostInput = 1f);
        Assert.False(boosted.IsBoosting);
        Assert.True(boosted.NitroAmount > left);
    }

    [Fact]
    public void A_copy_of_a_car_already_in_the_scene_drives_on_its_own_body()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var original = rig.SpawnSettled(3, new Vector3(-10, 0.6f, 0));
        var copy = rig.Runtime.Instantiate(original.SceneObject, original.Transform.Position + new Vector3(20, 0, 0), Quaternion.Identity)
            .GetComponent<VehicleController>()!;
        original.AcceptsPlayerInput = false;
        rig.RunSeconds(1f);
        // Each car holds up its own body on its own springs: the same ride height, no doubled forces.
        float Ride(VehicleController c) => c.Wheels.Average(w => w.Compression);
        Assert.Equal(Ride(original), Ride(copy), 3);
        Assert.True(MathF.Abs(original.Transform.Position.X + 10f) < 0.01f);
        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(2f);

        Assert.NotSame(original.Body, copy.Body);
        Assert.True(copy.Speed > 30f, $"copy speed {copy.Speed}");
        Assert.True(original.Speed < 1f, $"original speed {original.Speed}");
        Assert.All(copy.Wheels, w => Assert.Same(copy.SceneObject, w.SceneObject.Transform.Parent!.Object));
    }
}
