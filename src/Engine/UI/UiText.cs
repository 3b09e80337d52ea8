using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>A text label; its font size is in reference pixels and scales with the window.</summary>
public sealed class UiText : UiElement
{
    private string text = string.Empty;

    public string Text { get => text; set => text = value ?? string.Empty; }
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;
    public bool Bold { get; set; }

    /// <summary>Breaks the text into lines at spaces so it fits the rectangle's width (popup messages).</summary>
    public bool Wrap { get; set; }

    /// <summary>A dark copy drawn one pixel down-right keeps light text readable over the 3D scene.</summary>
    public bool Shadow { get; set; } = true;
}
