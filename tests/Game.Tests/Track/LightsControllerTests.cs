/*
 * Checks that the brake glow objects follow the car's brake input, first with the input written
 * directly and then through a held key. LightsController gets the glow objects from the test and
 * finds the car by itself, being on the same object. Each change needs at least one simulated step
 * before isLightOn and the objects' active state are read.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Game.Track;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Templates;

namespace StuntDrive.Game.Tests.Track;

public class LightsControllerTests
{
    [Fact]
    public void Brake_lights_come_on_with_any_brake_and_go_off_only_at_exactly_0()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.Spawn(1, new Vector3(0, 0.6f, 0));
        car.AcceptsPlayerInput = false;
        var glows = car.Transform.Children.Select(c => c.Object).Where(o => o.Name == VehicleFactory.BrakeGlowName).ToArray();
        Assert.Equal(2, glows.Length);
        Assert.All(glows, g => Assert.False(g.ActiveSelf));        // built off
        // One glow starts lit, so the check after the first steps shows that the controller also
        // switches off lights it did not turn on.
        glows[0].SetActive(true);                                   // whatever the scene left on
        var lights = car.SceneObject.AddComponent<LightsController>();
        lights.Lights = glows;
        rig.RunSeconds(0.05f);
        Assert.Same(car, lights.carController);
        Assert.False(lights.isLightOn);
        Assert.All(glows, g => Assert.False(g.ActiveSelf));

        // brake input written by the driver, whether the lights are on after a step
        foreach (var (brake, on) in new[] { (1f, true), (0.05f, true), (0.0001f, true), (0f, false), (0.3f, true), (0f, false) })
        {
            rig.RunSeconds(0.02f, () => car.BrakeInput = brake);
            Assert.Equal(on, lights.isLightOn);
            Assert.All(glows, g => Assert.Equal(on, g.ActiveSelf));
        }
    }

    [Fact]
    public void A_player_holding_the_brake_at_a_standstill_reverses_under_lit_brake_lights()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var lights = car.SceneObject.AddComponent<LightsController>();
        lights.Lights = car.Transform.Children.Select(c => c.Object).Where(o => o.Name == VehicleFactory.BrakeGlowName).ToArray();
        // From a standstill the brake key drives the car backwards while it still counts as
        // braking, hence a negative ForwardSpeed together with lit lamps.
        rig.Host.Input.Hold(Key.S);
        rig.RunSeconds(2f);
        Assert.True(car.ForwardSpeed < -5f);
        Assert.True(lights.isLightOn);
        rig.Host.Input.Release(Key.S);
        rig.RunSeconds(0.05f);
        Assert.False(lights.isLightOn);
    }
}
