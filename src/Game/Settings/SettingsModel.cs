/*
 * Builds the table that ties player-facing labels and explanations to the properties of
 * GameSettings. A row stores no value: its read delegate fetches the current one whenever
 * SettingRow.Value is asked, and its write delegate runs when SettingRow.Set gets a value that
 * differs. The setters behind the delegates store and apply the change themselves, so a screen
 * needs no separate save step.
 */
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Settings;

/// <summary>
/// The rows of the comfort and readability settings, in the order a settings screen lists them. The rows read
/// and write <see cref="GameSettings"/>, so every screen that shows them (the menus' settings, the pause panel)
/// shows the same values.
/// </summary>
public static class SettingsModel
{
    /// <summary>
    /// Names the row, not an entry of the settings store: the assist is kept in the player's
    /// progress record, with a static in MConstants as the fallback when there is no record.
    /// </summary>
    public const string DrivingAssistKey = "DrivingAssist";

    /// <summary>
    /// Indexed by the numeric value of PressMode, which the nitro and handbrake rows cast to and
    /// from int, so the order here must follow that enum.
    /// </summary>
    private static readonly string[] HoldToggle = { "HOLD", "TOGGLE" };

    /// <summary>
    /// Every call makes new rows, so a Changed handler hears only changes made through the row
    /// instance it was added to. On/off rows map 1 to true and 0 to false. The UI scale runs from
    /// 100 to 200 by 10: at 200, Activate computes 210, exceeds the maximum and wraps to 100, while
    /// Step to the right stays at 200.
    /// </summary>
    public static IReadOnlyList<SettingRow> Rows() => new[]
    {
        new SettingRow(GameSettings.UiScaleKey, "UI SCALE", SettingKind.Percent,
            "Size of the HUD, panels and menus. Where the window is small, each part grows as far as it has room.",
            () => GameSettings.UiScalePercent, v => GameSettings.UiScalePercent = v,
            min: GameSettings.MinUiScale, max: GameSettings.MaxUiScale, step: GameSettings.UiScaleStep),
        new SettingRow(GameSettings.CameraShakeKey, "CAMERA SHAKE", SettingKind.OnOff,
            "The camera shakes for a moment after a hard landing. Switch it off if motion makes you uneasy.",
            () => GameSettings.CameraShake ? 1 : 0, v => GameSettings.CameraShake = v == 1),
        new SettingRow(GameSettings.SpeedFieldOfViewKey, "SPEED VIEW", SettingKind.OnOff,
            "The view widens as the car speeds up. Off: the same steady view at every speed.",
            () => GameSettings.SpeedFieldOfView ? 1 : 0, v => GameSettings.SpeedFieldOfView = v == 1),
        new SettingRow(GameSettings.StuntCameraCutsKey, "STUNT CAMERAS", SettingKind.OnOff,
            "Ramps and big stunts cut to a slow-motion camera beside the track. Off: the view stays behind the car and the game never slows.",
            () => GameSettings.StuntCameraCuts ? 1 : 0, v => GameSettings.StuntCameraCuts = v == 1),
        new SettingRow(GameSettings.NitroToggleKey, "NITRO", SettingKind.Choice,
            "HOLD: nitro burns while Shift (gamepad A or RB) is held. TOGGLE: press once to start it, again to stop; it stops by itself when the tank is empty.",
            () => (int)GameSettings.NitroMode, v => GameSettings.NitroMode = (PressMode)v, HoldToggle),
        new SettingRow(GameSettings.HandbrakeToggleKey, "HANDBRAKE", SettingKind.Choice,
            "HOLD: the handbrake grips while Space (gamepad X or LB) is held. TOGGLE: press once to pull it, again to let it go.",
            () => (int)GameSettings.HandbrakeMode, v => GameSettings.HandbrakeMode = (PressMode)v, HoldToggle),
        new SettingRow(DrivingAssistKey, "DRIVING ASSIST", SettingKind.OnOff,
            "In the air the car turns level with the track below it and is eased down onto it, and it holds straight for a moment after a long jump; braking on the ground slows it harder. Off: the car flies and lands as it was launched.",
            () => GameSettings.DrivingAssist ? 1 : 0, v => GameSettings.DrivingAssist = v == 1),
    };
}
