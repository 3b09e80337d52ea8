using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;

namespace StuntDrive.Vehicles.Input;

/// <summary>
/// Turns the devices into one drive command through the game's control bindings (by default: WASD or arrows,
/// Space handbrake, Shift nitro; the left stick, right trigger gas, left trigger brake, South or right shoulder
/// nitro, West or left shoulder handbrake). Keys and buttons steer digitally (the car ramps them), axes analogue;
/// the on-screen controls add the buttons and, by the steering setting, tilt or the wheel. With the controls present
/// the nitro is their "NOS" button, which the devices press.
/// </summary>
public static class PlayerInputReader
{
    private static readonly Vector3 NoTiltSensor = new(0, -1, 0);

    public static DriveCommand Read(InputState input, DrivingButtons? controls)
    {
        var cmd = new DriveCommand();
        bool buttons = controls is { IsActiveAndEnabled: true };

        var bind = ControlBindings.Current;
        float keySteer = bind.Value(ControlAction.SteerRight, input, axes: false) - bind.Value(ControlAction.SteerLeft, input, axes: false);

        cmd.Gas = bind.Value(ControlAction.Gas, input);
        cmd.Brake = bind.Value(ControlAction.Brake, input);
        cmd.Handbrake = bind.Held(ControlAction.Handbrake, input);
        cmd.Nitro = bind.Held(ControlAction.Nitro, input);
        cmd.Steer = keySteer;

        float stick = bind.Value(ControlAction.SteerRight, input, axes: true) - bind.Value(ControlAction.SteerLeft, input, axes: true);
        if (MathF.Abs(stick) > 0f && keySteer == 0f) { cmd.Steer = stick; cmd.AnalogSteer = true; }

        if (buttons)
        {
            var c = controls!;
            if (c.Gas.IsHeld) cmd.Gas = 1f;
            if (c.Brake.IsHeld) cmd.Brake = 1f;
            // The devices reach the nitro through the panel's "NOS" button (see DrivingButtons.FollowNitroDevices):
            // its state alone decides, so that letting the button go stops the boost whatever still holds Shift.
            cmd.Nitro = c.Nitro.IsHeld;
            float touchSteer = 0f;
            bool analog = false;
            switch (SteeringInputSettings.Method)
            {
                case SteeringMethod.Buttons:
                    touchSteer = (c.Right.IsHeld ? 1f : 0f) - (c.Left.IsHeld ? 1f : 0f);
                    break;
                case SteeringMethod.Tilt:
                    touchSteer = TiltSteer(input, c);
                    analog = true;
                    break;
                case SteeringMethod.SteeringWheel:
                    if (c.SteeringWheel is { } wheel) touchSteer = wheel.Value;
                    analog = true;
                    break;
            }
            if (MathF.Abs(touchSteer) > MathF.Abs(cmd.Steer)) { cmd.Steer = touchSteer; cmd.AnalogSteer = analog; }
        }
        else if (SteeringInputSettings.Method == SteeringMethod.Tilt && input.Tilt != NoTiltSensor)
        {
            // Tilt is a device sense, not an on-screen control: it still steers a car without a control panel.
            float tilt = TiltFromSensor(input);
            if (MathF.Abs(tilt) > MathF.Abs(cmd.Steer)) { cmd.Steer = tilt; cmd.AnalogSteer = true; }
        }

        Switch(ref cmd, buttons);
        cmd.Steer = Math.Clamp(cmd.Steer, -1f, 1f);
        return cmd;
    }

    /// <summary>The handbrake is switched on by the toggle setting (the HUD says so).</summary>
    public static bool HandbrakeLatched =>
        SteeringInputSettings.HandbrakeMode == PressMode.Toggle && PerRuntime<Latches>.Current.Handbrake.On;

    // By the toggle settings, a press switches the handbrake, and the nitro where no control panel does it (the
    // panel's "NOS" button switches itself, see DrivingButtons).
    private static void Switch(ref DriveCommand cmd, bool buttons)
    {
        var latches = PerRuntime<Latches>.Current;
        if (SteeringInputSettings.HandbrakeMode == PressMode.Toggle) cmd.Handbrake = latches.Handbrake.Follow(cmd.Handbrake);
        if (SteeringInputSettings.NitroMode == PressMode.Toggle && !buttons) cmd.Nitro = latches.Nitro.Follow(cmd.Nitro);
    }

    /// <summary>Lets go of a switched handbrake and nitro (when the setting changes, neither stays on).</summary>
    public static void ReleaseLatches()
    {
        var l = PerRuntime<Latches>.Current;
        l.Handbrake.On = false;
        l.Nitro.On = false;
    }

    private sealed class Latches
    {
        public Latch Handbrake = new(), Nitro = new();
    }

    /// <summary>On and off by presses: flips when the device goes down. Reading it again with the same device state
    /// (several physics steps or cars in one frame) changes nothing.</summary>
    private sealed class Latch
    {
        public bool On;
        private bool wasDown;

        public bool Follow(bool down)
        {
            if (down && !wasDown) On = !On;
            wasDown = down;
            return On;
        }
    }

    /// <summary>Something bound to the nitro is held (Shift, the gamepad's South or right shoulder by default).</summary>
    public static bool NitroHeld(InputState input) => ControlBindings.Current.Held(ControlAction.Nitro, input);

    private static float TiltFromSensor(InputState input) =>
        Math.Clamp(input.Tilt.X / MathF.Max(0.05f, SteeringInputSettings.TiltForFullLock), -1f, 1f);

    private static float TiltSteer(InputState input, DrivingButtons controls)
    {
        if (input.Tilt != NoTiltSensor) return TiltFromSensor(input);
        // No accelerometer (a desktop): a held mouse button away from the buttons stands in, steering by how far
        // the pointer is from the middle of the window.
        var screen = input.ScreenSize;
        if (!input.GetPointer() || screen.X <= 0 || controls.PointerOverButton(input.PointerPosition, screen)) return 0f;
        return Math.Clamp((input.PointerPosition.X - screen.X * 0.5f) / (screen.X * 0.3f), -1f, 1f);
    }
}
