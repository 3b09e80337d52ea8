using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// The level clock: counts the driving time from the end of the countdown to the end of the level, in scaled game
/// time (the pause all but stops it). In level mode a timed layout counts down its limit: a timed mission is lost
/// and a survival mission won when it runs out. At the end it grades the run in 1 to 3 stars.
/// The limit and the mission kind always come from the level set's layout of the current level.
/// </summary>
public class Timer : Component
{
    public static Timer? Instance;

    public UiText? timerLabel;

    /// <summary>Elapsed driving time, seconds.</summary>
    public float time;

    /// <summary>The value on the clock: the time left in a timed level-mode layout, else the elapsed time.</summary>
    public float tempTime;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStarted()
    {
        MConstants.isTimeOver = false;
        time = Runtime.Clock.FrameDelta;
        if (MConstants.CurrentGameMode == MConstants.GAME_MODES.LEVEL) tempTime = Limit - time;
        ShowClock();
    }

    private static Level? Layout => LevelsManager.instance?.LevelSetLayout;

    private static float Limit => Layout?.time ?? 0f;

    protected override void OnPhysicsStep()
    {
        if (LevelsManager.instance == null || MConstants.isGameOver || !MConstants.isGameStarted) return;
        time += Runtime.Clock.PhysicsStep;
        var layout = Layout;
        if (layout is { isTimedMission: true } && MConstants.CurrentGameMode == MConstants.GAME_MODES.LEVEL)
        {
            float remaining = layout.time - time;
            tempTime = remaining;
            if (remaining <= 0f && layout.isSurvivalMission)
            {
                tempTime = 0f;
                MConstants.isPlayerWin = true;
                HudMenuManager.instance?.GameOver();
            }
            else if (remaining <= 0f && !MConstants.isTimeOver)
            {
                tempTime = 0f;
                MConstants.isPlayerWin = false;
                MConstants.isTimeOver = true;
                var hud = HudMenuManager.instance;
                hud?.GameOver();
                hud?.GameMusic?.Stop();
            }
        }
        else
        {
            tempTime = time;
        }
        ShowClock();
    }

    private void ShowClock()
    {
        if (timerLabel != null) timerLabel.Text = ClockText.For(tempTime);
    }

    /// <summary>A fresh clock (the revive): the full limit again.</summary>
    public void resetTime()
    {
        MConstants.isTimeOver = false;
        time = 0f;
    }

    /// <summary>1 to 3 stars: 3 with at least 30 % of the limit left, 2 with at least 15 %, else 1.</summary>
    public int getStars()
    {
        float limit = Limit;
        float p = (limit - time) / limit * 100f;
        if (p >= 30f) return 3;
        if (p >= 15f) return 2;
        return 1;
    }
}
