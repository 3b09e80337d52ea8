using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;

namespace StuntDrive.Game.Results;

/// <summary>
/// The revive offer (the HUD's revive panel): shown after a lost level when a rewarded video is loaded. The game
/// all but stops (time scale 0.001) and falls silent until the player answers: yes plays the video, which revives
/// the player at the last reset point when watched to the end; no ends the level, and the results follow.
/// </summary>
public class ReviveMenuManager : Component
{
    public const float FrozenTimeScale = 0.001f;

    protected override void OnEnabled()
    {
        Runtime.Clock.Scale = FrozenTimeScale;
        ListenerVolume.Mute();
    }

    /// <summary>The player wants the revive: a rewarded video for it.</summary>
    public void YesRevive()
    {
        Answered();
        var ads = AdsManagerSlot.instance;
        if (ads == null || !ads.isAdReady())
        {
            // The video went between the offer and the answer: with nothing to watch, the level ends as lost
            // instead of leaving the game over with neither a revive nor the results.
            Log.Warning("The revive's rewarded video is no longer loaded; the level ends.");
            HudMenuManager.instance?.GameOverByNoRevive();
            return;
        }
        AdsManager.isRevive = true;
        AdsManager.isUnLockLevel = false;
        AdsManager.TryVehicle = false;
        ads.ShowRewardedAdd();
    }

    /// <summary>The player declines: the level ends as lost.</summary>
    public void NoRevive()
    {
        Answered();
        HudMenuManager.instance?.GameOverByNoRevive();
    }

    private void Answered()
    {
        SceneObject.SetActive(false);
        Runtime.Clock.Scale = 1f;
        ListenerVolume.Restore();
    }
}
