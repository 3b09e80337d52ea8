using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>
/// A settings row: a caption on the left, its value on the right between arrows. Left/right while it has the focus
/// step the value (<see cref="OnStep"/>), as does a click on an arrow; confirm or a click elsewhere runs
/// <see cref="OnClick"/>. The row shows whatever <see cref="ValueText"/> its owner writes.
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

    /// <summary>Room at the row's ends, in reference pixels (the renderer keeps the caption and arrows inside it).</summary>
    public const float Padding = 16f;

    // Where the pointer went down on the row, for the click that follows (a confirm key press has none).
    private Vector2? pressedAt;

    /// <summary>The arrow a point is on: -1 the left one, +1 the right one, 0 neither (its outer fifths of the value's area).</summary>
    public int ArrowAt(Vector2 point)
    {
        var r = ScreenRect;
        float pad = Padding * LayoutScale, width = r.Width * Math.Clamp(ValueShare, 0.1f, 0.9f);
        float left = r.Right - pad - width, zone = width * 0.2f + pad;
        if (point.Y < r.Y || point.Y > r.Bottom) return 0;
        if (point.X >= left - pad && point.X <= left + zone) return -1;
        if (point.X >= r.Right - zone && point.X <= r.Right) return 1;
        return 0;
    }

    protected internal override void OnDrag(Vector2 pointer) => pressedAt ??= pointer;

    protected override void OnCreated() => PointerDown.AddListener(ForgetPress);

    // Every press starts afresh: a pointer press sets the place right after this, a key press leaves none.
    private void ForgetPress() => pressedAt = null;

    protected internal override bool OnAdjust(int direction)
    {
        OnStep.Invoke(direction, Runtime);
        return true;
    }

    protected internal override void OnSubmit()
    {
        int arrow = pressedAt is { } at ? ArrowAt(at) : 0;
        pressedAt = null;
        if (arrow != 0) OnStep.Invoke(arrow, Runtime);
        else OnClick.Invoke(Runtime);
    }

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
