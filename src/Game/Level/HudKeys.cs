using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// The level's keys and gamepad buttons: Escape, P or Start pause and resume; Enter or A dismiss the mission
/// panel; R puts the car back on the last reset point.
/// </summary>
public class HudKeys : Component
{
    /// <summary>The pause panel (its object inactive while playing).</summary>
    public PauseMenuManager? pausePanel;

    public ReadyToGO? readyToGo;

    /// <summary>A panel opened over the pause panel (the settings) takes the back key first: true when it did.</summary>
    public Func<bool>? takesBack;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        bool paused = pausePanel is { IsPaused: true };
        if (input.GetKeyPressed(Key.Escape) || input.GetKeyPressed(Key.P) || input.GetGamepadButtonPressed(GamepadButton.Start))
        {
            if (paused && takesBack?.Invoke() == true) return;
            if (paused) pausePanel!.Resume();
            else if (pausePanel != null && !MConstants.isGameOver) pausePanel.SceneObject.SetActive(true);
            return;
        }
        if (paused)
        {
            if (input.GetGamepadButtonPressed(GamepadButton.East)) takesBack?.Invoke();
            return;
        }
        if (readyToGo is { IsWaitingForMission: true } &&
            (input.GetKeyPressed(Key.Enter) || input.GetGamepadButtonPressed(GamepadButton.South)))
        {
            readyToGo.StartGame();
            return;
        }
        if (input.GetKeyPressed(Key.R)) HudMenuManager.instance?.RequestReset();
    }
}
