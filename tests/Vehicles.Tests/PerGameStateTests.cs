/*
 * Runs two games in one process and checks that state reached through static members (instances,
 * reset flag, steering settings, engine clip) belongs to the game that is current on the thread.
 * Building a rig makes its game current, so components and settings touched next land in that one.
 * MakeCurrent then switches back and forth while the same statics are read again.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Vehicles.Tests;

public class PerGameStateTests
{
    [Fact]
    public void Two_games_in_one_process_keep_their_own_package_state()
    {
        using var a = new CarRig();
        var aCamera = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        var aDash = new SceneObject("Dashboard").AddComponent<VehicleDashboard>();
        using var b = new CarRig();                                  // b's game is now the thread's
        var bButtons = new SceneObject("Controls").AddComponent<DrivingButtons>();
        VehicleController.IsResetting = true;
        SteeringInputSettings.Method = SteeringMethod.Tilt;
        SteeringInputSettings.TiltForFullLock = 0.3f;

        Assert.Null(ChaseCamera.Instance);
        Assert.Null(VehicleDashboard.Instance);
        Assert.Same(bButtons, DrivingButtons.Instance);

        a.Runtime.MakeCurrent();
        // Nothing was set while a was current, so it must still show the defaults: false, Buttons
        // and 0.45, not b's true, Tilt and 0.3.
        Assert.False(VehicleController.IsResetting);
        Assert.Equal(SteeringMethod.Buttons, SteeringInputSettings.Method);
        Assert.Equal(0.45f, SteeringInputSettings.TiltForFullLock);
        Assert.Same(aCamera, ChaseCamera.Instance);
        Assert.Same(aDash, VehicleDashboard.Instance);
        Assert.Null(DrivingButtons.Instance);
        var aEngine = VehicleSounds.EngineClip;
        Assert.Same(aEngine, VehicleSounds.EngineClip);

        // The cars' shared materials are shared within a game, not between games.
        Material Tyre(CarRig rig, int car) => rig.Templates[car].GetComponentsInChildren<MeshRenderer>(true)
            .First(r => r.SceneObject.Name == "Tyre").Material!;
        Assert.Same(Tyre(a, 0), Tyre(a, 5));
        // Both sides take template 0, so the game is the only difference between them.
        Assert.NotSame(Tyre(a, 0), Tyre(b, 0));

        b.Runtime.MakeCurrent();
        Assert.True(VehicleController.IsResetting);
        Assert.Equal(SteeringMethod.Tilt, SteeringInputSettings.Method);
        Assert.NotSame(aEngine, VehicleSounds.EngineClip);
    }
}
