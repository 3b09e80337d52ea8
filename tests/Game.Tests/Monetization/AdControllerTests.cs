/*
 * The ad controller raises static events for loading the next scene and for a missing rewarded
 * video, and these tests compare its behaviour with and without a subscriber. Without one, the
 * scene request only logs a hint, and the video notification drops its analytics report too.
 */
using StuntDrive.Engine;
using StuntDrive.Game.Monetization;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Monetization;

public class AdControllerTests : GameStaticsTest
{
    private const string FirstError = "You might haven't written code for scene loading in PluginCallBackManager like I did in SceneLoadingScript.";

    [Fact]
    public void A_second_of_real_time_after_start_the_next_scene_is_asked_for_and_without_a_subscriber_only_logged()
    {
        using var rig = new AdRig(new AdRigOptions { Internet = false, AnalyticsType = AnalyticsType.ENGINE });
        rig.Runtime.Clock.Scale = 0.001f; // a paused game does not hold it back
        // At this scale 0.9 real seconds are only 0.0009 game seconds; the further 0.2 takes real
        // time to 1.1, past the one-second wait.
        rig.Host.RunSeconds(0.9f);
        Assert.Equal(0, rig.Lines(FirstError));
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(1, rig.Lines(FirstError));
        Assert.Equal(1, rig.Lines("-> Add SceneLoadingScript Logic in PluginCallBackManager"));

        int loads = 0;
        AdController.loadNextScene += () => loads++;
        rig.Controller.LoadScene();
        // With a subscriber the event runs once and the log count stays at the 1 left by start-up.
        Assert.Equal((1, 1), (loads, rig.Lines(FirstError)));
    }

    [Fact]
    public void The_no_video_notification_and_its_report_are_dropped_without_a_subscriber()
    {
        using var rig = new AdRig(new AdRigOptions { Internet = false, AnalyticsType = AnalyticsType.ENGINE, AdsManager = false });
        rig.Controller.NoRewardedAdAvailable();
        Assert.DoesNotContain(rig.Analytics.Of("engine"), e => e.Contains("NO_REWARD"));

        int noVideo = 0;
        AdController.noRewardedVideoMethod += () => noVideo++;
        rig.Controller.NoRewardedAdAvailable();
        Assert.Equal(1, noVideo);
        // One report for two calls shows that the first, unsubscribed call sent none.
        Assert.Single(rig.Analytics.Of("engine"), e => e == "Ads_Analysis{1.4.2=NO_REWARD}");

        Assert.False(rig.Controller.isRewardedVideoAvailable());
        Assert.Equal(1, rig.Lines("rewarded not available"));
    }
}
