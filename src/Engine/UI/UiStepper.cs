using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>
/// A settings row: a caption on the left, its value on the right between arrows. Left/right while it has the focus
/// step the value (<see cref="OnStep"/>), confirm or a click runs <see cref="OnClick"/>. The row shows whatever <see cref="ValueText"/> its owner writes.
/// </summary>
public sealed class UiStepper : UiSelectable
{
    private string text = string.Empty, valueText = string.Empty;

    /// <summary>-1 left, +1 right.</summary>
    public UiEvent<int> OnStep { get; } = new();

    public UiEvent OnClick { get; } = new();

    public string Text { get => text; set => text = value ?? string.Empty; }
    public string ValueText { get => valueText; set => valueText = value ?? string.Empty; }
    public float FontSize { get; set; } = 26f;
    public Color TextColor { get; set; } = Color.White;
    public Color ValueColor { get; set; } = new(255, 190, 90, 255);

    /// <summary>Share of the width the value and its arrows take, at the right.</summary>
    public float ValueShare { get; set; } = 0.36f;

    protected internal override bool OnAdjust(int direction)
    {
        OnStep.Invoke(direction, Runtime);
        return true;
    }

    protected internal override void OnSubmit() => OnClick.Invoke(Runtime);

    /// <summary>Runs the click handlers as confirm would (bindings and tests).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnSubmit();
    }

    /// <summary>Steps as left/right would (bindings and tests).</summary>
    public void Step(int direction)
    {
        if (Interactable && IsActiveAndEnabled && direction != 0) OnAdjust(Math.Sign(direction));
    }
}
