using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>A push button with an optional caption; <see cref="OnClick"/> runs on a click or a confirm press.</summary>
public sealed class UiButton : UiSelectable
{
    private string text = string.Empty;

    public UiEvent OnClick { get; } = new();

    public string Text { get => text; set => text = value ?? string.Empty; }
    public float FontSize { get; set; } = 30f;
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Runs the click handlers as a click would (for bindings and tests); does nothing when not interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke(Runtime);
    }

    protected internal override void OnSubmit() => OnClick.Invoke(Runtime);
}
