using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

public class DashboardTests
{
    [Fact]
    public void The_read_out_shows_the_speed_along_the_ground_not_the_fall()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.Spawn(1, new Vector3(0, 60f, 0));
        car.AcceptsPlayerInput = false;
        car.Body!.Velocity = new Vector3(0, 0, 15f);
        var dash = new SceneObject("Dashboard").AddComponent<VehicleDashboard>();
        dash.SetVehicle(car);
        rig.RunSeconds(2f);

        // Falling at about 20 m/s while rolling on at 15: the body's speed counts both, the read-out the ground's.
        float horizontal = (car.Body.Velocity with { Y = 0 }).Length() * 3.6f;
        Assert.True(car.Speed > horizontal + 30f, $"body {car.Speed:0} km/h, along the ground {horizontal:0}");
        Assert.InRange(dash.SpeedKmh, horizontal - 1f, horizontal + 1f);
        Assert.Equal(car.Speed, car.Body.Velocity.Length() * 3.6f, 3);   // the body's speed keeps its meaning
    }

    [Fact]
    public void Reverse_lights_the_R_and_going_forward_puts_it_out()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var badge = new SceneObject("Reverse");
        badge.SetActive(false);
        var dash = new SceneObject("Dashboard").AddComponent<VehicleDashboard>();
        dash.ReverseIndicator = badge;
        dash.SetVehicle(car);

        rig.Host.Input.Hold(Key.S);
        rig.RunSeconds(0.1f);
        // Engaged at once, before the car has gathered speed backwards.
        Assert.True(car.IsReversing && dash.IsReversing && badge.ActiveSelf);
        rig.RunSeconds(2f);
        Assert.True(car.ForwardSpeed < -10f);
        Assert.Equal("R", dash.GearText);
        Assert.True(badge.ActiveSelf);

        // Throttle: it brakes the backward roll (still R), then drives off forward (R out).
        rig.Host.Input.Release(Key.S);
        rig.Host.Input.Hold(Key.W);
        Assert.NotNull(rig.RunUntil(() => car.ForwardSpeed > 10f, 5f));
        rig.RunSeconds(0.05f);
        Assert.False(dash.IsReversing);
        Assert.False(badge.ActiveSelf);
        Assert.Equal("1", dash.GearText);
    }
}
