using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>A filled rectangle (screens, popups, backdrops), optionally with a border and rounded corners.</summary>
public sealed class UiPanel : UiElement
{
    public Color Color { get; set; } = new(20, 24, 32, 200);
    public Color BorderColor { get; set; } = Color.Clear;
    /// <summary>Border width in reference pixels.</summary>
    public float BorderWidth { get; set; }
    /// <summary>0 square corners .. 1 fully round ends.</summary>
    public float Roundness { get; set; }

    public override bool RaycastTarget { get; set; } = true;
}
