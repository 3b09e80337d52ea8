namespace StuntDrive.Game.Settings;

/// <summary>
/// One row of the settings screen: its label, its kind, its current value (as a number and as the text to show)
/// and a sentence that says what it does. Changing it writes the setting at once. Left/right (keys, d-pad, stick)
/// map to <see cref="Step"/>, confirm (Enter, the gamepad's A) to <see cref="Activate"/>, so a screen needs no
/// pointer.
/// </summary>
public sealed class SettingRow
{
    private readonly Func<int> read;
    private readonly Action<int> write;

    public SettingRow(string key, string label, SettingKind kind, string explanation, Func<int> read, Action<int> write,
        IReadOnlyList<string>? choices = null, int min = 0, int max = 1, int step = 1)
    {
        Key = key;
        Label = label;
        Kind = kind;
        Explanation = explanation;
        this.read = read;
        this.write = write;
        Choices = kind switch
        {
            SettingKind.OnOff => OnOffChoices,
            SettingKind.Choice => choices is { Count: > 1 } ? choices : throw new ArgumentException("A choice row needs two choices or more.", nameof(choices)),
            _ => Array.Empty<string>(),
        };
        (Min, Max, StepSize) = kind switch
        {
            SettingKind.Percent => (min, max, Math.Max(1, step)),
            _ => (0, Choices.Count - 1, 1),
        };
    }

    private static readonly string[] OnOffChoices = { "OFF", "ON" };

    /// <summary>The stored setting's key (or another stable name for a row kept elsewhere).</summary>
    public string Key { get; }
    public string Label { get; }
    public SettingKind Kind { get; }
    public string Explanation { get; }

    /// <summary>Names of the values, lowest first (OFF/ON for an on/off row; empty for a percentage).</summary>
    public IReadOnlyList<string> Choices { get; }

    public int Min { get; }
    public int Max { get; }
    public int StepSize { get; }

    /// <summary>0/1 for on/off, the choice's index, or the percentage.</summary>
    public int Value => Math.Clamp(read(), Min, Max);

    public bool IsOn => Kind == SettingKind.OnOff && Value == 1;

    /// <summary>What the screen shows as the value: "ON", "TOGGLE", "150%".</summary>
    public string ValueText => Kind == SettingKind.Percent ? Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%" : Choices[Value];

    /// <summary>Left (-1) or right (+1): on/off flips, a choice or percentage moves one step, stopping at its ends.</summary>
    public void Step(int direction)
    {
        if (direction == 0) return;
        if (Kind == SettingKind.OnOff) { Set(1 - Value); return; }
        Set(Math.Clamp(Value + Math.Sign(direction) * StepSize, Min, Max));
    }

    /// <summary>Confirm: the next value, after the last the first again (a single button cycles through all).</summary>
    public void Activate()
    {
        int next = Value + StepSize;
        Set(next > Max ? Min : next);
    }

    public void Set(int value)
    {
        value = Math.Clamp(value, Min, Max);
        if (value != Value) write(value);
        Changed?.Invoke(this);
    }

    /// <summary>Raised after the row was set (a screen redraws it).</summary>
    public event Action<SettingRow>? Changed;
}
