using StuntDrive.Engine;
using StuntDrive.Engine.Input;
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
        if (Label != null) Label.Text = ModeName(MConstants.CurrentGameMode) + "  ·  CHOOSE A LEVEL";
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
