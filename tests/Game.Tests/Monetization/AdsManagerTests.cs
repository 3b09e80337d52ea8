/*
 * Runs the ads manager against a rig that supplies a listener, a simulated ad network, recorded
 * screen calls and an overlay with a close button. A test starts the rig, sets the static purpose
 * flags or the ads-removed switch, asks for an ad and runs frames until the wanted state appears.
 * What was paid is read from the screen calls and from the HUD's health, because a revive makes no
 * screen call.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Monetization;

/// <summary>The ads manager against the listener and the simulated network: removal, routing of rewards, the pause alternation.</summary>
public class AdsManagerTests : GameStaticsTest
{
    /// <summary>
    /// Start overwrites this, so a test calls Start once; it is still null in DisposeTest if a test
    /// fails earlier.
    /// </summary>
    private AdRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    private AdRig Start(AdRigOptions? options = null) => rig = new AdRig(options).Started();

    /// <summary>Both interstitials loaded (they are first asked for after the rewarded video's first result).</summary>
    private static void InterstitialsLoaded(AdRig r) =>
        r.PumpOrFail(() => r.Listener.IsStaticAdAvailAble() && r.Listener.interstitialVideo?.IsLoaded() == true, "both interstitials");

    private static SimulatedInterstitial? Showing(AdRig r) => r.Network.Interstitials.FirstOrDefault(i => i.IsShowing);

    [Fact]
    public void With_ads_removed_only_rewarded_videos_are_offered()
    {
        var r = Start();
        InterstitialsLoaded(r);
        var ads = r.Ads!;
        ads.removeAds = true;
        // The two views start in opposite states so that a change shows: the native ad is visible
        // and must end hidden, the banner is hidden and must stay hidden after RequestBanner.
        var native = r.Listener.nativeBannerView!;
        native.Show();
        var banner = r.Listener.bannerView!;
        banner.Hide();
        int shownBefore = r.Network.Shows;

        Assert.False(ads.isMenuAdReadyToShow());
        Assert.False(ads.isGamePlayAdReadyToShow());
        ads.RequestBanner();
        ads.ShowPlacementAd();
        ads.ShowPauseEngineAd();
        ads.showChartBoostInterstial();
        ads.ShowHideNativeAd(true);
        r.Settle();

        Assert.False(banner.IsVisible);
        Assert.False(native.IsVisible);          // "show" hides it while ads are removed
        Assert.Equal(shownBefore, r.Network.Shows);
        Assert.Equal(1, ads.staticAdCount);       // a pause with ads removed does not count

        Assert.True(ads.isAdReady());
        ads.ShowRewardedAdd();
        Assert.True(r.Network.Rewarded.IsShowing);
        Assert.False(ads.ShowResetAd());
    }

    [Fact]
    public void Without_a_loaded_video_the_request_opens_the_no_video_popup_and_touches_no_flag()
    {
        var r = Start(new AdRigOptions { FillRate = 0 });
        // Set to true beforehand, because a flag that was already false could not reveal being
        // cleared.
        AdsManager.TryVehicle = true;
        Assert.False(r.Ads!.isAdReady());

        r.Ads.ShowRewardedAdd();

        Assert.Equal(new[] { "NO_VIDEO_POPUP" }, r.Screens.Calls);
        Assert.Equal((false, false, true), (AdsManager.isUnLockLevel, AdsManager.isRevive, AdsManager.TryVehicle));
        Assert.False(r.Network.Rewarded.IsShowing);
    }

    /// <summary>
    /// Each row drops the highest flag of the row before, which proves the ranks one at a time: the
    /// unlock beats both others, then the revive beats the trial.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> Purposes() => new()
    {
        // unlock, revive, trial -> who is paid: the first flag that holds, in this order; none is free gold.
        { true, true, true, "UnlockLevel" },
        { false, true, true, "Revive" },
        { false, false, true, "OnTryNewVehicleSucces" },
        { false, false, false, "CONGRATS_POPUP" },
    };

    [Theory]
    [MemberData(nameof(Purposes))]
    public void A_video_watched_to_the_end_pays_the_first_purpose_and_clears_only_the_revive(bool unlock, bool revive, bool trial, string paid)
    {
        var r = Start();
        var hud = Hud(r);
        hud.currentHealth = 0f;
        AdsManager.isUnLockLevel = unlock;
        AdsManager.isRevive = revive;
        AdsManager.TryVehicle = trial;

        r.Ads!.ShowRewardedAdd();
        WatchToTheEndAndClose(r);

        // The list must hold exactly one entry, so a second payment fails too. For (false, true,
        // true) there are no screen calls, the health is full again, and the list becomes just
        // "Revive".
        var calls = r.Screens.Calls.ToList();
        if (hud.currentHealth == HudMenuManager.MAX_HEALTH) calls.Add("Revive");
        Assert.Equal(new[] { paid }, calls);
        // The revive flag ends false even when the unlock was paid: (true, true, true) becomes
        // (true, false, true).
        Assert.Equal((unlock, false, trial), (AdsManager.isUnLockLevel, AdsManager.isRevive, AdsManager.TryVehicle));
        Assert.False(hud.gameOverMenu!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_closed_early_pays_nothing_and_a_revive_ends_the_level_with_the_results(bool revive)
    {
        var r = Start();
        var hud = Hud(r);
        hud.currentHealth = 0f;
        AdsManager.isRevive = revive;
        AdsManager.TryVehicle = !revive;

        r.Ads!.ShowRewardedAdd();
        r.Settle();
        Close(r);                                 // through the UI, before the video ends
        // Gives the cancel some frames to arrive; straight after the click, an empty list of calls
        // would prove little.
        r.PumpOrFail(() => r.Listener.rewardBasedVideo!.IsLoaded(), "the next video");

        Assert.Empty(r.Screens.Calls);
        Assert.Equal(0f, hud.currentHealth);
        Assert.Equal(revive, hud.gameOverMenu!.ActiveSelf);
        Assert.Equal(revive, MConstants.isGameOver);
        Assert.Equal((revive, !revive), (AdsManager.isRevive, AdsManager.TryVehicle)); // a cancel changes no flag
    }

    [Fact]
    public void Pauses_alternate_static_video_static_for_the_whole_run()
    {
        var r = Start();
        var kinds = new List<string>();
        for (int pause = 0; pause < 4; pause++)
        {
            // Both kinds must be ready each round, since a pause whose ad is missing shows nothing
            // yet still moves the count on.
            InterstitialsLoaded(r);
            r.Ads!.ShowPauseEngineAd();
            r.Settle(2);
            var shown = Showing(r)!;
            kinds.Add(shown.IsVideo ? "video" : "static");
            r.PumpOrFail(() => r.Overlays.CloseButton != null, "the close button");
            Click(r, r.Overlays.CloseButton!);
            r.PumpOrFail(() => Showing(r) == null, "the ad to close");
        }
        Assert.Equal(new[] { "static", "video", "static", "video" }, kinds);
        // The count starts at 1 and grows by one per pause. The four pauses find it at 1, 2, 3 and
        // 4, so odd gives static and even gives video.
        Assert.Equal(5, r.Ads!.staticAdCount);

        // Not loaded: the pause is skipped but still counts.
        r.Listener.interstitialStatic!.Destroy();
        // At 5 it is the static ad's turn, and that ad was just destroyed.
        r.Ads.ShowPauseEngineAd();
        Assert.Equal(6, r.Ads.staticAdCount);
    }

    [Fact]
    public void The_countdown_popup_reads_4_to_0_with_the_native_ad_and_restarts_at_4_when_opened_again()
    {
        var r = Start();
        var native = r.Listener.nativeBannerView!;
        r.PumpOrFail(() => native.IsLoaded, "the native ad");
        Assert.False(native.IsVisible);           // loaded at start-up, hidden until asked for

        var canvas = Ui.Canvas("Popup canvas");
        var popupObject = new SceneObject("Reset popup");
        // Inactive while the script is added and its text assigned, so that the countdown starts
        // at the SetActive below with timerText in place.
        popupObject.SetActive(false);
        popupObject.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var popup = popupObject.AddComponent<ResetAdScript>();
        popup.timerText = Ui.Text(canvas, "Timer", "", Ui.Center, default, new(100, 40));

        var seen = new List<string>();
        long opened = r.Runtime.Clock.FrameCount;
        popupObject.SetActive(true);
        Assert.True(native.IsVisible);
        // Ends when the popup closes itself; 300 frames, five seconds at 60 a second, is the limit
        // if it does not.
        for (int i = 0; i < 60 * 5 && popupObject.ActiveSelf; i++)
        {
            // Records the text when it changes. "0" is not in the list because the popup closes in
            // the frame that writes it, which ends the loop before another read.
            if (seen.LastOrDefault() != popup.timerText.Text) seen.Add(popup.timerText.Text);
            r.Host.Frame();
        }
        Assert.Equal(new[] { "4", "3", "2", "1" }, seen);
        Assert.Equal("0", popup.timerText.Text);
        Assert.False(popupObject.ActiveSelf);
        Assert.InRange(r.Runtime.Clock.FrameCount - opened, 4 * 60, 4 * 60 + 3); // about 4 s after opening
        Assert.False(native.IsVisible);

        popupObject.SetActive(true);
        Assert.Equal(("4", 4), (popup.timerText.Text, popup.remainingTime));
        // 90 frames are 1.5 seconds, so one tick has passed and 4 has become 3.
        r.Host.RunFrames(90);
        popupObject.SetActive(true);              // already open: nothing restarts
        Assert.Equal(3, popup.remainingTime);
        popupObject.SetActive(false);
        popupObject.SetActive(true);
        Assert.Equal(4, popup.remainingTime);
    }

    private static HudMenuManager Hud(AdRig r)
    {
        var menu = new SceneObject("Results");
        menu.SetActive(false);
        var hud = new SceneObject("HUD").AddComponent(new HudMenuManager { gameOverMenu = menu });
        return hud;
    }

    private static void WatchToTheEndAndClose(AdRig r)
    {
        var video = r.Network.Rewarded;
        Assert.True(video.IsShowing);
        // Closing before the reward is granted would count as a cancel, so the end of the video is
        // awaited first.
        r.PumpOrFail(() => video.IsRewarded, "the end of the video");
        Close(r);
        r.PumpOrFail(() => r.Listener.rewardBasedVideo!.IsLoaded(), "the next video");
    }

    private static void Close(AdRig r)
    {
        // The button is accepted once it has a width, because the click goes to the centre of its
        // rectangle and an empty one could be missed.
        r.PumpOrFail(() => r.Overlays.CloseButton is { ScreenRect.Width: > 0 }, "the close button");
        Click(r, r.Overlays.CloseButton!);
    }

    /// <summary>A pointer press and release on the button, through the UI system.</summary>
    internal static void Click(AdRig r, UiButton button)
    {
        r.Host.Input.Click(button.ScreenRect.Center);
        r.Host.RunFrames(2);
    }
}
