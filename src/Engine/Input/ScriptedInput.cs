using System.Numerics;

namespace StuntDrive.Engine.Input;

/// <summary>
/// Input for tests and autoplay: hold keys and buttons, move the pointer, tap for a number of frames, all applied
/// at the next poll. Actions queued with a frame number run when the runtime reaches that frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<GamepadButton> buttons = new();
    private readonly HashSet<PointerButton> pointer = new();
    private readonly Dictionary<GamepadAxis, float> axes = new();
    private readonly List<(Key key, int frames)> taps = new();
    private readonly List<(PointerButton button, int frames)> pointerTaps = new();
    private readonly List<(GamepadButton button, int frames)> buttonTaps = new();
    private readonly List<Key> quickTaps = new();
    private readonly List<PointerButton> quickClicks = new();
    private bool back;

    public Vector2 PointerPosition { get; set; }
    public Vector3 Tilt { get; set; } = new(0, -1, 0);
    public bool GamepadConnected { get; set; }

    public void Hold(Key key) => keys.Add(key);
    public void Release(Key key) => keys.Remove(key);
    public void Hold(GamepadButton b) { GamepadConnected = true; buttons.Add(b); }
    public void Release(GamepadButton b) => buttons.Remove(b);
    public void HoldPointer(PointerButton b = PointerButton.Left) => pointer.Add(b);
    public void ReleasePointer(PointerButton b = PointerButton.Left) => pointer.Remove(b);
    public void SetAxis(GamepadAxis axis, float value) { GamepadConnected = true; axes[axis] = value; }

    /// <summary>Presses a key for <paramref name="frames"/> frames, then lets it go.</summary>
    public void Tap(Key key, int frames = 1) => taps.Add((key, Math.Max(1, frames)));
    public void Tap(GamepadButton b, int frames = 1) { GamepadConnected = true; buttonTaps.Add((b, Math.Max(1, frames))); }

    /// <summary>Moves the pointer to a window position and clicks there (down one frame, up the next).</summary>
    public void Click(Vector2 windowPosition, PointerButton b = PointerButton.Left)
    {
        PointerPosition = windowPosition;
        pointerTaps.Add((b, 1));
    }

    /// <summary>A key pressed and released again before the next frame reads it (a tap shorter than a frame).</summary>
    public void QuickTap(Key key) => quickTaps.Add(key);

    /// <summary>Moves the pointer and clicks so briefly that the button is up again when the next frame reads it.</summary>
    public void QuickClick(Vector2 windowPosition, PointerButton b = PointerButton.Left)
    {
        PointerPosition = windowPosition;
        quickClicks.Add(b);
    }

    public void PressBack() => back = true;

    public void ReleaseAll()
    {
        keys.Clear(); buttons.Clear(); pointer.Clear(); axes.Clear();
        taps.Clear(); pointerTaps.Clear(); buttonTaps.Clear(); quickTaps.Clear(); quickClicks.Clear();
    }

    public void Poll(InputState state)
    {
        state.ReleaseAll();
        foreach (var k in keys) state.SetKey(k, true);
        foreach (var b in buttons) state.SetGamepadButton(b, true);
        foreach (var p in pointer) state.SetPointerButton(p, true);
        foreach (var (axis, v) in axes) state.SetGamepadAxis(axis, v);
        for (int i = taps.Count - 1; i >= 0; i--)
        {
            state.SetKey(taps[i].key, true);
            taps[i] = (taps[i].key, taps[i].frames - 1);
            if (taps[i].frames <= 0) taps.RemoveAt(i);
        }
        for (int i = buttonTaps.Count - 1; i >= 0; i--)
        {
            state.SetGamepadButton(buttonTaps[i].button, true);
            buttonTaps[i] = (buttonTaps[i].button, buttonTaps[i].frames - 1);
            if (buttonTaps[i].frames <= 0) buttonTaps.RemoveAt(i);
        }
        for (int i = pointerTaps.Count - 1; i >= 0; i--)
        {
            state.SetPointerButton(pointerTaps[i].button, true);
            pointerTaps[i] = (pointerTaps[i].button, pointerTaps[i].frames - 1);
            if (pointerTaps[i].frames <= 0) pointerTaps.RemoveAt(i);
        }
        foreach (var k in quickTaps) state.NoteKeyPress(k);
        foreach (var b in quickClicks) state.NotePointerPress(b);
        quickTaps.Clear();
        quickClicks.Clear();
        state.PointerPosition = PointerPosition;
        state.Tilt = Tilt;
        state.GamepadConnected = GamepadConnected;
        if (back) { state.RequestBack(); back = false; }
    }
}
