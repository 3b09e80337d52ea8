/*
 * Runs the ad and analytics objects on a headless runtime with two empty scenes and checks that
 * they exist once, live in the persistent scene and can have a rewarded video ready in offline
 * mode. The objects are reached through static instance members, so those members show whether an
 * object has come alive. A second test separates building the ads manager's template from
 * instantiating it.
 */
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Monetization;
using StuntDrive.Testing;

namespace StuntDrive.Content.Tests.Scenes;

public class AdObjectsTests : GameStaticsTest
{
    [Fact]
    public void Installed_once_the_ad_and_analytics_objects_survive_scene_loads_and_offline_ads_load()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var rt = host.Runtime;
        rt.Scenes.Register("a", _ => new SceneObject("in a"));
        rt.Scenes.Register("b", _ => new SceneObject("in b"));

        AdObjects.Install(rt, AdsMode.None);
        Assert.NotNull(EngineAnalyticsScript.instance);
        Assert.Null(AdsManager.instance);
        Assert.Null(AdmobAdListener.instance);

        // Offline mode is installed on top of the earlier None install, and then again. The
        // Assert.Single checks below fail if a repeated call adds a second copy, the analytics
        // objects included.
        AdObjects.Install(rt, AdsMode.Offline);
        AdObjects.Install(rt, AdsMode.Offline);
        rt.Scenes.Load("a");
        host.RunFrames(2);
        rt.Scenes.Load("b");

        Assert.Single(rt.FindObjectsOfType<EngineAnalyticsScript>());
        Assert.Single(rt.FindObjectsOfType<VornAnalysisManager>());
        Assert.Single(rt.FindObjectsOfType<AdsManager>());
        Assert.Single(rt.FindObjectsOfType<AdmobAdListener>());
        Assert.All(new Component[] { AdsManager.instance!, AdmobAdListener.instance!, InternetCheck.Instance!, AdController.instance!, EngineAnalyticsScript.instance! },
            c => Assert.Same(rt.PersistentScene, c.SceneObject.Scene));
        Assert.Equal(AdObjects.RewardedUnit, AdmobAdListener.instance!.admobRewarded);

        // Loading is waited for in real time: each pass runs one frame and sleeps 5 ms, and the 15
        // second deadline turns a load that never ends into a failed assert instead of a hung
        // test.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!AdsManager.instance!.isAdReady() && DateTime.UtcNow < deadline)
        {
            host.Frame();
            Thread.Sleep(5);
        }
        Assert.True(AdsManager.instance.isAdReady(), "no rewarded video loaded offline");
        Assert.True(InternetCheck.Instance!.isInternetAvailable);
    }

    [Fact]
    public void The_ads_manager_template_is_no_live_ads_manager()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        var template = AdObjects.AdsManagerTemplate();
        // Building the template must leave the static instance null; only the Instantiate call
        // below may set it.
        Assert.Null(AdsManager.instance);
        host.Runtime.Instantiate(template);
        Assert.NotNull(AdsManager.instance);
    }
}
