/*
 * Runs a simulated car under held and released keys and pad buttons, and checks the settings that
 * change how the chase camera and the pressed controls respond. The switches are static members of
 * CameraComfort and SteeringInputSettings, so a test sets the one it is about before the landing,
 * drive or tap that depends on it. The world moves on only while the rig runs, so the checks
 * follow a run long enough for the effect to show.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Testing;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Vehicles.Tests;

/// <summary>The camera's comfort switches, and the nitro and handbrake switched by presses instead of held.</summary>
public class ComfortAndToggleTests
{
    /// <summary>
    /// Time runs after the hold and again after the release, so the simulation sees both edges;
    /// without the first run the key would be up again before any step had read it.
    /// </summary>
    private static void Tap(CarRig rig, Key key)
    {
        rig.Host.Input.Hold(key);
        rig.RunSeconds(0.05f);
        rig.Host.Input.Release(key);
        rig.RunSeconds(0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hard_landing_shakes_the_camera_sideways_only_while_the_shake_is_on(bool shake)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        CameraComfort.Shake = shake;
        // Dropped straight down from 6 m onto flat ground: the camera behind it has no reason to move sideways but the shake.
        var car = rig.Spawn(1, new Vector3(0, 6f, 0));
        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        chase.SetTarget(car);
        float widest = 0f;
        // The offset is sampled during the run and its largest size kept, because a shake swings
        // both ways and has died down by the end: offsets of -0.03 and 0.06 give 0.06.
        rig.RunSeconds(2.5f, () => widest = MathF.Max(widest, MathF.Abs(chase.CameraObject!.Transform.Position.X - car.Transform.Position.X)));
        if (shake) Assert.True(widest > 0.05f, $"the landing moved the camera {widest:0.000} m sideways");
        else Assert.True(widest < 0.01f, $"with the shake off the camera moved {widest:0.000} m sideways");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_view_widens_with_speed_only_while_the_speed_view_is_on(bool speedView)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        CameraComfort.SpeedFieldOfView = speedView;
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, -2000f));
        var chase = new SceneObject("Chase Camera").AddComponent<ChaseCamera>();
        chase.SetTarget(car);
        rig.Host.Input.Hold(Key.W);
        rig.RunSeconds(5f);
        // Guards the check below: a car that had barely moved would keep its base view with the
        // switch on or off.
        Assert.True(car.GroundSpeed > 40f, $"{car.GroundSpeed:0} km/h");
        if (speedView) Assert.True(chase.Camera.FieldOfView > chase.BaseFieldOfView + 3f, $"field of view {chase.Camera.FieldOfView}");
        else Assert.Equal(chase.BaseFieldOfView, chase.Camera.FieldOfView, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_toggled_nitro_starts_with_one_press_stops_with_the_next_and_with_the_empty_tank(bool withButtons)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        SteeringInputSettings.NitroMode = PressMode.Toggle;
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var panel = withButtons ? new SceneObject("Controls").AddComponent<DrivingButtons>() : null;
        rig.Host.Input.Hold(Key.W);

        Tap(rig, Key.LeftShift);
        rig.RunSeconds(0.3f);
        Assert.True(car.IsBoosting, "one press did not start the nitro");
        // The gamepad's nitro button switches the same nitro.
        rig.Host.Input.Hold(GamepadButton.RightShoulder);
        rig.RunSeconds(0.05f);
        rig.Host.Input.Release(GamepadButton.RightShoulder);
        rig.RunSeconds(0.2f);
        Assert.False(car.IsBoosting, "the next press did not stop it");
        // The rest works on the panel's own nitro button, which the case without buttons does not
        // have.
        if (panel == null) return;

        // The empty tank lets go of a switched nitro, and it stays off until pressed again.
        Tap(rig, Key.LeftShift);
        Assert.True(panel.Nitro.IsHeld);
        // The panel lets go of the latch by the button's name, with no second key press. The boost
        // must end from that alone, and the next tap must switch on again, not off.
        panel.Release(DrivingButtons.NitroName);
        rig.RunSeconds(0.3f);
        Assert.False(car.IsBoosting);
        Tap(rig, Key.LeftShift);
        Assert.True(panel.Nitro.IsHeld);
    }

    [Fact]
    public void A_toggled_handbrake_stays_pulled_after_the_key_until_it_is_pressed_again()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        Tap(rig, Key.Space);
        // Tap has already released the key and run on, so a handbrake that is merely held reads
        // false here.
        Assert.False(car.HandbrakeInput, "held by default: let go with the key");

        SteeringInputSettings.HandbrakeMode = PressMode.Toggle;
        Tap(rig, Key.Space);
        // Well after the key is up, so only the latch can still be pulling the handbrake.
        rig.RunSeconds(0.3f);
        Assert.True(car.HandbrakeInput);
        Assert.True(PlayerInputReader.HandbrakeLatched);
        Tap(rig, Key.Space);
        Assert.False(car.HandbrakeInput);
        Assert.False(PlayerInputReader.HandbrakeLatched);
    }
}
