using StuntDrive.Engine;
using StuntDrive.Engine.UI;

namespace StuntDrive.Game.Menus;

/// <summary>Kept for the layouts that carry it; it does nothing.</summary>
public class PlayButtonClickScript : Component
{
    /// <summary>Not read.</summary>
    public UiButton? _button;
}
