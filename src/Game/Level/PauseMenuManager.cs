using StuntDrive.Engine;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;

namespace StuntDrive.Game.Level;

/// <summary>
/// The pause panel: showing it slows the game to 0.001 (scaled delays and physics crawl, they do not stop) and
/// mutes it; its buttons resume, leave for the menu (which opens on the garage) or restart the level.
/// Scenes are loaded in the background, so the loading overlay is on screen while the next scene is built.
/// </summary>
public class PauseMenuManager : Component
{
    public const float PausedTimeScale = 0.001f;
    public const string MenuScene = "UIScene";

    public bool IsPaused => SceneObject.ActiveInHierarchy;

    protected override void OnEnabled()
    {
        Runtime.Clock.Scale = PausedTimeScale;
        Runtime.Services.MasterVolume = 0f;
        AdsManagerSlot.instance?.ShowPauseEngineAd();
    }

    public void Resume()
    {
        SceneObject.SetActive(false);
        Runtime.Clock.Scale = 1f;
        RestoreVolume();
        EventForwarderSlot.Report("PauseResume");
    }

    /// <summary>Leaves the level for the menu, which opens on the garage.</summary>
    public void Continue()
    {
        ShowLoading(true);
        Runtime.Clock.Scale = 1f;
        LevelExitFlags.isGoToGrage = true;
        if (Runtime.Scenes.LoadInBackground(MenuScene) == null) LoadFailed();
        RestoreVolume();
        EventForwarderSlot.Report("PauseExit");
    }

    /// <summary>Plays the level again: the level scene of the player's environment (the current scene when the
    /// record names none).</summary>
    public void Retry()
    {
        ShowLoading(true);
        Runtime.Clock.Scale = 1f;
        RestoreVolume();
        int environment = PlayerDataController.Instance?.playerData?.CurrentEnvironment ?? 0;
        var load = MConstants.LoadEnvironmentSceneInBackground(Runtime, environment);
        if (load == null && MConstants.SceneForEnvironment(environment) == null)
        {
            Log.Warning($"Environment {environment} has no level scene; playing this one again.");
            load = Runtime.Scenes.LoadInBackground(Runtime.ActiveScene.Name);
        }
        if (load == null) LoadFailed();
        EventForwarderSlot.Report("PauseRetry");
    }

    private void ShowLoading(bool show) => HudMenuManager.instance?.loading?.SetActive(show);

    // Nothing to go to: the overlay goes and the level goes on, paused no more.
    private void LoadFailed()
    {
        ShowLoading(false);
        SceneObject.SetActive(false);
    }

    private void RestoreVolume()
    {
        if (PlayerDataController.Instance is { playerData: { isSoundOn: true } }) Runtime.Services.MasterVolume = 1f;
    }
}
