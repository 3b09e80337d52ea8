using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Physics;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Routes;

namespace StuntDrive.Vehicles.Tests;

public class InputWriterTests
{
    public enum Writer { InputHook, AfterForces }

    [Theory]
    // where the writer hangs, and whether its input is used in the step it was written in
    [InlineData(Writer.InputHook, true)]
    [InlineData(Writer.AfterForces, false)]
    public void An_input_written_in_the_input_hook_is_used_in_that_very_step(Writer writer, bool sameStep)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        car.AcceptsPlayerInput = false;
        bool write = false;
        void Write(VehicleController c)
        {
            if (!write) return;
            c.GasInput = 1f;
            c.SteerInput = 1f;
        }
        if (writer == Writer.InputHook) car.WritingInputs += Write;
        else car.PhysicsStepped += Write;
        var before = car.Body!.Velocity;

        write = true;
        rig.RunSeconds(CarRig.Step); // one physics step

        float gained = Vector3.Dot(car.Body.Velocity - before, car.Transform.Forward);
        Assert.Equal(sameStep, car.AppliedSteer > 0f);
        Assert.Equal(sameStep, gained > 0.01f);
    }

    [Fact]
    public void A_writer_that_moves_the_car_in_the_hook_is_driven_from_where_it_put_it()
    {
        // The step reads the body only after the writers: a reset made there (a race driver's restart) does not
        // leave the wheels pushing from the old place.
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        car.AcceptsPlayerInput = false;
        bool once = true;
        car.WritingInputs += c =>
        {
            if (!once) return;
            once = false;
            c.PlaceAt(new Vector3(30, 3f, 0), Quaternion.Identity);
        };
        rig.RunSeconds(CarRig.Step);
        // In the air at the new place: no wheel reached the ground it stood on a moment ago.
        Assert.Equal(0, car.GroundedWheelCount);
        Assert.True(car.Body!.Velocity.Length() < 0.2f, $"velocity {car.Body.Velocity}");
    }

    [Fact]
    public void A_race_driver_writes_its_inputs_in_the_hook_and_stops_when_disabled()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 200);
        var driver = car.SceneObject.AddComponent<RaceDriver>();
        driver.SetTarget(target);

        float gasSeenInHook = 0f;
        car.WritingInputs += c => gasSeenInHook = c.GasInput; // after the driver's handler
        rig.RunSeconds(CarRig.Step);
        Assert.True(gasSeenInHook > 0f, "the driver had not written its throttle when the car read it");
        rig.RunSeconds(2f);
        Assert.True(car.ForwardSpeed > 20f, $"forward speed {car.ForwardSpeed}");

        driver.Enabled = false;
        car.GasInput = 0f;
        rig.RunSeconds(0.1f);
        Assert.Equal(0f, car.GasInput);
    }
}
