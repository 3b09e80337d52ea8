/*
 * Describes one physical control as a small value: a kind plus a number whose meaning depends on
 * that kind. Bindings are built by the Of overloads or by TryParse, and the reading methods cast
 * the number back to the matching enum and ask InputState. ControlBindings stores them in lists
 * per action and relies on the record's value equality to spot duplicates and conflicts. ToString
 * and TryParse are a pair: what one writes into the settings the other must read back.
 */
using System.Diagnostics.CodeAnalysis;

namespace StuntDrive.Engine.Input;

/// <summary>
/// Value, ToString and Label handle AxisNegative in their fallback arms, so a kind added here would
/// be read and written as a negative axis until those switches name it.
/// </summary>
public enum BindingKind : byte { Key, Button, AxisPositive, AxisNegative }

/// <summary>
/// One key, gamepad button or half of a gamepad axis, written as the settings file stores it: "key:W",
/// "pad:South", "axis:RightTrigger+", "axis:LeftX-".
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding Of(Key key) => new(BindingKind.Key, (int)key);
    public static InputBinding Of(GamepadButton button) => new(BindingKind.Button, (int)button);
    /// <summary>
    /// The two halves of an axis are unequal bindings, so LeftX can steer right with its positive
    /// half and left with its negative half without a conflict.
    /// </summary>
    public static InputBinding Of(GamepadAxis axis, bool positive) => new(positive ? BindingKind.AxisPositive : BindingKind.AxisNegative, (int)axis);

    public bool IsAxis => Kind is BindingKind.AxisPositive or BindingKind.AxisNegative;

    /// <summary>0..1: a key or button held is 1; an axis gives how far it is pushed its way.</summary>
    public float Value(InputState input) => Kind switch
    {
        BindingKind.Key => input.GetKey((Key)Code) ? 1f : 0f,
        BindingKind.Button => input.GetGamepadButton((GamepadButton)Code) ? 1f : 0f,
        BindingKind.AxisPositive => MathF.Max(0f, input.GetGamepadAxis((GamepadAxis)Code)),
        _ => MathF.Max(0f, -input.GetGamepadAxis((GamepadAxis)Code)),
    };

    /// <summary>Went down this frame (axes never do: they are held or not).</summary>
    public bool Pressed(InputState input) => Kind switch
    {
        BindingKind.Key => input.GetKeyPressed((Key)Code),
        BindingKind.Button => input.GetGamepadButtonPressed((GamepadButton)Code),
        _ => false,
    };

    /// <summary>
    /// An axis gives false here as in Pressed, so code that must notice a trigger being let go has
    /// to compare Value between frames.
    /// </summary>
    public bool Released(InputState input) => Kind switch
    {
        BindingKind.Key => input.GetKeyReleased((Key)Code),
        BindingKind.Button => input.GetGamepadButtonReleased((GamepadButton)Code),
        _ => false,
    };

    /// <summary>
    /// ControlBindings joins these words with spaces and splits on them again, so the text must
    /// contain no space.
    /// </summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => "key:" + (Key)Code,
        BindingKind.Button => "pad:" + (GamepadButton)Code,
        BindingKind.AxisPositive => "axis:" + (GamepadAxis)Code + "+",
        _ => "axis:" + (GamepadAxis)Code + "-",
    };

    /// <summary>How the controls screen shows it: "W", "Up", "Pad A", "Pad RT", "Pad stick left" (an Xbox layout's names).</summary>
    public string Label => Kind switch
    {
        BindingKind.Key => (Key)Code switch
        {
            Key.LeftShift => "L Shift", Key.RightShift => "R Shift", Key.LeftControl => "L Ctrl", Key.RightControl => "R Ctrl",
            Key.LeftAlt => "L Alt", Key.RightAlt => "R Alt", var k when k >= Key.Digit0 && k <= Key.Digit9 => ((int)k - (int)Key.Digit0).ToString(),
            var k => k.ToString(),
        },
        BindingKind.Button when (GamepadButton)Code is >= GamepadButton.DpadUp and <= GamepadButton.DpadRight =>
            "D-pad " + ((GamepadButton)Code).ToString()[4..].ToLowerInvariant(),
        BindingKind.Button => "Pad " + (GamepadButton)Code switch
        {
            GamepadButton.South => "A", GamepadButton.East => "B", GamepadButton.West => "X", GamepadButton.North => "Y",
            GamepadButton.LeftShoulder => "LB", GamepadButton.RightShoulder => "RB",
            GamepadButton.LeftStick => "L3", GamepadButton.RightStick => "R3", var b => b.ToString(),
        },
        _ => "Pad " + (GamepadAxis)Code switch
        {
            GamepadAxis.LeftTrigger => "LT", GamepadAxis.RightTrigger => "RT",
            GamepadAxis.LeftX => Kind == BindingKind.AxisPositive ? "stick right" : "stick left",
            GamepadAxis.LeftY => Kind == BindingKind.AxisPositive ? "stick down" : "stick up",
            GamepadAxis.RightX => Kind == BindingKind.AxisPositive ? "right stick right" : "right stick left",
            _ => Kind == BindingKind.AxisPositive ? "right stick down" : "right stick up",
        },
    };

    public static bool TryParse(string text, [NotNullWhen(true)] out InputBinding? binding)
    {
        binding = null;
        text = text.Trim();
        int colon = text.IndexOf(':');
        // Refuses both a missing colon (-1) and an empty kind (0).
        if (colon <= 0) return false;
        string kind = text[..colon], name = text[(colon + 1)..];
        switch (kind)
        {
            // Enum.TryParse also accepts numeric text, hence the IsDefined and IsNumber checks.
            // Names are case-sensitive: "key:W" is read, "key:w" is not.
            case "key" when Enum.TryParse<Key>(name, out var k) && Enum.IsDefined(k) && k != Key.None && !IsNumber(name):
                binding = Of(k);
                return true;
            case "pad" when Enum.TryParse<GamepadButton>(name, out var b) && Enum.IsDefined(b) && !IsNumber(name):
                binding = Of(b);
                return true;
            // The last character gives the direction and the rest the axis: "LeftX-" splits into
            // LeftX and false, which becomes AxisNegative. A lone "+" is too short and is refused.
            case "axis" when name.Length > 1 && (name[^1] == '+' || name[^1] == '-') &&
                             Enum.TryParse<GamepadAxis>(name[..^1], out var a) && Enum.IsDefined(a) && !IsNumber(name[..^1]):
                binding = Of(a, name[^1] == '+');
                return true;
        }
        // Reached for an unknown kind or a failed guard; ControlBindings.ReadEntry then drops the
        // action's whole stored entry, not just this word.
        return false;
    }

    /// <summary>
    /// Looks at the first character only, which is enough to let "Digit1" through while refusing
    /// "1" and "-1".
    /// </summary>
    private static bool IsNumber(string s) => s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-');
}
