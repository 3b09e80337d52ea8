using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>
/// A picture of what a camera sees, drawn in the element's rectangle: the window renders <see cref="Camera"/>
/// into a texture of the rectangle's size and shows it there (a car on a plinth inside a panel). The camera should
/// be one that <see cref="Rendering.Camera.RendersToView"/>, so it does not take over the window.
/// </summary>
public sealed class UiCameraView : UiElement
{
    public Camera? Camera { get; set; }

    /// <summary>Multiplies the picture (white: as rendered).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether there is something to draw: a camera that is active and enabled.</summary>
    public bool HasPicture => Camera is { IsActiveAndEnabled: true };
}
