/*
 * Fills the mission panel's texts at two different moments. Enabling the component writes title
 * and body once, from the current game mode, level number and layout, so later changes to those
 * show only at the next enabling. The trial line is instead worked out every late frame, but
 * written only when its wording changes.
 */
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Results;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>The mission panel's words, written each time it is shown: which level, and what it asks of the player.</summary>
public sealed class MissionBrief : Component
{
    public UiText? Title, Body;

    /// <summary>Says so when the level is driven with a trial car, and for how many levels more.</summary>
    public UiText? Trial;

    /// <summary>
    /// Null until the first pass, so even an empty text differs from it and hides the line once.
    /// </summary>
    private string? trialShown;

    protected override void OnLateFrame()
    {
        if (Trial == null) return;
        string text = "";
        if (VehicleSpawner.instance is { DrivesTrialVehicle: true })
        {
            int car = TryVehicleController.SelectedVehicle;
            // Car numbers run from 1 to the shipped count; 0 or count + 1 gets the general wording
            // without a catalogue lookup.
            var name = car >= 1 && car <= VehicleCatalog.Shipped.Count ? VehicleCatalog.Shipped.Vehicle(car).Name.ToUpperInvariant() : "A NEW CAR";
            text = TryVehicleController.LevelsCount >= 1 ? $"Trial: the {name}, for this level and the next" : $"Trial: the {name}, for this level";
        }
        if (text == trialShown) return;
        trialShown = text;
        Trial.Text = text;
        Trial.SceneObject.SetActive(text.Length > 0);
    }

    protected override void OnEnabled()
    {
        var mode = MConstants.CurrentGameMode;
        var layout = LevelsManager.instance?.LevelSetLayout;
        if (Title != null) Title.Text = $"{LevelOutcome.ModeName(mode).ToUpperInvariant()} {MConstants.CurrentLevelNumber}";
        if (Body == null) return;
        // True only with a layout present, which is what makes layout! below valid. A survival
        // layout not marked as timed gets the gates wording.
        bool clock = mode == MConstants.GAME_MODES.LEVEL && layout is { isTimedMission: true };
        Body.Text = clock && layout!.isSurvivalMission
            ? $"Stay on the track until the clock runs out.\nSurvive {ClockText.For(layout.time)}."
            : clock
                ? $"Drive through every gate and reach the finish\nbefore the clock runs out.\nTime limit {ClockText.For(layout!.time)}."
                : "Drive through every gate and reach the finish.\nFive falls and you are out.";
    }
}
