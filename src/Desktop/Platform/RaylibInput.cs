/*
 * Copies the current state of keyboard, mouse and gamepad 0 into the engine's InputState once per
 * Poll call. The static tables pair engine names with raylib codes, and Poll walks them instead of
 * testing each key by hand. Held state is read from raylib directly, while short taps arrive
 * separately, from raylib's key queue and from the flags ButtonPressHook collects between polls.
 * The constructor installs that hook, so it needs an open window. CloseRequested is set from
 * outside and consumed by the next Poll, which turns it into a back request.
 */
using System.Numerics;
using Raylib_cs;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using static Raylib_cs.Raylib;
using EGamepadAxis = StuntDrive.Engine.Input.GamepadAxis;
using EGamepadButton = StuntDrive.Engine.Input.GamepadButton;

namespace StuntDrive.Desktop.Platform;

/// <summary>
/// Keyboard, mouse and the first gamepad through raylib, written into the engine's input model each frame. Presses
/// come from raylib's key queue and the button hook as well as from the state, so a tap shorter than a frame counts.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeys();
    /// <summary>
    /// Must stay below Keys, because static initializers run in textual order. A raylib code listed
    /// twice in Keys would make ToDictionary throw; two codes sharing one engine key are fine, as
    /// with Enter and KpEnter.
    /// </summary>
    private static readonly Dictionary<int, Key> KeyByRaylib = Keys.ToDictionary(k => (int)k.rl, k => k.key);
    /// <summary>
    /// The raylib values double as indexes into the hook's three press flags, so a button beyond
    /// those would never report a short click.
    /// </summary>
    private static readonly (PointerButton b, MouseButton rl)[] Pointers =
        { (PointerButton.Left, MouseButton.Left), (PointerButton.Right, MouseButton.Right), (PointerButton.Middle, MouseButton.Middle) };
    private static readonly (EGamepadButton b, Raylib_cs.GamepadButton rl)[] Buttons =
    {
        (EGamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (EGamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EGamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (EGamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EGamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (EGamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EGamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft), (EGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EGamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EGamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EGamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EGamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (EGamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (EGamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    };

    /// <summary>Call with the window open: hooks the mouse buttons so no click is lost.</summary>
    public RaylibInput(EngineLog? log = null)
    {
        // A failed install is not fatal: held buttons are still read by state, and only clicks
        // that begin and end between two polls are lost. Outside Linux this is the normal outcome.
        var why = ButtonPressHook.Install();
        if (why != null) log?.Write(LogLevel.Warning, $"Input: a click shorter than a frame may be missed ({why}).");
    }

    /// <summary>Set by the host when the window's close button was used this frame.</summary>
    public bool CloseRequested { get; set; }

    public void Poll(InputState state)
    {
        state.ReleaseAll();
        // Only pressed keys are written. Enter has two rows, so writing false for an idle KpEnter
        // would cancel a held Enter; the release comes from ReleaseAll above.
        foreach (var (key, rl) in Keys) if (IsKeyDown(rl)) state.SetKey(key, true);
        // Every key that went down since the last frame, also one already up again.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (KeyByRaylib.TryGetValue(k, out var key)) state.NoteKeyPress(key);
        state.PointerPosition = GetMousePosition();
        state.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        state.ScrollDelta = GetMouseWheelMove();
        foreach (var (b, rl) in Pointers)
        {
            state.SetPointerButton(b, IsMouseButtonDown(rl));
            // Taking the press clears its flag, so one click is noted in one poll only, even if
            // the button stays down.
            if (ButtonPressHook.TakePress((int)rl)) state.NotePointerPress(b);
        }

        bool pad = IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            foreach (var (b, rl) in Buttons) if (IsGamepadButtonDown(0, rl)) state.SetGamepadButton(b, true);
            // The engine applies the stick dead zone; triggers rest at -1 in raylib and go to 0..1 here.
            state.SetGamepadAxis(EGamepadAxis.LeftX, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
            state.SetGamepadAxis(EGamepadAxis.LeftY, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
            state.SetGamepadAxis(EGamepadAxis.RightX, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
            state.SetGamepadAxis(EGamepadAxis.RightY, GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
            state.SetGamepadAxis(EGamepadAxis.LeftTrigger, TriggerValue(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)));
            state.SetGamepadAxis(EGamepadAxis.RightTrigger, TriggerValue(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)));
        }
        if (CloseRequested) state.RequestBack();
        // Cleared after use so that one close click asks for back once, not on every later frame.
        CloseRequested = false;
    }

    /// <summary>
    /// Maps -1..1 to 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1; the clamp catches readings
    /// slightly outside the range.
    /// </summary>
    internal static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The offset from the first key carries over, so Key.C, two after Key.A, becomes
        // KeyboardKey.A + 2. This holds only while both enums keep these runs consecutive and in
        // the same order.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange(new[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
        });
        return list.ToArray();
    }
}
