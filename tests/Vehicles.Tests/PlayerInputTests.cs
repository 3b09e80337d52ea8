/*
 * Drives simulated cars through scripted keys, gamepad, pointer and tilt, and checks what reaches
 * the car. Each test lays the ground, spawns its car, changes the scripted input and then runs
 * simulated time, since a changed input shows on the car only after steps have run. Some tests let
 * the car take the devices directly; others add a DrivingButtons panel, which then stands between
 * devices and car, reports presses and releases, and blocks driving while it is off. The steering
 * method is shared state, so the tests that change it reset it in a finally block.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Vehicles.Input;
using StuntDrive.Testing;

namespace StuntDrive.Vehicles.Tests;

public class PlayerInputTests
{
    /// <summary>
    /// Arrows is the same keyboard as Keyboard with the other set of keys, so both layouts are
    /// covered.
    /// </summary>
    public enum Device { Keyboard, Arrows, Gamepad }

    private static void HoldGas(ScriptedInput input, Device d)
    {
        switch (d)
        {
            case Device.Keyboard: input.Hold(Key.W); break;
            case Device.Arrows: input.Hold(Key.Up); break;
            default: input.SetAxis(GamepadAxis.RightTrigger, 1f); break;
        }
    }

    /// <summary>
    /// Full right on every device: a stick at +1 has to steer the same way as D or the right arrow.
    /// </summary>
    private static void HoldRight(ScriptedInput input, Device d)
    {
        switch (d)
        {
            case Device.Keyboard: input.Hold(Key.D); break;
            case Device.Arrows: input.Hold(Key.Right); break;
            default: input.SetAxis(GamepadAxis.LeftX, 1f); break;
        }
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Arrows)]
    [InlineData(Device.Gamepad)]
    public void Gas_and_steering_reach_the_car_from_each_device(Device device)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        HoldGas(rig.Host.Input, device);
        rig.RunSeconds(2f);
        Assert.True(car.ForwardSpeed > 30f, $"{device}: forward speed {car.ForwardSpeed}");
        // The car has to run straight under gas alone, so that the sideways move checked further
        // down can only come from the steering.
        Assert.True(MathF.Abs(car.Transform.Position.X) < 0.2f);

        HoldRight(rig.Host.Input, device);
        rig.RunSeconds(1.5f);
        // Right is -X.
        Assert.True(car.Transform.Position.X < -2f, $"{device}: x {car.Transform.Position.X}");
        Assert.True(car.AppliedSteer > 0.5f);
    }

    [Theory]
    [InlineData(Key.LeftShift, GamepadButton.South)]
    [InlineData(Key.RightShift, GamepadButton.RightShoulder)]
    public void Nitro_comes_from_shift_or_a_gamepad_button(Key key, GamepadButton button)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        rig.Host.Input.Hold(Key.W);
        rig.Host.Input.Hold(key);
        rig.RunSeconds(0.2f);
        // BoostInput rests at 1 and goes to 2 while nitro is asked for, which is why the value
        // after the release is 1 and not 0.
        Assert.Equal(2f, car.BoostInput);
        Assert.True(car.IsBoosting);
        rig.Host.Input.Release(key);
        rig.RunSeconds(0.05f);
        Assert.Equal(1f, car.BoostInput);

        // W is still down from the start of the test, so the button is tried under the same gas as
        // the shift key was.
        rig.Host.Input.Hold(button);
        rig.RunSeconds(0.05f);
        Assert.True(car.IsBoosting);
    }

    public enum NitroDevice { LeftShift, RightShift, GamepadSouth, GamepadRightShoulder }

    private static void SetNitro(ScriptedInput input, NitroDevice d, bool down)
    {
        // Hold and Release are overloaded for keys and gamepad buttons; the delegate type on the
        // left picks the overload, so one flag serves both kinds of device.
        Action<Key> key = down ? input.Hold : input.Release;
        Action<GamepadButton> pad = down ? input.Hold : input.Release;
        switch (d)
        {
            case NitroDevice.LeftShift: key(Key.LeftShift); break;
            case NitroDevice.RightShift: key(Key.RightShift); break;
            case NitroDevice.GamepadSouth: pad(GamepadButton.South); break;
            default: pad(GamepadButton.RightShoulder); break;
        }
    }

    [Theory]
    [InlineData(NitroDevice.LeftShift)]
    [InlineData(NitroDevice.RightShift)]
    [InlineData(NitroDevice.GamepadSouth)]
    [InlineData(NitroDevice.GamepadRightShoulder)]
    public void With_driving_buttons_the_nitro_keys_press_the_NOS_button_and_the_boost_follows_it(NitroDevice device)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var panel = new SceneObject("Controls").AddComponent<DrivingButtons>();
        var events = new List<string>();
        // Presses are logged with a plus and releases with a minus in a single list, so the order
        // between them is checked along with their number.
        panel.ButtonPressed += n => events.Add("+" + n);
        panel.ButtonReleased += n => events.Add("-" + n);
        rig.Host.Input.Hold(Key.W);

        SetNitro(rig.Host.Input, device, true);
        rig.RunSeconds(0.2f);
        Assert.True(panel.Nitro.IsHeld);
        Assert.True(car.IsBoosting);

        // Let go by code (the empty gauge) while the key stays down: no boost until it is pressed anew.
        panel.Release(DrivingButtons.NitroName);
        rig.RunSeconds(0.2f);
        Assert.False(panel.Nitro.IsHeld);
        Assert.False(car.IsBoosting);
        Assert.Equal(1f, car.BoostInput);

        // The button is already up because code released it, so letting go of the key here must
        // not report a second release. It only makes the next press count as a new one.
        SetNitro(rig.Host.Input, device, false);
        rig.RunSeconds(0.05f);
        SetNitro(rig.Host.Input, device, true);
        rig.RunSeconds(0.05f);
        Assert.True(car.IsBoosting);
        SetNitro(rig.Host.Input, device, false);
        rig.RunSeconds(0.05f);
        Assert.False(car.IsBoosting);
        // Two full pairs: press by key and release by code, then press and release by key. A
        // button that sprang back while the key stayed down would add entries.
        Assert.Equal(new[] { "+NOS", "-NOS", "+NOS", "-NOS" }, events);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.None)]
    public void Handbrake_comes_from_space_or_the_gamepad(Key key)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        if (key == Key.None) rig.Host.Input.Hold(GamepadButton.West);
        else rig.Host.Input.Hold(key);
        rig.RunSeconds(0.05f);
        Assert.True(car.HandbrakeInput);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void The_extra_steering_input_turns_the_car_like_the_players_own(float amount)
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        // Two cars of the same kind, 60 m apart so they cannot touch, get the same gas at the same
        // steps. The steering channel is then the only difference between them.
        var byPlayer = rig.Spawn(1, new Vector3(-30, 0.6f, 0));
        var byExtra = rig.Spawn(1, new Vector3(30, 0.6f, 0));
        rig.RunSeconds(0.6f);
        // With player input off, the values written by the callbacks below are the ones that drive
        // the cars.
        byPlayer.AcceptsPlayerInput = false;
        byExtra.AcceptsPlayerInput = false;

        // Two seconds of straight running first, because a car needs speed before the wheel can
        // turn its heading.
        rig.RunSeconds(2f, () => byPlayer.GasInput = byExtra.GasInput = 1f);
        rig.RunSeconds(2f, () =>
        {
            byPlayer.GasInput = byExtra.GasInput = 1f;
            byPlayer.SteerInput = amount;
            byExtra.SteerInput = 0f;
            byExtra.ExtraSteerInput = amount;
        });

        // The heading is brought to a signed angle, so that a small turn past zero reads as -20
        // and not 340; the sign and range checks below depend on it.
        float yawPlayer = MathUtil.WrapSigned(byPlayer.Transform.EulerAngles.Y);
        float yawExtra = MathUtil.WrapSigned(byExtra.Transform.EulerAngles.Y);
        Assert.True(MathF.Abs(yawPlayer) > 20f, $"yaw {yawPlayer}");
        Assert.InRange(yawExtra, yawPlayer - 0.5f, yawPlayer + 0.5f);
        Assert.Equal(MathF.Sign(amount), -MathF.Sign(yawExtra)); // steering right turns the heading toward -X
    }

    [Fact]
    public void The_extra_steering_input_adds_to_the_keyboard()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        rig.Host.Input.Hold(Key.A);
        car.ExtraSteerInput = 1f;
        rig.RunSeconds(1f);
        // Full left plus full right cancel out.
        Assert.Equal(0f, car.AppliedSteer, 3);
        // Keyboard and extra input are summed: A gives -1, and -1 + 0.5 leaves -0.5. The half
        // second lets the applied steering move there from 0.
        car.ExtraSteerInput = 0.5f;
        rig.RunSeconds(0.5f);
        Assert.Equal(-0.5f, car.AppliedSteer, 3);
    }

    [Fact]
    public void Disabled_driving_buttons_hold_every_input_and_report_presses_when_enabled()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var panel = new SceneObject("Controls").AddComponent<DrivingButtons>();
        var events = new List<string>();
        panel.ButtonPressed += n => events.Add("+" + n);
        panel.ButtonReleased += n => events.Add("-" + n);
        // The car was spawned before the panel, yet both ends of the link must be in place as soon
        // as the panel is added.
        Assert.Contains(car, panel.Vehicles);
        Assert.Same(panel, car.PlayerControls);

        panel.Enabled = false;
        // Both routes are tried at once, a real key and a press by code, and neither may move the
        // car or raise an event.
        rig.Host.Input.Hold(Key.W);
        panel.Press(DrivingButtons.GasName);
        rig.RunSeconds(2f);
        Assert.True(car.Speed < 1f, $"speed {car.Speed} while the controls are held");
        Assert.Empty(events);

        panel.Enabled = true;
        // No step runs between enabling the panel and this release, so the gas that follows comes
        // from the on-screen press and not from W.
        rig.Host.Input.Release(Key.W);
        panel.Press(DrivingButtons.GasName);
        panel.Press(DrivingButtons.NitroName);
        rig.RunSeconds(1f);
        Assert.True(car.Speed > 15f, $"speed {car.Speed} with the on-screen gas");
        Assert.True(car.IsBoosting);
        panel.Release(DrivingButtons.NitroName);
        // Nitro was let go by name just before, so gas is the only button left for disabling to
        // release; that fixes the order of the last two events.
        panel.Enabled = false; // releases what is still held
        Assert.Equal(new[] { "+Gas", "+NOS", "-NOS", "-Gas" }, events);
    }

    [Fact]
    public void On_screen_buttons_follow_the_pointer_and_the_steering_setting()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var panel = new SceneObject("Controls").AddComponent<DrivingButtons>();
        var screen = rig.Runtime.Input.ScreenSize;
        try
        {
            SteeringInputSettings.Method = SteeringMethod.Buttons;
            // The button's area is turned into pixels for the current screen size, the unit the
            // scripted pointer uses.
            rig.Host.Input.PointerPosition = panel.Right.Area.CenterPixels(screen);
            rig.Host.Input.HoldPointer();
            rig.RunSeconds(0.5f);
            Assert.True(panel.Right.IsHeld);
            Assert.True(car.AppliedSteer > 0.9f);

            // With tilt chosen, the right button no longer steers.
            SteeringInputSettings.Method = SteeringMethod.Tilt;
            rig.RunSeconds(0.5f);
            // The pointer is still down on the right button here, so the steering has to return to
            // centre because of the setting and not because of a release.
            Assert.Equal(0f, car.AppliedSteer, 3);
            rig.Host.Input.ReleasePointer();
            // The default tilt for full lock is 0.45, so a sideways tilt of -0.45 gives -0.45 /
            // 0.45 = -1, full left.
            rig.Host.Input.Tilt = new Vector3(-0.45f, -0.9f, 0f);
            rig.RunSeconds(0.1f);
            Assert.False(panel.Right.IsHeld);
            Assert.Equal(-1f, car.AppliedSteer, 3);
        }
        finally
        {
            SteeringInputSettings.Reset();
        }
    }

    [Fact]
    public void The_steering_wheel_turns_with_a_drag_and_springs_back()
    {
        using var rig = new CarRig();
        TrackFixtures.Ground();
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        var panelObject = new SceneObject("Controls");
        var wheel = panelObject.AddComponent<SteeringWheelControl>();
        var panel = panelObject.AddComponent<DrivingButtons>();
        // Here the wheel is handed to the panel by hand, so that its angle can reach the car as
        // steering.
        panel.SteeringWheel = wheel;
        var screen = rig.Runtime.Input.ScreenSize;
        var centre = wheel.Area.CenterPixels(screen);
        // The area is a fraction of the screen, so each side is scaled to pixels first. Taking 0.4
        // of the shorter side keeps the whole drag circle inside the area, whose edge is at 0.5.
        float r = MathF.Min(wheel.Area.Width * screen.X, wheel.Area.Height * screen.Y) * 0.4f;
        try
        {
            SteeringInputSettings.Method = SteeringMethod.SteeringWheel;
            // Grab at the top and drag a quarter turn clockwise to the right side.
            rig.Host.Input.PointerPosition = centre + new Vector2(0, -r);
            rig.Host.Input.HoldPointer();
            rig.RunSeconds(0.05f);
            for (int i = 1; i <= 9; i++)
            {
                float a = i * 10f * MathUtil.Deg2Rad;
                // Pixel y grows downward, so angle 0 is (0, -r), the top, and 90 degrees is (r,
                // 0), the right side. Nine steps of 10 degrees walk the arc between them, where a
                // single jump would cut across it.
                rig.Host.Input.PointerPosition = centre + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
                rig.RunSeconds(0.02f);
            }
            Assert.Equal(90f, wheel.Angle, 1);
            Assert.Equal(0.5f, car.AppliedSteer, 2);

            rig.Host.Input.ReleasePointer();
            // With the pointer up nothing holds the wheel, and it must be back at the centre
            // within this half second.
            rig.RunSeconds(0.5f);
            Assert.Equal(0f, wheel.Angle, 3);
        }
        finally
        {
            SteeringInputSettings.Reset();
        }
    }

    [Fact]
    public void The_driving_controls_on_a_canvas_drive_the_car_and_the_dashboard_shows_it()
    {
        using var rig = new CarRig();
        // Both are assigned inside the scene builder, so they stay null until the scene has been
        // loaded and must not be used before that.
        DrivingButtons controls = null!;
        StuntDrive.Vehicles.Dashboard.VehicleDashboard dash = null!;
        // Built the way a scene builder does it, before the scene runs.
        rig.Runtime.Scenes.Register("hud", _ =>
        {
            TrackFixtures.Ground();
            var canvas = StuntDrive.Engine.UI.Ui.Canvas("HUD");
            controls = DrivingControlsUi.Build(canvas);
            dash = StuntDrive.Vehicles.Dashboard.DashboardUi.Build(canvas);
        });
        rig.Runtime.Scenes.Load("hud");
        var car = rig.SpawnSettled(1, new Vector3(0, 0.6f, 0));
        // The car is spawned after the controls were built, so the panel has to look for vehicles
        // again; the dashboard is told its car directly.
        controls.RefreshVehicles();
        dash.SetVehicle(car);
        var pressed = new List<string>();
        controls.ButtonPressed += pressed.Add;
        rig.RunSeconds(0.05f); // one layout

        var gas = controls.Gas.Widget!;
        // A widget's screen rectangle comes from the layout, so it is read only after the short
        // run above.
        rig.Host.Input.PointerPosition = gas.ScreenRect.Center;
        rig.Host.Input.HoldPointer();
        rig.RunSeconds(2f);
        Assert.True(controls.Gas.IsHeld);
        Assert.Equal(new[] { "Gas" }, pressed.ToArray());
        Assert.True(car.Speed > 25f, $"speed {car.Speed}");
        // The label shows the speed as a rounded whole number, for example 41.6 as "42", so the
        // expected text is built the same way.
        Assert.Equal(((int)MathF.Round(car.Speed)).ToString(), dash.SpeedLabel!.Text);
        Assert.NotEqual("N", dash.GearLabel!.Text);

        // Let go by code (the empty nitro gauge) while the finger stays on it: it stays up until pressed anew.
        var nos = controls.Nitro.Widget!;
        // The finger is lifted and a short time is run before it moves, so that the touch on nitro
        // is a new press and not a slide across from gas.
        rig.Host.Input.ReleasePointer();
        rig.RunSeconds(0.02f);
        rig.Host.Input.PointerPosition = nos.ScreenRect.Center;
        rig.Host.Input.HoldPointer();
        rig.RunSeconds(0.05f);
        Assert.True(controls.Nitro.IsHeld);
        controls.Release(DrivingButtons.NitroName);
        rig.RunSeconds(0.2f);
        Assert.False(controls.Nitro.IsHeld);
        Assert.Equal(1f, car.BoostInput);
        // Lifting the finger and putting it down on the same spot is the new press that makes the
        // button work again.
        rig.Host.Input.ReleasePointer();
        rig.RunSeconds(0.02f);
        rig.Host.Input.HoldPointer();
        rig.RunSeconds(0.05f);
        Assert.True(controls.Nitro.IsHeld);
        rig.Host.Input.PointerPosition = gas.ScreenRect.Center;
        rig.Host.Input.ReleasePointer();
        // This run lets the release be noticed; without it, lifting and pressing again would fall
        // together and look like one unbroken hold.
        rig.RunSeconds(0.02f);
        rig.Host.Input.HoldPointer();
        rig.RunSeconds(0.05f);

        // Sliding off the button lets it go; the countdown hides the whole group and nothing drives.
        rig.Host.Input.PointerPosition = new Vector2(640, 300);
        // Only the position changed and the pointer is still down, so gas must drop because the
        // finger left it.
        rig.RunSeconds(0.05f);
        Assert.False(controls.Gas.IsHeld);
        controls.SceneObject.SetActive(false);
        rig.Host.Input.Hold(Key.W);
        // Taken with W already down but before any step, so a car that is merely coasting has to
        // end up slower than this.
        float before = car.Speed;
        rig.RunSeconds(1f);
        Assert.True(car.Speed < before, "the held controls let the keyboard through");
        Assert.False(gas.SceneObject.ActiveInHierarchy);

        // Steering by buttons shows left and right; the wheel setting swaps them for the wheel.
        controls.SceneObject.SetActive(true);
        // The method has not been changed in this test, so the default, steering by buttons, is
        // what shows.
        Assert.True(controls.Left.Widget!.SceneObject.ActiveSelf);
        Assert.False(controls.SteeringWheel!.SceneObject.ActiveSelf);
        try
        {
            SteeringInputSettings.Method = SteeringMethod.SteeringWheel;
            // No time is run between the setting and the checks, so the layout is applied by an
            // explicit call.
            controls.ApplySteeringLayout();
            Assert.False(controls.Left.Widget.SceneObject.ActiveSelf);
            Assert.True(controls.SteeringWheel.SceneObject.ActiveSelf);
        }
        finally
        {
            SteeringInputSettings.Reset();
        }
    }
}
