using System.Numerics;

namespace StuntDrive.Engine.Input;

/// <summary>A source that writes the device state into the input model once per frame (window, script).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>
/// Keys, pointer, gamepad and tilt as the game sees them in the current frame. "Pressed" and "released" are true
/// for exactly the frame in which the change happened. Hosts call <see cref="BeginFrame"/> and then let their
/// source write the new state before the runtime's frame runs.
/// A tap that went down and up again between two frames is never lost: the source reports it with
/// <see cref="NoteKeyPress"/> (or <see cref="NotePointerPress"/>), the key reads as pressed in this frame though it is
/// no longer held, and as released in the next, so every press is followed by one release in a later frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private const int ButtonCount = (int)GamepadButton.RightStick + 1;
    private readonly bool[] held = new bool[KeyCount], prevHeld = new bool[KeyCount];
    private readonly bool[] tapped = new bool[KeyCount], lateRelease = new bool[KeyCount];
    private readonly bool[] pointerHeld = new bool[3], prevPointerHeld = new bool[3];
    private readonly bool[] pointerTapped = new bool[3], pointerLateRelease = new bool[3];
    private readonly bool[] padHeld = new bool[ButtonCount], prevPadHeld = new bool[ButtonCount];
    private readonly float[] axes = new float[6];
    private bool backRequested, prevBack;

    /// <summary>Pointer position in window pixels (origin top left).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Size of the window the pointer moves in, in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public float ScrollDelta { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Device acceleration in g (x right, y up, z toward the player); flat and still is (0, -1, 0).</summary>
    public Vector3 Tilt { get; set; } = new(0, -1, 0);

    /// <summary>Dead zone applied to the gamepad's sticks.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>Moves the current state into the previous one; call once per frame before polling.</summary>
    public void BeginFrame()
    {
        CarryTaps(tapped, held, lateRelease);
        CarryTaps(pointerTapped, pointerHeld, pointerLateRelease);
        Array.Copy(held, prevHeld, KeyCount);
        Array.Copy(pointerHeld, prevPointerHeld, 3);
        Array.Copy(padHeld, prevPadHeld, ButtonCount);
        prevBack = backRequested;
        backRequested = false;
        ScrollDelta = 0;
    }

    // A tap whose key was up again when its frame was read gets its release in the next frame.
    private static void CarryTaps(bool[] tapped, bool[] held, bool[] lateRelease)
    {
        for (int i = 0; i < tapped.Length; i++)
        {
            lateRelease[i] = tapped[i] && !held[i];
            tapped[i] = false;
        }
    }

    public void SetKey(Key key, bool down) => held[(int)key] = down;
    public void SetPointerButton(PointerButton b, bool down) => pointerHeld[(int)b] = down;

    /// <summary>The key went down since the last frame, whether or not it is still held (the window's key queue).</summary>
    public void NoteKeyPress(Key key) => tapped[(int)key] = true;

    /// <summary>The button went down since the last frame, whether or not it is still held.</summary>
    public void NotePointerPress(PointerButton b) => pointerTapped[(int)b] = true;

    public void SetGamepadButton(GamepadButton b, bool down) => padHeld[(int)b] = down;
    public void SetGamepadAxis(GamepadAxis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>The window's close button or the device back key asked to go back this frame.</summary>
    public void RequestBack() => backRequested = true;

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyPressed(Key key) => Pressed(held, prevHeld, tapped, (int)key);
    public bool GetKeyReleased(Key key) => Released(held, prevHeld, lateRelease, (int)key);

    public bool GetPointer(PointerButton b = PointerButton.Left) => pointerHeld[(int)b];
    public bool GetPointerPressed(PointerButton b = PointerButton.Left) => Pressed(pointerHeld, prevPointerHeld, pointerTapped, (int)b);
    public bool GetPointerReleased(PointerButton b = PointerButton.Left) => Released(pointerHeld, prevPointerHeld, pointerLateRelease, (int)b);

    private static bool Pressed(bool[] held, bool[] prev, bool[] tapped, int i) => (held[i] && !prev[i]) || tapped[i];
    private static bool Released(bool[] held, bool[] prev, bool[] late, int i) => (!held[i] && prev[i]) || late[i];

    public bool GetGamepadButton(GamepadButton b) => padHeld[(int)b];
    public bool GetGamepadButtonPressed(GamepadButton b) => padHeld[(int)b] && !prevPadHeld[(int)b];
    public bool GetGamepadButtonReleased(GamepadButton b) => !padHeld[(int)b] && prevPadHeld[(int)b];

    /// <summary>A stick or trigger value; sticks get the dead zone, rescaled so the output still reaches 1.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        float v = axes[(int)axis];
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) return Math.Clamp(v, 0f, 1f);
        float a = MathF.Abs(v);
        if (a < StickDeadZone) return 0f;
        return MathF.Sign(v) * (a - StickDeadZone) / (1f - StickDeadZone);
    }

    /// <summary>The back key went down this frame: the window's close button, or what is bound to "menu back" (Escape and the gamepad's East button by default).</summary>
    public bool BackPressed =>
        (backRequested && !prevBack) || ControlBindings.Current.Pressed(ControlAction.MenuBack, this);

    /// <summary>Any key, pointer button or gamepad button went down this frame.</summary>
    public bool AnyPressed
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (Pressed(held, prevHeld, tapped, i)) return true;
            for (int i = 0; i < 3; i++) if (Pressed(pointerHeld, prevPointerHeld, pointerTapped, i)) return true;
            for (int i = 0; i < ButtonCount; i++) if (padHeld[i] && !prevPadHeld[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// Copies what the devices wrote this frame (everything but the previous frame's state, which
    /// <see cref="BeginFrame"/> derives) into <paramref name="frame"/>; no allocation.
    /// </summary>
    public void Capture(ref InputFrame frame)
    {
        frame.KeysLow = frame.KeysHigh = frame.TapsLow = frame.TapsHigh = 0;
        for (int i = 0; i < KeyCount; i++)
        {
            if (held[i]) InputFrame.SetBit(ref frame.KeysLow, ref frame.KeysHigh, i);
            if (tapped[i]) InputFrame.SetBit(ref frame.TapsLow, ref frame.TapsHigh, i);
        }
        int pointerBits = 0;
        for (int i = 0; i < 3; i++)
        {
            if (pointerHeld[i]) pointerBits |= 1 << i;
            if (pointerTapped[i]) pointerBits |= 8 << i;
        }
        frame.PointerBits = (byte)pointerBits;
        int pad = 0;
        for (int i = 0; i < ButtonCount; i++) if (padHeld[i]) pad |= 1 << i;
        frame.PadButtons = (ushort)pad;
        frame.AxisLeftX = axes[0]; frame.AxisLeftY = axes[1]; frame.AxisRightX = axes[2];
        frame.AxisRightY = axes[3]; frame.AxisLeftTrigger = axes[4]; frame.AxisRightTrigger = axes[5];
        frame.Pointer = PointerPosition;
        frame.Screen = ScreenSize;
        frame.Tilt = Tilt;
        frame.Scroll = ScrollDelta;
        frame.Flags = (byte)((GamepadConnected ? InputFrame.GamepadFlag : 0) | (backRequested ? InputFrame.BackFlag : 0));
    }

    /// <summary>Writes a captured frame back as the devices' state of this frame (call after <see cref="BeginFrame"/>).</summary>
    public void Apply(in InputFrame frame)
    {
        for (int i = 0; i < KeyCount; i++)
        {
            held[i] = InputFrame.GetBit(frame.KeysLow, frame.KeysHigh, i);
            tapped[i] = InputFrame.GetBit(frame.TapsLow, frame.TapsHigh, i);
        }
        for (int i = 0; i < 3; i++)
        {
            pointerHeld[i] = (frame.PointerBits & (1 << i)) != 0;
            pointerTapped[i] = (frame.PointerBits & (8 << i)) != 0;
        }
        for (int i = 0; i < ButtonCount; i++) padHeld[i] = (frame.PadButtons & (1 << i)) != 0;
        axes[0] = frame.AxisLeftX; axes[1] = frame.AxisLeftY; axes[2] = frame.AxisRightX;
        axes[3] = frame.AxisRightY; axes[4] = frame.AxisLeftTrigger; axes[5] = frame.AxisRightTrigger;
        PointerPosition = frame.Pointer;
        ScreenSize = frame.Screen;
        Tilt = frame.Tilt;
        ScrollDelta = frame.Scroll;
        GamepadConnected = (frame.Flags & InputFrame.GamepadFlag) != 0;
        backRequested = (frame.Flags & InputFrame.BackFlag) != 0;
    }

    /// <summary>Releases everything (focus lost, scene switch in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(pointerHeld);
        Array.Clear(padHeld);
        Array.Clear(axes);
    }
}
