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

    protected override void OnFrame()
    {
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
}
