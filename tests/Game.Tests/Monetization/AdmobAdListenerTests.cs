/*
 * Each test starts a rig, waits for its start-up requests, then calls the listener and counts log
 * lines, banner views or analytics reports. Results from the network's threads reach the listener
 * only while frames run, so a check that depends on one must first pump or settle. Between them
 * the tests cover who may request an ad, when a view or interstitial is reused or replaced, and
 * which single outcome a rewarded video reports.
 */
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Monetization;

/// <summary>The listener's request rules and the rewarded video's notifications, against the simulated network.</summary>
public class AdmobAdListenerTests : GameStaticsTest
{
    /// <summary>
    /// Kept in a field so that DisposeTest can shut the host down even when an assertion throws.
    /// </summary>
    private AdRig? rig;

    protected override void DisposeTest() => rig?.Dispose();

    /// <summary>
    /// These must match the listener's log messages exactly, because the rig counts whole messages;
    /// a reworded message would read as zero requests.
    /// </summary>
    private const string BannerLine = "---------Request Banner Ad---------";
    private const string StaticLine = "---------Request Static Ad---------";
    private const string VideoLine = "---------Request Video Ad---------";
    private const string RewardedLine = "---------Request Rewarded Ad---------";

    public static TheoryData<bool, bool, bool, string> Rules() => new()
    {
        // reachable, internet found, limitAds -> requests: at start-up (rewarded, first interstitials), then one
        // each for ShowBannerAd, ShowNativeBannerAd, ShowStaticAd, ShowVideoAd, IsVideoAdAvailAble, ShowRewardedAd.
        { true, true, false, "start 1 2 | banner 1 native 1 static 1 video 1 available 1 rewarded 1" },
        { true, true, true, "start 1 0 | banner 0 native 0 static 1 video 1 available 0 rewarded 1" },
        { false, true, false, "start 1 2 | banner 0 native 0 static 0 video 0 available 1 rewarded 0" },
        { true, false, false, "start 0 0 | banner 0 native 0 static 0 video 0 available 0 rewarded 0" },
        { false, false, true, "start 0 0 | banner 0 native 0 static 0 video 0 available 0 rewarded 0" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Requests_need_internet_the_reachable_network_and_unlimited_ads_as_each_operation_says(bool reachable, bool internet, bool limit, string expected)
    {
        // Nothing ever fills, so every show finds its ad unloaded; no ads manager, so start-up requests no banner.
        var r = rig = new AdRig(new AdRigOptions { Reachable = reachable, Internet = internet, LimitAds = limit, FillRate = 0, AdsManager = false }).Started();
        // Counts across all the steps, so the check for 1 below also proves that no other step
        // raises it.
        int noVideo = 0;
        AdController.noRewardedVideoMethod += () => noVideo++;
        var l = r.Listener;
        // The last two counts are added as numbers: one static and one video request give 2.
        string start = $"start {r.Lines(RewardedLine)} {r.Lines(StaticLine) + r.Lines(VideoLine)}";

        int Step(Action show, Func<int> count)
        {
            // Only the difference counts, so start-up requests and earlier steps don't leak into
            // this one. The three settling frames let a request's effects arrive before the second
            // count.
            int before = count();
            show();
            r.Settle(3);
            return count() - before;
        }
        // Both banner kinds sit in the network's one list, so size tells them apart.
        int Views(AdSize size) => r.Network.Banners.Count(b => b.Size == size);
        var steps = new[]
        {
            ("banner", Step(l.ShowBannerAd, () => Views(AdSize.Banner))),
            ("native", Step(l.ShowNativeBannerAd, () => Views(AdSize.MediumRectangle))),
            ("static", Step(l.ShowStaticAd, () => r.Lines(StaticLine))),
            ("video", Step(l.ShowVideoAd, () => r.Lines(VideoLine))),
            ("available", Step(() => Assert.False(l.IsVideoAdAvailAble()), () => r.Lines(VideoLine))),
            ("rewarded", Step(l.ShowRewardedAd, () => r.Lines(RewardedLine))),
        };

        // The steps ran in array order on one rig. In the row with internet but no reachable
        // network, start-up still makes its 1 and 2 requests and the availability question makes
        // 1, while the show calls make none.
        Assert.Equal(expected, start + " | " + string.Join(" ", steps.Select(s => $"{s.Item1} {s.Item2}")));
        Assert.Equal(1, noVideo);                 // an unloaded video always raises the no-video notification
        // The two checks are independent: the first follows the system's network flag, the second
        // the probe's answer, and the third row has them disagree.
        Assert.Equal(reachable, InternetCheck.isInternetReachable());
        Assert.Equal(internet, r.Probe.isInternetAvailable);
    }

    [Fact]
    public void The_native_ad_loaded_at_start_up_stays_hidden_until_a_show_request()
    {
        var r = rig = new AdRig(new AdRigOptions { AnalyticsType = AnalyticsType.ENGINE }).Started();
        var native = r.Listener.nativeBannerView!;
        // Started waits for the rewarded video, not for this ad, so its load needs a wait of its
        // own.
        r.PumpOrFail(() => MConstants.ISNATIVE_AD_LOADED, "the native ad's load");

        Assert.True(r.Listener.isNativeBannerLoaded);
        Assert.False(native.IsVisible);
        Assert.DoesNotContain(r.Analytics.Of("engine"), e => e.Contains("ADMOB_NATIVE"));

        r.Listener.ShowNativeBannerAd();
        r.Host.Frame();

        Assert.True(native.IsVisible);
        // A normal banner may have a canvas as well, so the panel size picks out the native ad.
        Assert.Single(r.Overlays.BannerCanvases, c => c.GetComponentsInChildren<Engine.UI.UiPanel>().Any(p => p.Size == new System.Numerics.Vector2(300, 250)));
        Assert.Contains("Ads_Analysis{1.4.2=ADMOB_NATIVE}", r.Analytics.Of("engine"));
    }

    [Fact]
    public void A_failed_banner_load_leaves_an_empty_view_that_is_shown_but_never_replaced()
    {
        var r = rig = new AdRig(new AdRigOptions { FillRate = 0, AnalyticsType = AnalyticsType.ENGINE }).Started();
        var banner = r.Listener.bannerView!;
        // The failure must be in before the banner is requested again, so that the calls below
        // meet a finished request and not one still running.
        r.PumpOrFail(() => !r.Listener.bannerRequestInProcess, "the banner's result");
        // Hidden by hand, so that its being visible later can only come from the new requests.
        banner.Hide();

        r.Ads!.RequestBanner();
        r.Ads.RequestBanner();
        r.Settle();

        Assert.Same(banner, r.Listener.bannerView);
        Assert.Equal(1, r.Lines(BannerLine));
        Assert.True(banner.IsVisible);
        Assert.False(banner.IsLoaded);
        Assert.Empty(r.Overlays.BannerCanvases); // shown, but there is nothing to draw
        // Two requests give two reports although no new load was made; the count covers start-up
        // too.
        Assert.Equal(2, r.Analytics.Of("engine").Count(e => e.Contains("ADMOB_BANNER")));
    }

    [Fact]
    public void Asking_for_the_video_interstitial_while_it_loads_restarts_its_load_each_time()
    {
        // The 0.4 second load keeps the interstitial unfinished while the loop asks for it three
        // times.
        var r = rig = new AdRig(new AdRigOptions { LoadSeconds = 0.4 }).Started();
        r.PumpOrFail(() => r.Listener.interstitialVideo != null, "the first video interstitial");
        var restarted = new List<IInterstitialAd>();
        for (int i = 0; i < 3; i++)
        {
            var loading = r.Listener.interstitialVideo!;
            // Asking is not a pure query: while the video is still loading it answers no and also
            // starts a new request, which replaces and destroys the old object.
            Assert.False(r.Listener.IsVideoAdAvailAble());
            r.Settle(2);
            Assert.NotSame(loading, r.Listener.interstitialVideo);
            Assert.True(((SimulatedInterstitial)loading).IsDestroyed);
            restarted.Add(loading);
        }
        // One request from start-up and three from the loop.
        Assert.Equal(4, r.Lines(VideoLine));
        r.PumpOrFail(() => r.Listener.interstitialVideo!.IsLoaded(), "the last load");
        Assert.True(r.Listener.IsVideoAdAvailAble());
        // Once loaded, the video is reported as available without another request, so the count
        // stays at 4.
        Assert.Equal(4, r.Lines(VideoLine));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closed_interstitial_loads_again_unless_ads_are_limited_but_a_show_request_still_loads_one(bool limit)
    {
        var r = rig = new AdRig(new AdRigOptions { LimitAds = limit }).Started();
        var l = r.Listener;
        if (limit)
        {
            Assert.Null(l.interstitialStatic);    // no first-time requests
            l.ShowStaticAd();                     // finds none: requests one
        }
        r.PumpOrFail(() => l.IsStaticAdAvailAble(), "the static interstitial");
        // Taken after the load, so the request that produced this ad is not mistaken for the one
        // made at the close.
        int requests = r.Lines(StaticLine);

        l.ShowStaticAd();
        Assert.True(l.staticAdOpened);
        r.Settle(2);
        ((SimulatedInterstitial)l.interstitialStatic!).Close();
        r.PumpOrFail(() => !l.staticAdOpened, "the close");
        // Gives a repeat request time to show up; without it the expected 0 under limited ads
        // could pass too early.
        r.Settle();

        Assert.Equal(limit ? 0 : 1, r.Lines(StaticLine) - requests);
    }

    [Theory]
    [InlineData(true, "reward")]
    [InlineData(false, "cancel")]
    public void A_video_closed_after_its_reward_raises_the_reward_only_and_closed_before_it_the_cancel_only(bool watched, string expected)
    {
        // With several callback threads, the reward and the close need not be raised on the same
        // one.
        var r = rig = new AdRig(new AdRigOptions { CallbackThreads = 3 }).Started();
        var notes = new List<(string, int)>();
        // The test's own thread runs the frames, so it is the game's main thread here.
        int main = Environment.CurrentManagedThreadId;
        int networkThread = 0;
        AdController.gaveRewardMethod += () => notes.Add(("reward", Environment.CurrentManagedThreadId));
        AdController.cancelRewardedAdMethod += () => notes.Add(("cancel", Environment.CurrentManagedThreadId));
        var video = r.Network.Rewarded;
        video.OnAdClosed += () => networkThread = Environment.CurrentManagedThreadId;

        r.Listener.ShowRewardedAd();
        if (watched) video.Complete();
        video.Close();
        // The outcome and the handler above run on different threads, in no fixed order, so both
        // are awaited.
        r.PumpOrFail(() => notes.Count > 0 && networkThread != 0, "the outcome");
        // Further frames give a wrong second notification the chance to arrive before the list is
        // compared as a whole.
        r.Settle();

        // One entry, raised on the main thread, although the next check shows the network raised
        // the close on another.
        Assert.Equal(new[] { (expected, main) }, notes);
        Assert.NotEqual(main, networkThread);
        // The flag is down after either outcome, so a watched video cannot count as the reward for
        // the next one.
        Assert.False(AdConstants.sawCompleteRewardedAd);
        r.PumpOrFail(() => video.IsLoaded(), "the next video, asked for at the close");
    }
}
