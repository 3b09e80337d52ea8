using System.Collections;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Menus;

/// <summary>
/// The settings popup: the steering control (buttons, tilt, steering wheel), sound on or off, high or low graphics
/// quality (applied after a short notice), and the music and effects volumes (+). Each choice applies at once and
/// is saved.
/// </summary>
public class SettingMenuManger : Component
{
    /// <summary>Real seconds the quality notice stays before the change is applied.</summary>
    public const float QualityNoticeSeconds = 1f;

    public UiImage? Tilt;
    public UiImage? Steering;
    public UiImage? buttons;

    /// <summary>[0] unselected, [1] selected.</summary>
    public Sprite?[] TiltSprite = new Sprite?[2];
    public Sprite?[] SteeringSprite = new Sprite?[2];
    public Sprite?[] buttonsSprite = new Sprite?[2];

    public UiToggle? toggleSound;
    public UiToggle? toggleQuality;
    public SceneObject? qualityDialog;
    public SceneObject? highQualityWarning;

    /// <summary>The mixer's music and effects volumes (+).</summary>
    public UiSlider? musicSlider;
    public UiSlider? effectsSlider;

    protected override void OnEnabled()
    {
        if (PlayerDataController.Instance?.playerData is not { } record) return;
        ChangeController(record.SelectedControl);
        toggleSound?.SetIsOnWithoutNotify(record.isSoundOn);
        if (toggleQuality != null)
        {
            toggleQuality.SetIsOnWithoutNotify(record.isHighQuality);
            qualityDialog?.SetActive(false);
        }
        var mixer = AudioMixer.Of(Runtime);
        musicSlider?.SetValueWithoutNotify(mixer.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(mixer.EffectsVolume);
    }

    public void ChangeController(int index)
    {
        string? name = index switch { 0 => "Buttons", 1 => "Tilt", 2 => "Steering", _ => null };
        if (name != null)
        {
            SteeringInputSettings.Method = (SteeringMethod)index;
            if (PlayerDataController.Instance?.playerData is { } record) record.SelectedControl = index;
            Show(Tilt, TiltSprite, index == 1);
            Show(Steering, SteeringSprite, index == 2);
            Show(buttons, buttonsSprite, index == 0);
            MenuAnalytics.Report("ChangeController", "ControllerType", name);
        }
        PlayerDataController.Instance?.Save();
    }

    private static void Show(UiImage? icon, Sprite?[] sprites, bool selected)
    {
        if (icon == null || sprites.Length < 2) return;
        icon.Sprite = sprites[selected ? 1 : 0];
    }

    public void ToggleSound()
    {
        if (toggleSound == null) return;
        ListenerVolume.Apply(toggleSound.IsOn);
        if (PlayerDataController.Instance is { playerData: { } record } controller)
        {
            record.isSoundOn = toggleSound.IsOn;
            controller.Save();
        }
    }

    public void ToggleQuality()
    {
        qualityDialog?.SetActive(true);
        highQualityWarning?.SetActive(toggleQuality is { IsOn: true });
        StopAllRoutines();
        StartRoutine(WaitThenChangeQuality());
    }

    // Real time, checked once a frame: the notice stays its second even while the game's time stands still.
    private IEnumerator WaitThenChangeQuality()
    {
        double start = Runtime.Clock.RealNow;
        while (Runtime.Clock.RealNow - start < QualityNoticeSeconds) yield return null;
        changeQuality();
    }

    public void changeQuality()
    {
        bool high = toggleQuality is { IsOn: true };
        Runtime.Services.Graphics.SetLevel(high ? 4 : 2);
        qualityDialog?.SetActive(false);
        if (PlayerDataController.Instance is { playerData: { } record } controller)
        {
            record.isHighQuality = high;
            controller.Save();
        }
    }

    /// <summary>The music volume slider (+): a mixer setting, kept in the settings file.</summary>
    public void SetMusicVolume(float value) => AudioMixer.Of(Runtime).MusicVolume = value;

    /// <summary>The effects volume slider (+).</summary>
    public void SetEffectsVolume(float value) => AudioMixer.Of(Runtime).EffectsVolume = value;
}
