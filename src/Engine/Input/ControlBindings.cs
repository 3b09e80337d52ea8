namespace StuntDrive.Engine.Input;

/// <summary>Why a binding was refused.</summary>
public sealed record BindingConflict(ControlAction Action, InputBinding Binding, ControlAction TakenBy)
{
    public string Message => $"{Binding.Label} already does \"{ControlActions.Label(TakenBy)}\"; unbind it there first.";
}

/// <summary>
/// Which keys, gamepad buttons and axes do what. Every action has a few bindings; within a group (driving, menus)
/// a binding does one action only, so a new binding that another action of its group already has is refused with
/// the conflict. Stored in the settings file, one key per action ("controls.Gas" = "key:W key:Up
/// axis:RightTrigger+"); a stored entry that cannot be read keeps that action's defaults. The defaults suit the
/// common pads (the positions of an Xbox layout: South is A).
/// </summary>
public sealed class ControlBindings
{
    public const string SettingPrefix = "controls.";
    public const int MaxPerAction = 4;

    private readonly Dictionary<ControlAction, List<InputBinding>> map = new();

    public ControlBindings() => ResetToDefaults();

    public IReadOnlyList<InputBinding> For(ControlAction action) => map[action];

    public static IReadOnlyList<InputBinding> Defaults(ControlAction action) => action switch
    {
        ControlAction.Gas => new[] { InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(GamepadAxis.RightTrigger, true) },
        ControlAction.Brake => new[] { InputBinding.Of(Key.S), InputBinding.Of(Key.Down), InputBinding.Of(GamepadAxis.LeftTrigger, true) },
        ControlAction.SteerLeft => new[] { InputBinding.Of(Key.A), InputBinding.Of(Key.Left), InputBinding.Of(GamepadAxis.LeftX, false) },
        ControlAction.SteerRight => new[] { InputBinding.Of(Key.D), InputBinding.Of(Key.Right), InputBinding.Of(GamepadAxis.LeftX, true) },
        ControlAction.Handbrake => new[] { InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.West), InputBinding.Of(GamepadButton.LeftShoulder) },
        ControlAction.Nitro => new[] { InputBinding.Of(Key.LeftShift), InputBinding.Of(Key.RightShift), InputBinding.Of(GamepadButton.South), InputBinding.Of(GamepadButton.RightShoulder) },
        ControlAction.Reset => new[] { InputBinding.Of(Key.R), InputBinding.Of(GamepadButton.North) },
        ControlAction.Pause => new[] { InputBinding.Of(Key.Escape), InputBinding.Of(Key.P), InputBinding.Of(GamepadButton.Start) },
        ControlAction.MenuUp => new[] { InputBinding.Of(Key.Up), InputBinding.Of(GamepadButton.DpadUp) },
        ControlAction.MenuDown => new[] { InputBinding.Of(Key.Down), InputBinding.Of(GamepadButton.DpadDown) },
        ControlAction.MenuLeft => new[] { InputBinding.Of(Key.Left), InputBinding.Of(GamepadButton.DpadLeft) },
        ControlAction.MenuRight => new[] { InputBinding.Of(Key.Right), InputBinding.Of(GamepadButton.DpadRight) },
        ControlAction.MenuConfirm => new[] { InputBinding.Of(Key.Enter), InputBinding.Of(GamepadButton.South) },
        ControlAction.MenuBack => new[] { InputBinding.Of(Key.Escape), InputBinding.Of(GamepadButton.East) },
        _ => Array.Empty<InputBinding>(),
    };

    public void ResetToDefaults()
    {
        foreach (var a in ControlActions.All) map[a] = new List<InputBinding>(Defaults(a));
    }

    public void ResetToDefaults(ControlAction action) => map[action] = new List<InputBinding>(Defaults(action));

    /// <summary>The action of <paramref name="group"/> that has <paramref name="binding"/>, if any.</summary>
    public ControlAction? ActionWith(InputBinding binding, ControlGroup group)
    {
        foreach (var (a, list) in map)
            if (ControlActions.GroupOf(a) == group && list.Contains(binding)) return a;
        return null;
    }

    /// <summary>
    /// Adds <paramref name="binding"/> to <paramref name="action"/> (in place of its binding number
    /// <paramref name="slot"/> when given). Refused, with the conflict, when another action of the group has it;
    /// binding what the action already has changes nothing.
    /// </summary>
    public BindingConflict? TryBind(ControlAction action, InputBinding binding, int? slot = null)
    {
        var taken = ActionWith(binding, ControlActions.GroupOf(action));
        if (taken is { } other && other != action) return new BindingConflict(action, binding, other);
        var list = map[action];
        if (taken == action) return null;
        if (slot is int s && s >= 0 && s < list.Count) list[s] = binding;
        else if (list.Count < MaxPerAction) list.Add(binding);
        else list[^1] = binding;
        return null;
    }

    public bool Unbind(ControlAction action, InputBinding binding) => map[action].Remove(binding);

    // ---- Reading the devices ----

    /// <summary>0..1: the strongest of the action's bindings.</summary>
    public float Value(ControlAction action, InputState input)
    {
        float v = 0f;
        foreach (var b in map[action]) v = MathF.Max(v, b.Value(input));
        return v;
    }

    /// <summary>0..1 from the keys and buttons only (1 or 0), or from the axes only.</summary>
    public float Value(ControlAction action, InputState input, bool axes)
    {
        float v = 0f;
        foreach (var b in map[action]) if (b.IsAxis == axes) v = MathF.Max(v, b.Value(input));
        return v;
    }

    /// <summary>Held: a key or button down, or an axis pushed past half-way.</summary>
    public bool Held(ControlAction action, InputState input) => Value(action, input) >= 0.5f;

    public bool Pressed(ControlAction action, InputState input)
    {
        foreach (var b in map[action]) if (b.Pressed(input)) return true;
        return false;
    }

    public bool Released(ControlAction action, InputState input)
    {
        foreach (var b in map[action]) if (b.Released(input)) return true;
        return false;
    }

    // ---- The settings file ----

    public static string SettingKey(ControlAction action) => SettingPrefix + action;

    public static string Format(IEnumerable<InputBinding> bindings) => string.Join(' ', bindings);

    /// <summary>Every action's bindings in one line ("Gas=key:W key:Up;Brake=..."), as a recorded run keeps them.</summary>
    public string Serialize() => string.Join(';', ControlActions.All.Select(a => a + "=" + Format(map[a])));

    /// <summary>Reads what <see cref="Serialize"/> wrote; actions it does not name keep their defaults.</summary>
    public static ControlBindings Deserialize(string text)
    {
        var b = new ControlBindings();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && Enum.TryParse<ControlAction>(part[..eq], out var a) && Enum.IsDefined(a)) b.ReadEntry(a, part[(eq + 1)..], null);
        }
        return b;
    }

    /// <summary>The bindings stored in <paramref name="settings"/>; defaults for actions without a usable entry.</summary>
    public static ControlBindings Load(Services.KeyValueStore settings, EngineLog? log = null)
    {
        var b = new ControlBindings();
        foreach (var a in ControlActions.All)
            if (settings.HasKey(SettingKey(a))) b.ReadEntry(a, settings.GetString(SettingKey(a)), log);
        // A file edited by hand may give two actions of a group the same key: the later action loses it.
        foreach (var a in ControlActions.All)
        {
            var list = b.map[a];
            for (int i = list.Count - 1; i >= 0; i--)
                if (b.ActionWith(list[i], ControlActions.GroupOf(a)) is { } first && first != a)
                {
                    log?.Write(LogLevel.Warning, $"Control setting '{SettingKey(a)}': {list[i]} is already bound to {first}; dropped.");
                    list.RemoveAt(i);
                }
        }
        return b;
    }

    private void ReadEntry(ControlAction a, string text, EngineLog? log)
    {
        var list = new List<InputBinding>();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (InputBinding.TryParse(word, out var binding)) { if (!list.Contains(binding.Value) && list.Count < MaxPerAction) list.Add(binding.Value); }
            else
            {
                log?.Write(LogLevel.Warning, $"Control setting '{SettingKey(a)}' has '{word}', which is no key, button or axis; the action keeps its defaults.");
                return;
            }
        }
        map[a] = list;
    }

    public void Save(Services.KeyValueStore settings)
    {
        foreach (var a in ControlActions.All) settings.SetString(SettingKey(a), Format(map[a]));
    }

    // ---- The running game's bindings ----

    private sealed class Slot { public ControlBindings? Value; }

    /// <summary>The running game's bindings, read from its settings file on first use.</summary>
    public static ControlBindings Current
    {
        get
        {
            var slot = PerRuntime<Slot>.Current;
            if (slot.Value != null) return slot.Value;
            var runtime = Runtime.CurrentOrNull;
            return slot.Value = runtime is { IsDisposed: false } r ? Load(r.Services.Settings, r.Log) : new ControlBindings();
        }
        set => PerRuntime<Slot>.Current.Value = value;
    }
}
