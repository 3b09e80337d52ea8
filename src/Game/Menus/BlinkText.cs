using StuntDrive.Engine.UI;

namespace StuntDrive.Game.Menus;

/// <summary>A blinking UI text ("tap to continue").</summary>
public sealed class BlinkText : BlinkingElement<UiText>
{
}
