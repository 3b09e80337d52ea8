using System.Collections;
using StuntDrive.Engine;
using StuntDrive.Engine.Scheduling;

namespace StuntDrive.Game.Monetization;

/// <summary>
/// Turns the listener's rewarded-video outcomes into the notifications game code subscribes to (reward given,
/// rewarded ad cancelled, no rewarded video), and raises the next-scene notification a second after it starts.
/// Lives on the persistent ad object for the whole run. Everything here runs on the main thread.
/// </summary>
public class AdController : Component
{
    public static AdController? instance;

    public static event Action? loadNextScene;
    public static event Action? gaveRewardMethod;
    public static event Action? noRewardedVideoMethod;
    public static event Action? cancelRewardedAdMethod;

    public int staticAdCount = 1;
    public bool internetAvailable;

    protected override void OnCreated()
    {
        instance = this;
        SceneObject.SurviveLoads();
        StartRoutine(StartUp());
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // Real seconds: a paused game (time scale 0.001) must not hold the start-up back.
    private IEnumerator StartUp()
    {
        yield return WaitFor.RealSeconds(1f);
        LoadScene();
        yield return WaitFor.RealSeconds(2f);
    }

    public void GaveReward()
    {
        gaveRewardMethod?.Invoke();
        AdConstants.sawRewardedAd = false;
    }

    public void CancelRewardedAd() => cancelRewardedAdMethod?.Invoke();

    public void NoRewardedAdAvailable()
    {
        if (noRewardedVideoMethod == null) return;
        noRewardedVideoMethod.Invoke();
        VornAnalysisManager.Instance?.AdAnalysis("NO_REWARD");
    }

    public bool isRewardedVideoAvailable()
    {
        var listener = AdmobAdListener.instance;
        bool available = listener != null && listener.loadRewardedAd && listener.isAdmobRewardedAdLoaded;
        Log.Info(available ? "rewarded Available" : "rewarded not available");
        return available;
    }

    public void LoadScene()
    {
        if (loadNextScene != null)
        {
            loadNextScene.Invoke();
            return;
        }
        Log.Error("You might haven't written code for scene loading in PluginCallBackManager like I did in SceneLoadingScript.");
        Log.Error("-> Add SceneLoadingScript Logic in PluginCallBackManager");
    }

    /// <summary>Takes the banner off the screen (the stored "no more ads" answers ask for it).</summary>
    public void HideBanner() => AdmobAdListener.instance?.HideBannerAd();

    /// <summary>The slot and the notifications as a new process has them (tests only).</summary>
    internal static void ResetToProcessStart()
    {
        instance = null;
        loadNextScene = null;
        gaveRewardMethod = null;
        noRewardedVideoMethod = null;
        cancelRewardedAdMethod = null;
    }
}
