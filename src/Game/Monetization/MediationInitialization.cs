using StuntDrive.Engine;

namespace StuntDrive.Game.Monetization;

/// <summary>Starts the listener's ads once the reachability probe proved the internet works; on the persistent ad object.</summary>
public class MediationInitialization : Component
{
    public static MediationInitialization? Instance;

    public bool shouldInitializeMediation = true;
    public bool isMediationInitialized;
    public SceneObject? adController;

    protected override void OnCreated()
    {
        Instance = this;
        SceneObject.SurviveLoads();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void InitializeAdmobMediation()
    {
        Log.Info("------Initializing Admob------");
        GetComponent<AdmobAdListener>()?.loadAds();
        Log.Info("------Admob Initialized Successful------");
    }

    /// <summary>The no-internet start-up step: nothing to do.</summary>
    public void initializeAdController() { }
}
