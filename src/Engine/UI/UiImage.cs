using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// A sprite (or a plain colour without one) tinted by <see cref="Color"/>. With a fill method, only
/// <see cref="FillAmount"/> of it is drawn (health bars, gauges, loading bars).
/// </summary>
public sealed class UiImage : UiElement
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public FillMethod FillMethod { get; set; }

    /// <summary>Fills from the right (horizontal), the top (vertical) or counter-clockwise (radial) instead.</summary>
    public bool FillReversed { get; set; }

    /// <summary>0..1 of the image drawn; out-of-range and non-finite values are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>The part of the rectangle covered by a horizontal or vertical fill (the whole rectangle otherwise).</summary>
    public UiRect FilledRect(UiRect r)
    {
        float f = FillMethod == FillMethod.None ? 1f : FillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillReversed ? r with { X = r.Right - r.Width * f, Width = r.Width * f } : r with { Width = r.Width * f },
            FillMethod.Vertical => FillReversed ? r with { Height = r.Height * f } : r with { Y = r.Bottom - r.Height * f, Height = r.Height * f },
            _ => r,
        };
    }
}
