using StuntDrive.Engine;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;
using StuntDrive.Vehicles.Cameras;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Settings;

/// <summary>
/// The player's comfort and readability settings, kept in the stored settings file (settings.json in the data
/// folder): the UI scale, the camera's shake and speed-widened view, the stunt cameras, and whether nitro and
/// handbrake are held or switched. Reading asks the file of the running game; writing stores the value and
/// applies it at once. <see cref="Apply"/> hands them all to the camera, the driving input and the UI (each scene
/// does it when it starts, through <see cref="SettingsApplier"/>). The stunt cameras ask
/// <see cref="StuntCameraCuts"/> before they take the view.
/// </summary>
public static class GameSettings
{
    public const string UiScaleKey = "UiScale", CameraShakeKey = "CameraShake", SpeedFieldOfViewKey = "SpeedFieldOfView",
        StuntCameraCutsKey = "StuntCameraCuts", NitroToggleKey = "NitroToggle", HandbrakeToggleKey = "HandbrakeToggle";

    public const int MinUiScale = 100, MaxUiScale = 200, UiScaleStep = 10;

    private static KeyValueStore? Store => Runtime.CurrentOrNull?.Services.Settings;

    private static bool GetBool(string key, bool fallback) =>
        Store is { } s && s.HasKey(key) ? s.GetInt(key, fallback ? 1 : 0) != 0 : fallback;

    private static void SetBool(string key, bool value)
    {
        Store?.SetInt(key, value ? 1 : 0);
        Apply();
    }

    /// <summary>The UI scale in percent, 100..200 in steps of 10 (a stored value off the steps is rounded to one).</summary>
    public static int UiScalePercent
    {
        get => ClampScale(Store?.GetInt(UiScaleKey, MinUiScale) ?? MinUiScale);
        set
        {
            Store?.SetInt(UiScaleKey, ClampScale(value));
            Apply();
        }
    }

    public static int ClampScale(int percent) =>
        Math.Clamp((int)MathF.Round(percent / (float)UiScaleStep) * UiScaleStep, MinUiScale, MaxUiScale);

    /// <summary>The camera shakes briefly on hard landings.</summary>
    public static bool CameraShake { get => GetBool(CameraShakeKey, true); set => SetBool(CameraShakeKey, value); }

    /// <summary>The chase camera's view widens with speed.</summary>
    public static bool SpeedFieldOfView { get => GetBool(SpeedFieldOfViewKey, true); set => SetBool(SpeedFieldOfViewKey, value); }

    /// <summary>
    /// Ramps and stunt volumes may cut to their slow-motion cameras. Off, the stunt cameras leave the view with the
    /// chase camera and the game at its normal speed: whatever would switch the view or slow the game for a stunt
    /// asks this first.
    /// </summary>
    public static bool StuntCameraCuts { get => GetBool(StuntCameraCutsKey, true); set => SetBool(StuntCameraCutsKey, value); }

    public static PressMode NitroMode
    {
        get => GetBool(NitroToggleKey, false) ? PressMode.Toggle : PressMode.Hold;
        set => SetBool(NitroToggleKey, value == PressMode.Toggle);
    }

    public static PressMode HandbrakeMode
    {
        get => GetBool(HandbrakeToggleKey, false) ? PressMode.Toggle : PressMode.Hold;
        set => SetBool(HandbrakeToggleKey, value == PressMode.Toggle);
    }

    /// <summary>
    /// The driving assist is on (kept in the progress record with the rest of the player's driving choices, and
    /// read by the level's HUD when a level starts; a change takes effect in the next physics step).
    /// </summary>
    public static bool DrivingAssist
    {
        get => PlayerDataController.Instance?.playerData is { } record ? !record.isAutoAssistDisabled : !MConstants.isAutoAssistDisabled;
        set
        {
            MConstants.isAutoAssistDisabled = !value;
            if (PlayerDataController.Instance is { playerData: { } record } controller)
            {
                record.isAutoAssistDisabled = !value;
                controller.Save();
            }
            if (Level.HudMenuManager.instance?.autoAssist is { } toggle) toggle.SetIsOnWithoutNotify(value);
        }
    }

    /// <summary>Hands the stored settings to the running game's camera, driving input and UI.</summary>
    public static void Apply()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime == null) return;
        CameraComfort.Shake = CameraShake;
        CameraComfort.SpeedFieldOfView = SpeedFieldOfView;
        var nitro = NitroMode;
        if (SteeringInputSettings.NitroMode != nitro)
        {
            SteeringInputSettings.NitroMode = nitro;
            // A nitro switched on stays on no longer than the way it was switched on.
            DrivingButtons.Instance?.Release(DrivingButtons.NitroName);
            PlayerInputReader.ReleaseLatches();
        }
        var handbrake = HandbrakeMode;
        if (SteeringInputSettings.HandbrakeMode != handbrake)
        {
            SteeringInputSettings.HandbrakeMode = handbrake;
            PlayerInputReader.ReleaseLatches();
        }
        UiSystem.Of(runtime).UserScale = UiScalePercent / 100f;
    }
}
