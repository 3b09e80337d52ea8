using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Menus;

/// <summary>A short message that shows for a moment and goes (the leaderboard that is not there yet).</summary>
public sealed class Toast : Component
{
    public UiText? Label;
    public float Seconds = 2.2f;

    private float left;

    public void Show(string text)
    {
        if (Label == null) return;
        Label.Text = text;
        Label.SceneObject.SetActive(true);
        left = Seconds;
    }

    protected override void OnFrame()
    {
        if (left <= 0f) return;
        left -= Runtime.Clock.RealDelta;
        if (left <= 0f) Label?.SceneObject.SetActive(false);
    }
}

/// <summary>
/// The garage's own keys: A / D (and the gamepad's shoulder buttons) browse the cars, as the arrows beside the car
/// do; the arrow keys stay for moving between the buttons. Not while a popup or the customisation panel is open.
/// </summary>
public sealed class GarageKeys : Component
{
    public VehicleMenuManagerOffRoad? Garage;
    public SceneObject? Customise;

    protected override void OnFrame()
    {
        if (Garage == null || MainMenuManager.Instance is { isSubMenuVisible: true } || Customise is { ActiveInHierarchy: true }) return;
        var input = Runtime.Input;
        if (input.GetKeyPressed(Key.A) || input.GetGamepadButtonPressed(GamepadButton.LeftShoulder)) Garage.loadPreviousCar();
        else if (input.GetKeyPressed(Key.D) || input.GetGamepadButtonPressed(GamepadButton.RightShoulder)) Garage.loadNextCar();
    }
}

/// <summary>The level selection's title: the mode being played.</summary>
public sealed class ModeTitle : Component
{
    public UiText? Label;

    protected override void OnEnabled()
    {
        if (Label != null) Label.Text = ModeName(MConstants.CurrentGameMode);
    }

    public static string ModeName(MConstants.GAME_MODES mode) => mode switch
    {
        MConstants.GAME_MODES.FREE => "FREE RIDE",
        MConstants.GAME_MODES.LEVEL => "LEVELS",
        MConstants.GAME_MODES.STUNTMODE => "ENDLESS STUNTS",
        MConstants.GAME_MODES.MULTIPLAYER => "RACE",
        MConstants.GAME_MODES.CHALLENGE_MODE => "CHALLENGE",
        MConstants.GAME_MODES.MEGARAMP => "MEGA RAMP",
        _ => "LEVELS",
    };
}

/// <summary>
/// Behind the main screen: the selected car stands on the turntable, and the camera keeps its place beside it
/// (right of the menu's column), so the menu opens on the player's own car.
/// </summary>
public sealed class ShowroomCar : Component
{
    public SceneObject[] Models = Array.Empty<SceneObject>();
    public GarageOrbitCamera? Orbit;

    protected override void OnEnabled()
    {
        int selected = PlayerDataController.Instance?.playerData?.CurrentSelectedVehicle ?? 1;
        for (int i = 0; i < Models.Length; i++) Models[i].SetActive(i == selected - 1);
        if (Orbit != null) Orbit.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (Orbit != null) Orbit.Enabled = false;
    }
}

/// <summary>The rims the customisation panel sells, by colour and finish; the first two come with every car.</summary>
public static class WheelCatalogue
{
    public static Zdr_Wheels Create() => new()
    {
        wheels = new[]
        {
            new Zdr_Wheels.WheelEntry { name = "STEEL", rimColor = new Color(200, 204, 212), unlocked = true, price = 0 },
            new Zdr_Wheels.WheelEntry { name = "BLACK", rimColor = new Color(38, 40, 46), unlocked = true, price = 0 },
            new Zdr_Wheels.WheelEntry { name = "GOLD", rimColor = new Color(235, 185, 50), price = 250 },
            new Zdr_Wheels.WheelEntry { name = "RED", rimColor = new Color(215, 45, 40), price = 150 },
            new Zdr_Wheels.WheelEntry { name = "CYAN", rimColor = new Color(40, 200, 230), price = 150 },
            new Zdr_Wheels.WheelEntry { name = "LIME", rimColor = new Color(150, 230, 40), price = 200 },
        },
    };
}

/// <summary>The garage's "car 3 / 8" under the car.</summary>
public sealed class CarCounter : Component
{
    public UiText? Label;
    public int Count;
    private int shown = -1;

    protected override void OnFrame()
    {
        int selected = PlayerDataController.Instance?.playerData?.CurrentSelectedVehicle ?? 1;
        if (Label == null || selected == shown) return;
        shown = selected;
        Label.Text = $"CAR {selected} / {Count}";
    }
}

/// <summary>The customisation panel opens on its paint page, for the car now selected.</summary>
public sealed class CustomiseOnShow : Component
{
    public Zdr_ModHandler? Handler;
    public UiButton? FirstTab;
    public SceneObject? Page;

