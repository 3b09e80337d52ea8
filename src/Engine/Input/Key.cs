/*
 * Numbers the input controls whose values InputState uses directly as array indexes, so each enum
 * must stay gapless from 0, with F12 and RightStick last because the key and button array sizes
 * are computed from them.
 */
namespace StuntDrive.Engine.Input;

/// <summary>Keyboard keys the game reads.</summary>
public enum Key
{
    /// <summary>
    /// InputState.AnyPressed starts scanning at index 1, so this slot does not count.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Enter, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// <summary>Gamepad buttons by position (South is A on most pads).</summary>
public enum GamepadButton
{
    South = 0, East, West, North,
    LeftShoulder, RightShoulder, Select, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}
