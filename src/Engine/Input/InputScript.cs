using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace StuntDrive.Engine.Input;

/// <summary>
/// A timed list of key presses, pointer moves and clicks played into the input after the host read its devices,
/// so a flow through the menus can be replayed in the window and headless alike. One JSON object per line; blank
/// lines and lines starting with # are skipped; "at" is seconds of real time since the first frame:
/// <code>
/// {"at": 4.0, "key": "Enter"}                 press and let go (held "hold" seconds, 0.1 by default)
/// {"at": 5.0, "down": "W"}  {"at": 7.5, "up": "W"}   hold a key, let it go
/// {"at": 6.0, "move": [640, 360]}             the pointer to a window position (pixels)
/// {"at": 6.5, "click": [640, 360]}            move there and click (left button, held "hold" seconds)
/// {"at": 8.0, "button": "East"}               a gamepad button pressed and let go
/// {"at": 9.0, "back": true}                   the back request (as the window's close button)
/// </code>
/// Key names are those of <see cref="Key"/>, gamepad buttons those of <see cref="GamepadButton"/>, any case.
/// </summary>
public sealed class InputScript
{
    public const float DefaultHold = 0.1f;

    private enum Kind { Tap, Down, Up, Move, Click, Button, Back }

    private readonly record struct Step(double At, Kind Kind, Key Key, GamepadButton Button, Vector2 Point, float Hold);

    private readonly List<Step> steps;
    private int next;
    private readonly Dictionary<Key, double> keysUntil = new();
    private readonly HashSet<Key> keysHeld = new();
    private readonly Dictionary<GamepadButton, double> buttonsUntil = new();
    private double pointerUntil = -1;
    private Vector2? pointer;
    private double? start;

    private InputScript(List<Step> steps) => this.steps = steps;

    /// <summary>Every step has been played and nothing it pressed is still held.</summary>
    public bool Finished => next >= steps.Count && keysUntil.Count == 0 && buttonsUntil.Count == 0 && pointerUntil < 0 && keysHeld.Count == 0;

    /// <summary>Seconds of the last step.</summary>
    public double Length => steps.Count == 0 ? 0 : steps[^1].At;

    /// <summary>Reads a script file; <see cref="FormatException"/> names the line and what is wrong with it.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllLines(path));

    public static InputScript Parse(IEnumerable<string> lines)
    {
        var steps = new List<Step>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { steps.Add(ParseLine(line)); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new FormatException($"line {n}: {e.Message}", e);
            }
        }
        // Stable: steps at the same time keep the file's order.
        return new InputScript(steps.Select((s, i) => (s, i)).OrderBy(p => p.s.At).ThenBy(p => p.i).Select(p => p.s).ToList());
    }

    private static Step ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        if (!o.TryGetProperty("at", out var atValue) || !atValue.TryGetDouble(out double at) || at < 0 || !double.IsFinite(at))
            throw new FormatException("\"at\" must be a number of seconds, 0 or more");
        float hold = DefaultHold;
        if (o.TryGetProperty("hold", out var h))
        {
            if (!h.TryGetSingle(out hold) || hold <= 0 || hold > 60) throw new FormatException("\"hold\" must be seconds between 0 and 60");
        }
        if (o.TryGetProperty("key", out var key)) return new Step(at, Kind.Tap, KeyNamed(key), default, default, hold);
        if (o.TryGetProperty("down", out var down)) return new Step(at, Kind.Down, KeyNamed(down), default, default, hold);
        if (o.TryGetProperty("up", out var up)) return new Step(at, Kind.Up, KeyNamed(up), default, default, hold);
        if (o.TryGetProperty("move", out var move)) return new Step(at, Kind.Move, default, default, Point(move), hold);
        if (o.TryGetProperty("click", out var click)) return new Step(at, Kind.Click, default, default, Point(click), hold);
        if (o.TryGetProperty("button", out var b))
        {
            if (b.ValueKind != JsonValueKind.String || !Enum.TryParse<GamepadButton>(b.GetString(), ignoreCase: true, out var button) || !Enum.IsDefined(button))
                throw new FormatException($"unknown gamepad button {b}");
            return new Step(at, Kind.Button, default, button, default, hold);
        }
        if (o.TryGetProperty("back", out var back) && back.ValueKind == JsonValueKind.True) return new Step(at, Kind.Back, default, default, default, hold);
        throw new FormatException("a step needs one of key, down, up, move, click, button or back");
    }

    private static Key KeyNamed(JsonElement e)
    {
        string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (name == null || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            || !Enum.TryParse<Key>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key))
            throw new FormatException($"unknown key {e}");
        return key;
    }

    private static Vector2 Point(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 || !e[0].TryGetSingle(out float x) || !e[1].TryGetSingle(out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new FormatException("a position is [x, y] in window pixels");
        return new Vector2(x, y);
    }

    /// <summary>Plays the steps due at real time <paramref name="now"/> into <paramref name="state"/> (after the devices were read).</summary>
    public void Apply(InputState state, double now)
    {
        start ??= now;
        double t = now - start.Value;
        // One press a frame: after a slow frame (a load, a stall) the presses that fell due meanwhile follow one
        // another on the next frames, so a click lands on the screen the one before it opened instead of both
        // landing on the old one.
        bool pressed = false;
        while (next < steps.Count && steps[next].At <= t + 1e-9)
        {
            bool press = steps[next].Kind is Kind.Tap or Kind.Click or Kind.Button or Kind.Back;
            if (press && pressed) break;
            pressed |= press;
            var s = steps[next++];
            switch (s.Kind)
            {
                case Kind.Tap: keysUntil[s.Key] = t + s.Hold; state.NoteKeyPress(s.Key); break;
                case Kind.Down: keysHeld.Add(s.Key); break;
                case Kind.Up: keysHeld.Remove(s.Key); break;
                case Kind.Move: pointer = s.Point; break;
                case Kind.Click: pointer = s.Point; pointerUntil = t + s.Hold; state.PointerPosition = s.Point; state.NotePointerPress(PointerButton.Left); break;
                case Kind.Button: buttonsUntil[s.Button] = t + s.Hold; state.GamepadConnected = true; break;
                case Kind.Back: state.RequestBack(); break;
            }
        }
        foreach (var k in keysHeld) state.SetKey(k, true);
        foreach (var (k, until) in keysUntil.ToArray())
        {
            if (t < until) state.SetKey(k, true);
            else keysUntil.Remove(k);
        }
        foreach (var (b, until) in buttonsUntil.ToArray())
        {
            if (t < until) { state.SetGamepadButton(b, true); state.GamepadConnected = true; }
            else buttonsUntil.Remove(b);
        }
        if (pointer is { } p) state.PointerPosition = p;
        if (pointerUntil >= 0)
        {
            if (t < pointerUntil) state.SetPointerButton(PointerButton.Left, true);
            else pointerUntil = -1;
        }
    }
}