    protected override void OnEnabled()
    {
        if (Handler == null) return;
        Handler.RefreshControl();
        if (Page != null) Handler.ChooseClass(Page);
        if (FirstTab != null) Handler.CheckButtonColors(FirstTab);
    }
}

/// <summary>
/// A level button of a level the game has no track for yet (the modes have 25 levels, the tracks come level by
/// level): it reads "coming soon" and cannot be pressed, whatever the record unlocked.
/// </summary>
public sealed class LevelAvailability : Component
{
    public LevelCatalog? Catalog;
    public int Level;
    public UiButton? Button;
    public SceneObject? Cover;

    /// <summary>The level's number: above the stars in level mode, in the middle where there are no stars.</summary>
    public UiText? Number;

    protected override void OnEnabled()
    {
        if (Number != null) Number.Position = new System.Numerics.Vector2(0, MConstants.CurrentGameMode == MConstants.GAME_MODES.LEVEL ? -10 : 0);
        bool has = Catalog == null || Catalog.Has(MConstants.CurrentGameMode, Level);
        Cover?.SetActive(!has);
        if (Button != null) Button.Interactable = has;
    }
}

/// <summary>The level selection gives the focus to the level last chosen, so Enter plays it at once.</summary>
public sealed class FocusCurrentLevel : Component
{
    public LevelSelectionMenuManager? Levels;
    public UiButton? Fallback;

    private bool pending;

    // The buttons wake after the screen: the focus is given on the screen's first frame.
    protected override void OnEnabled() => pending = true;

    protected override void OnFrame()
    {
        if (!pending) return;
        pending = false;
        UiButton? target = null;
        if (Levels != null)
        {
            int current = MConstants.CurrentLevelNumber;
            foreach (var level in Levels.levelsList)
                if (level.levelID == current) target = level.GetComponent<UiButton>();
        }
        if (target is not { IsActiveAndEnabled: true, Interactable: true }) target = Fallback;
        if (target != null) UiSystem.Of(Runtime).SetFocus(target);
    }
}

/// <summary>A settings toggle reads "ON" or "OFF", also after the popup set it from the record.</summary>
public sealed class ToggleCaption : Component
{
    public UiToggle? Toggle;

    protected override void OnFrame()
    {
        if (Toggle == null) return;
        string want = Toggle.IsOn ? "ON" : "OFF";
        if (Toggle.Text != want) Toggle.Text = want;
    }
}

/// <summary>The splash screen's bar: it follows the menu scene being built once the splash asked for it.</summary>
public sealed class SplashProgress : Component
{
    public UiImage? Fill;
    public UiText? Caption;

    private float waited;

    // The splash's own three seconds fill the first fifth; the menu scene being built the rest.
    protected override void OnFrame()
    {
        if (Fill == null) return;
        waited += Runtime.Clock.FrameDelta;
        if (Runtime.Scenes.CurrentBackgroundLoad is { } load)
        {
            Fill.FillAmount = 0.2f + 0.8f * load.Progress;
            if (Caption != null) Caption.Text = "LOADING";
        }
        else Fill.FillAmount = 0.2f * Math.Clamp(waited / Splash.Delay, 0f, 1f);
    }
}

/// <summary>Shows <see cref="Target"/> only while the selected car is unlocked (and closes the panel of a locked one).</summary>
public sealed class ShowForOwnedCar : Component
{
    public SceneObject? Target;
    public SceneObject? Panel;

    protected override void OnFrame()
    {
        var record = PlayerDataController.Instance?.playerData;
        int i = (record?.CurrentSelectedVehicle ?? 0) - 1;
        bool owned = record?.CarsList is { } cars && i >= 0 && i < cars.Count && !cars[i].isLocked;
        if (Target != null && Target.ActiveSelf != owned) Target.SetActive(owned);
        if (!owned && Panel is { ActiveSelf: true }) Panel.SetActive(false);
    }
}

/// <summary>
/// The menu's music: the day track, looped on the music bus. It is written on a worker the first time (it takes a
/// moment), so the menu opens at once and the music comes in when ready; headless runs write it at once, so they
/// stay the same from run to run.
/// </summary>
public sealed class MenuMusic : Component
{
    public const int Track = 1;

    public Engine.Audio.AudioSource? Source;

    private static Task<Engine.Audio.AudioClip>? composing;

    protected override void OnEnabled()
    {
        if (Runtime.Options.Headless) composing ??= Task.FromResult(Engine.Audio.Library.GameSounds.LevelMusic(Track));
        else composing ??= Task.Run(() => Engine.Audio.Library.GameSounds.LevelMusic(Track));
    }

    protected override void OnFrame()
    {
        if (Source == null || Source.Clip != null || composing is not { IsCompleted: true } task) return;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Warning($"The menu music could not be written: {task.Exception?.GetBaseException().Message}");
            Source = null;
            return;
        }
        Source.Clip = task.Result;
        Source.Play();
    }
}
