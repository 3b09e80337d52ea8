using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>An on/off switch with a caption; a click flips it and reports the new state.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool isOn;
    private string text = string.Empty;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged.Invoke(value, SceneObjectOrNull?.Runtime);
        }
    }

    /// <summary>Sets the state without running the handlers (menus restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public string Text { get => text; set => text = value ?? string.Empty; }
    public float FontSize { get; set; } = 26f;
    public Color TextColor { get; set; } = Color.White;
    public Color CheckColor { get; set; } = new(255, 150, 30, 255);

    protected internal override void OnSubmit() => IsOn = !IsOn;

    private SceneObject? SceneObjectOrNull => IsAttached ? SceneObject : null;
}
