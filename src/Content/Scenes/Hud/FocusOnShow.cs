using StuntDrive.Engine;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>A panel that gives its first button the keyboard and gamepad focus whenever it is shown.</summary>
public sealed class FocusOnShow : Component
{
    public UiSelectable? First;

    protected override void OnEnabled()
    {
        if (First is { IsActiveAndEnabled: true }) UiSystem.Of(Runtime).SetFocus(First);
    }
}
