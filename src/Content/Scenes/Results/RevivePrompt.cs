/*
 * Sets the revive headline once per enabling, from the health and time-over state at that moment.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>The revive offer's headline: what ended the level.</summary>
public sealed class RevivePrompt : Component
{
    public UiText? Title;

    /// <summary>
    /// Health is checked first, so zero health with time also over reads "WRECKED!".
    /// </summary>
    protected override void OnEnabled()
    {
        if (Title == null) return;
        Title.Text = HudMenuManager.instance is { currentHealth: <= 0f } ? "WRECKED!"
            : MConstants.isTimeOver ? "OUT OF TIME!"
            : "LEVEL LOST";
    }
}
