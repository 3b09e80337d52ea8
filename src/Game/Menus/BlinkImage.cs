using StuntDrive.Engine.UI;

namespace StuntDrive.Game.Menus;

/// <summary>A blinking UI image (a button that asks to be pressed).</summary>
public sealed class BlinkImage : BlinkingElement<UiImage>
{
}
