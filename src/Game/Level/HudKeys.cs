using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// The level's keys and gamepad buttons, as bound (by default: Escape, P or Start pause and resume; Enter or A
/// dismiss the mission panel; R or Y put the car back on the last reset point).
/// </summary>
public class HudKeys : Component
{
    /// <summary>The pause panel (its object inactive while playing).</summary>
    public PauseMenuManager? pausePanel;

    public ReadyToGO? readyToGo;

    /// <summary>A panel opened over the pause panel (the settings) takes the back keys first: true when it did.</summary>
    public Func<bool>? takesBack;

    protected override void OnFrame()
    {
        if (BackTaken()) return;
        var input = Runtime.Input;
        var bind = ControlBindings.Current;
        bool paused = pausePanel is { IsPaused: true };
        if (bind.Pressed(ControlAction.Pause, input))
        {
            if (paused) pausePanel!.Resume();
            else if (pausePanel != null && !MConstants.isGameOver) pausePanel.SceneObject.SetActive(true);
            return;
        }
        if (paused) return;
        if (readyToGo is { IsWaitingForMission: true } &&
            bind.Pressed(ControlAction.MenuConfirm, input))
        {
            readyToGo.StartGame();
            return;
        }
        if (bind.Pressed(ControlAction.Reset, input)) HudMenuManager.instance?.RequestReset();
    }

    // Escape, P, Start or the gamepad's B while a panel is open over the pause panel: back to the pause panel.
    private bool BackTaken()
    {
        if (takesBack == null || pausePanel is not { IsPaused: true }) return false;
        var input = Runtime.Input;
        bool back = input.GetKeyPressed(Key.Escape) || input.GetKeyPressed(Key.P) ||
            input.GetGamepadButtonPressed(GamepadButton.Start) || input.GetGamepadButtonPressed(GamepadButton.East);
        return back && takesBack();
    }
}
