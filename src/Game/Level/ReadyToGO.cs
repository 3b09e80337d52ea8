using System.Collections;
using StuntDrive.Engine;
using StuntDrive.Engine.Scheduling;
using StuntDrive.Game.State;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Level;

/// <summary>
/// How a level begins. In a race the controls are held while four displays count down, 2 s of real time each (the
/// pause does not slow it), then the controls and the opponents are released together. Elsewhere a layout with a
/// story camera shows the mission panel over it until the player dismisses it; without one the level starts at
/// once. Starting sets <see cref="MConstants.isGameStarted"/>, which lets the clock run.
/// </summary>
public class ReadyToGO : Component
{
    /// <summary>Seconds of real time each countdown display stays.</summary>
    public const float StepSeconds = 2f;

    /// <summary>The countdown step: 0 in a race, 5 elsewhere (at 4 or more the level is released).</summary>
    public static int count;

    /// <summary>One display per countdown step (0 to 3).</summary>
    public SceneObject?[] TextArray = Array.Empty<SceneObject?>();

    /// <summary>Backdrop while the countdown runs.</summary>
    public SceneObject? blackImage;

    /// <summary>The on-screen driving controls; held (object and component off) until the level starts.</summary>
    public DrivingButtons? rcMobileButton;

    /// <summary>The mission panel; its button calls <see cref="StartGame"/>.</summary>
    public SceneObject? MissionInfo;

    /// <summary>The mission panel is up and waiting for the player.</summary>
    public bool IsWaitingForMission => MissionInfo is { ActiveSelf: true } && !MConstants.isGameStarted;

    protected override void OnStarted()
    {
        MConstants.isGameStarted = false;
        if (MConstants.CurrentGameMode == MConstants.GAME_MODES.MULTIPLAYER)
        {
            HoldControls(true);
            count = 0;
            readyToGo();
            return;
        }
        count = 5;
        bool story = LevelsManager.instance?.ShowStoryCamera() ?? false;
        if (!story || MConstants.CurrentGameMode == MConstants.GAME_MODES.FREE)
        {
            StartGame();
            return;
        }
        HoldControls(true);
        MissionInfo?.SetActive(true);
    }

    public void StartGame()
    {
        MConstants.isGameStarted = true;
        MissionInfo?.SetActive(false);
        LevelsManager.instance?.HideStoryCamera();
        readyToGo();
    }

    public void readyToGo()
    {
        blackImage?.SetActive(true);
        Counter();
    }

    public void Counter()
    {
        if (count >= 4)
        {
            HideDisplays();
            HoldControls(false);
            LevelsManager.instance?.enemyCreator?.StartAi();
            MConstants.isGameStarted = true;
            blackImage?.SetActive(false);
            return;
        }
        if (blackImage != null)
        {
            // Restart the backdrop's presentation.
            blackImage.SetActive(false);
            blackImage.SetActive(true);
        }
        HideDisplays();
        if (count >= 0 && count < TextArray.Length) TextArray[count]?.SetActive(true);
        count++;
        StartRoutine(NextStep());
    }

    private IEnumerator NextStep()
    {
        yield return WaitFor.RealSeconds(StepSeconds);
        Counter();
    }

    private void HideDisplays()
    {
        foreach (var t in TextArray) t?.SetActive(false);
    }

    private void HoldControls(bool hold)
    {
        if (rcMobileButton == null) return;
        if (hold)
        {
            rcMobileButton.Enabled = false;
            rcMobileButton.SceneObject.SetActive(false);
        }
        else
        {
            rcMobileButton.SceneObject.SetActive(true);
            rcMobileButton.Enabled = true;
        }
    }
}
