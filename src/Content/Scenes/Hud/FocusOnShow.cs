using StuntDrive.Engine;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>A panel that gives its first button the keyboard and gamepad focus whenever it is shown.</summary>
public sealed class FocusOnShow : Component
{
    public UiSelectable? First;

    private int checks;

    // A panel shown by a click is not laid out yet, and the UI drops a focus it cannot reach: for two frames the
    // button takes the focus again when nothing else has it.
    protected override void OnEnabled()
    {
        checks = 2;
        TryFocus();
    }

    protected override void OnFrame()
    {
        if (checks <= 0) return;
        checks--;
        if (UiSystem.Of(Runtime).Focused == null) TryFocus();
    }

    private void TryFocus()
    {
        if (First is { IsActiveAndEnabled: true }) UiSystem.Of(Runtime).SetFocus(First);
    }
}
