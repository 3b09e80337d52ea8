using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// The words round the clock, set when the level starts: "TIME LEFT" when it counts down a limit, "TIME" when it
/// counts up, and the mode and level being played.
/// </summary>
public sealed class ClockCaption : Component
{
    public UiText? Caption, Level;

    protected override void OnStarted()
    {
        var mode = MConstants.CurrentGameMode;
        var layout = LevelsManager.instance?.LevelSetLayout;
        bool countsDown = mode == MConstants.GAME_MODES.LEVEL && layout is { isTimedMission: true };
        if (Caption != null) Caption.Text = countsDown ? (layout!.isSurvivalMission ? "SURVIVE" : "TIME LEFT") : "TIME";
        if (Level != null)
            Level.Text = mode switch
            {
                MConstants.GAME_MODES.FREE => "FREE RIDE",
                MConstants.GAME_MODES.LEVEL => $"LEVEL {MConstants.CurrentLevelNumber}",
                _ => $"{LevelOutcome.ModeName(mode).ToUpperInvariant()} · LEVEL {MConstants.CurrentLevelNumber}",
            };
    }
}
