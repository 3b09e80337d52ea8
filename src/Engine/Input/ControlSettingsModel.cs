using StuntDrive.Engine.Services;

namespace StuntDrive.Engine.Input;

/// <summary>One row of the controls screen: an action and what it is bound to.</summary>
public sealed record ControlRow(ControlAction Action, string Label, ControlGroup Group, IReadOnlyList<InputBinding> Bindings)
{
    public string BindingsText => Bindings.Count == 0 ? "(not bound)" : string.Join(",  ", Bindings.Select(b => b.Label));
}

public enum CaptureOutcome { Waiting, Bound, Refused, Cancelled }

/// <summary>
/// What a controls screen shows and does, without the screen: the rows of every action with its bindings; "bind"
/// waits for the next key, gamepad button or axis pushed past <see cref="AxisThreshold"/> and binds it (Escape
/// while waiting cancels), refusing one that another action of the group has, with the reason in
/// <see cref="Message"/>; a binding can be removed, an action or everything reset to the defaults. Every change is
/// stored in the settings file at once.
/// </summary>
public sealed class ControlSettingsModel
{
    public const float AxisThreshold = 0.6f;

    private static readonly InputBinding NoBinding = InputBinding.Of(Key.None);
    private readonly KeyValueStore? settings;
    private bool armed;

    public ControlSettingsModel(ControlBindings bindings, KeyValueStore? settings)
    {
        Bindings = bindings;
        this.settings = settings;
    }

    /// <summary>The running game's bindings and settings file.</summary>
    public static ControlSettingsModel ForRuntime(Runtime runtime) => new(ControlBindings.Current, runtime.Services.Settings);

    public ControlBindings Bindings { get; }

    public IReadOnlyList<ControlRow> Rows =>
        ControlActions.All.Select(a => new ControlRow(a, ControlActions.Label(a), ControlActions.GroupOf(a), Bindings.For(a).ToArray())).ToArray();

    /// <summary>The action waiting for its new binding, if any.</summary>
    public ControlAction? Capturing { get; private set; }
    public int? CaptureSlot { get; private set; }

    /// <summary>What the screen should say: the wait, the conflict, or what was bound.</summary>
    public string Message { get; private set; } = "";

    public bool LastWasConflict { get; private set; }

    public void BeginCapture(ControlAction action, int? slot = null)
    {
        Capturing = action;
        CaptureSlot = slot;
        armed = false;
        LastWasConflict = false;
        Message = $"Press a key or a gamepad button for \"{ControlActions.Label(action)}\" (Escape cancels).";
    }

    public void CancelCapture()
    {
        Capturing = null;
        Message = "";
    }

    /// <summary>Call each frame while <see cref="Capturing"/>; takes what went down this frame.</summary>
    public CaptureOutcome Poll(InputState input)
    {
        if (Capturing is not { } action) return CaptureOutcome.Cancelled;
        var found = FirstPressed(input);
        // The press (or click) that started the wait must be let go first; an axis still pushed counts once released.
        if (!armed)
        {
            if (found == null) armed = true;
            return CaptureOutcome.Waiting;
        }
        if (found is not { } binding || binding == NoBinding) return CaptureOutcome.Waiting;
        if (binding == InputBinding.Of(Key.Escape))
        {
            CancelCapture();
            return CaptureOutcome.Cancelled;
        }
        var conflict = Bindings.TryBind(action, binding, CaptureSlot);
        Capturing = null;
        if (conflict != null)
        {
            LastWasConflict = true;
            Message = conflict.Message;
            return CaptureOutcome.Refused;
        }
        LastWasConflict = false;
        Message = $"\"{ControlActions.Label(action)}\": {binding.Label}.";
        Store();
        return CaptureOutcome.Bound;
    }

    public void Remove(ControlAction action, InputBinding binding)
    {
        if (Bindings.Unbind(action, binding)) Store();
    }

    public void ResetToDefaults(ControlAction? action = null)
    {
        if (action is { } a) Bindings.ResetToDefaults(a);
        else Bindings.ResetToDefaults();
        Message = action is { } one ? $"\"{ControlActions.Label(one)}\" is back to its defaults." : "Every control is back to its default.";
        Store();
    }

    private void Store()
    {
        if (settings != null) Bindings.Save(settings);
    }

    /// <summary>A key or button that is down, or an axis pushed past the threshold (the first found), or null.</summary>
    private static InputBinding? FirstPressed(InputState input)
    {
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && input.GetKey(k)) return InputBinding.Of(k);
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (input.GetGamepadButton(b)) return InputBinding.Of(b);
        foreach (var a in Enum.GetValues<GamepadAxis>())
        {
            float v = input.GetGamepadAxis(a);
            if (v >= AxisThreshold) return InputBinding.Of(a, true);
            if (v <= -AxisThreshold) return InputBinding.Of(a, false);
        }
        if (input.GetPointer()) return NoBinding; // a click is not a binding, but holds the wait
        return null;
    }
}
