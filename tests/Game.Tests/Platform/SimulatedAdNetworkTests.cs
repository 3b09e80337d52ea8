/*
 * Runs SimulatedAdNetwork inside a headless game, covering load results, test device ids, banners,
 * interstitials and rewarded video. Ad events arrive on the network's own threads while the ads
 * are drawn by SimulatedAdOverlays during frames, so a test needs both frames and real time to
 * pass. Pump supplies both until a condition holds, and RunFrames or RunSeconds advance the game
 * alone. Handlers are attached before LoadAd or Show, so no early event is missed.
 */
using System.Collections.Concurrent;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Platform;

namespace StuntDrive.Game.Tests.Platform;

/// <summary>The ad network stand-in: loads, fill, its own threads, and its ads on the screen.</summary>
public sealed class SimulatedAdNetworkTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { LogToConsole = false, LogToFile = false });

    public void Dispose() => host.Dispose();

    private SimulatedAdNetwork Start(SimulatedAdOptions options) => SimulatedAdNetwork.Start(host.Runtime, options);

    /// <summary>
    /// Steps frames until the condition holds. The 1 ms sleep gives the network's threads real time
    /// to deliver, and the 10 s deadline turns an event that does not come into a named failure
    /// instead of a hang.
    /// </summary>
    private void Pump(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}.");
            host.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Loads_end_after_the_delay_on_the_networks_own_thread_filled_at_its_rate_and_only_the_last_one_counts()
    {
        // The fixed seed keeps the fill draws repeatable, and 0.15 s is long enough for the check
        // below to look before any result is due.
        var network = Start(new SimulatedAdOptions { LoadSeconds = 0.15, FillRate = 0.5, Seed = 3 });
        // The handlers run on network threads, possibly several at once, so a thread-safe queue
        // collects the results.
        var results = new ConcurrentQueue<(string, int)>();
        int main = Environment.CurrentManagedThreadId;
        var ads = Enumerable.Range(0, 40).Select(i => network.CreateInterstitial("unit/" + i)).ToList();
        foreach (var ad in ads)
        {
            ad.OnAdLoaded += () => results.Enqueue(("loaded", Environment.CurrentManagedThreadId));
            ad.OnAdFailedToLoad += reason => results.Enqueue((reason, Environment.CurrentManagedThreadId));
        }
        var started = DateTime.UtcNow;
        foreach (var ad in ads) ad.LoadAd(new AdRequest());
        var renewed = ads[0];
        // This makes 41 requests for 40 ads. Since a renewed request replaces the pending one, 40
        // results are expected, not 41.
        renewed.LoadAd(new AdRequest());          // the first request of this one is dropped
        // 50 ms is well inside the 150 ms delay, so a result seen here would have come too early.
        Thread.Sleep(50);
        Assert.Empty(results);

        Pump(() => results.Count >= 40, "the results");
        // Leaves time for a stray 41st result to turn up before the exact count is checked.
        Thread.Sleep(100);
        Assert.Equal(40, results.Count);
        // The bound is 0.12 s rather than 0.15 s to allow for timer and clock inaccuracy.
        Assert.True((DateTime.UtcNow - started).TotalSeconds >= 0.12);
        Assert.All(results, r => Assert.NotEqual(main, r.Item2));
        // At a fill rate of 0.5 about 20 of the 40 should load; 10 to 30 is a wide band around
        // that.
        Assert.InRange(results.Count(r => r.Item1 == "loaded"), 10, 30);
        Assert.All(results, r => Assert.Contains(r.Item1, new[] { "loaded", "No fill" }));
        Assert.Equal(results.Count(r => r.Item1 == "loaded"), ads.Count(a => a.IsLoaded()));

        // An empty unit id fails with its own reason, separate from a "No fill" result.
        var nameless = network.CreateBanner("", AdSize.Banner, AdPosition.Top);
        string? failure = null;
        nameless.OnAdFailedToLoad += reason => failure = reason;
        nameless.LoadAd(new AdRequest());
        Pump(() => failure != null, "the nameless unit");
        Assert.Equal("Invalid ad unit", failure);
    }

    [Fact]
    public void Only_proper_test_device_ids_make_a_test_request()
    {
        // Five ids go in: a valid one in lower case, its upper-case form, one that is too short, a
        // null and a repeat of the first. Just one entry may remain.
        var request = new AdRequest("0123456789abcdef0123456789abcdef", "0123456789ABCDEF0123456789ABCDEF", "short", null, "0123456789abcdef0123456789abcdef");
        Assert.Equal(new[] { "0123456789abcdef0123456789abcdef" }, request.TestDevices);
        Assert.False(new AdRequest("", "../../etc").IsTestRequest);
    }

    [Fact]
    public void A_banner_shows_once_loaded_where_its_view_sits_and_goes_when_hidden()
    {
        var network = Start(new SimulatedAdOptions { LoadSeconds = 0 });
        var banner = (SimulatedBanner)network.CreateBanner("unit/banner", AdSize.Banner, AdPosition.Top);
        var overlays = host.Runtime.FindObjectOfType<SimulatedAdOverlays>()!;
        host.Frame();
        Assert.Empty(overlays.BannerCanvases);    // nothing to draw before its ad came

        banner.LoadAd(new AdRequest("0123456789abcdef0123456789abcdef"));
        Pump(() => overlays.BannerCanvases.Any(), "the banner");
        host.Frame();
        var strip = overlays.BannerCanvases.Single().GetComponentsInChildren<UiPanel>()[0];
        // On a screen 1280 wide, a 320 wide banner is centred at (1280 - 320) / 2 = 480. At the
        // top right it starts at 1280 - 320 = 960, as checked after the move.
        Assert.Equal(new UiRect(480, 0, 320, 50), strip.ScreenRect);
        Assert.Contains(overlays.BannerCanvases.Single().GetComponentsInChildren<UiText>(), t => t.Text == "TEST");

        banner.SetPosition(AdPosition.TopRight);
        host.RunFrames(2);
        Assert.Equal(new UiRect(960, 0, 320, 50), strip.ScreenRect);

        banner.Hide();
        host.Frame();
        Assert.Empty(overlays.BannerCanvases);
        banner.Destroy();
        host.Frame();
        // Hiding only takes the banner out of the drawn canvases. Destroy must remove its canvas
        // altogether, which is why inactive ones are searched as well.
        Assert.Empty(host.Runtime.FindObjectsOfType<UiCanvas>(includeInactive: true));
    }

    [Fact]
    public void A_video_interstitial_can_be_closed_through_the_screen_only_after_its_seconds()
    {
        var network = Start(new SimulatedAdOptions { LoadSeconds = 0, VideoInterstitialSeconds = 1 });
        var ad = (SimulatedInterstitial)network.CreateInterstitial("unit/video");
        int closed = 0, closedOn = 0;
        // The thread id is recorded here and compared later, because an assertion failing inside a
        // network callback would not reach the test.
        ad.OnAdClosed += () => { closed++; closedOn = Environment.CurrentManagedThreadId; };
        ad.LoadAd(new AdRequest());
        Pump(ad.IsLoaded, "the interstitial");
        var overlays = host.Runtime.FindObjectOfType<SimulatedAdOverlays>()!;
        // The game's screen under the ad, its button chosen with the keyboard.
        var game = new SceneObject("Game Screen").AddComponent(new UiCanvas { Navigation = true });
        var chosen = Ui.Button(game, "Next", "NEXT", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 60), () => { });
        host.Frame();
        UiSystem.Of(host.Runtime).SetFocus(chosen);

        ad.Show();
        ad.Show();                                // one showing per load
        host.RunFrames(2);
        Assert.False(ad.IsLoaded());
        // The overlay publishes CloseButton only when closing is allowed. Until then the button is
        // found through the canvas, where it shows the countdown.
        Assert.Null(overlays.CloseButton);
        var button = overlays.FullScreenCanvases.Single().GetComponentsInChildren<UiButton>().Single();
        Assert.Equal("CLOSE IN 1", button.Text);
        // A click during the countdown must do nothing; the two frames give the input time to be
        // handled before the check.
        host.Input.Click(button.ScreenRect.Center);
        host.RunFrames(2);
        Assert.True(ad.IsShowing);

        // At this scale one real second moves game time by only 0.001 s, so the countdown can
        // reach its end only if it ignores the scale.
        host.Runtime.Clock.Scale = 0.001f;        // the video plays in real time
        host.RunSeconds(1f);
        Assert.Same(button, overlays.CloseButton);
        Assert.Equal("CLOSE", button.Text);
        // Once closing is allowed the keyboard focus moves to the ad's button, taking it from the
        // game's own button, which gets it back at the end.
        Assert.Same(button, UiSystem.Of(host.Runtime).Focused);
        host.Input.Click(button.ScreenRect.Center);
        host.RunFrames(2);

        Pump(() => closed == 1, "the close");
        Assert.False(ad.IsShowing);
        Assert.NotEqual(Environment.CurrentManagedThreadId, closedOn);
        host.Frame();
        Assert.Empty(overlays.FullScreenCanvases);
        // The canvas goes in one frame and the focus is checked after another, so the focus system
        // has a frame without the ad in which to restore its choice.
        host.Frame();
        Assert.Same(chosen, UiSystem.Of(host.Runtime).Focused);   // the keyboard goes on where it was
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_pays_once_watched_for_its_length_and_a_skip_before_that_pays_nothing(bool watch)
    {
        var network = Start(new SimulatedAdOptions { LoadSeconds = 0, RewardedSeconds = 2 });
        var video = network.Rewarded;
        var events = new ConcurrentQueue<string>();
        video.OnAdOpening += () => events.Enqueue("opening");
        video.OnAdStarted += () => events.Enqueue("started");
        video.OnAdRewarded += reward => events.Enqueue("rewarded " + reward.Type);
        video.OnAdClosed += () => events.Enqueue("closed");
        video.LoadAd(new AdRequest(), "unit/rewarded");
        Pump(video.IsLoaded, "the video");
        var overlays = host.Runtime.FindObjectOfType<SimulatedAdOverlays>()!;

        video.Show();
        // The video lasts 2 s. 2.1 s passes its end, while 0.5 s leaves 1.5 s, which the label
        // shows as 2.
        host.RunSeconds(watch ? 2.1f : 0.5f);
        var texts = overlays.FullScreenCanvases.Single().GetComponentsInChildren<UiText>().Select(t => t.Text).ToList();
        Assert.Contains(watch ? "Reward earned!" : "Reward in 2 s", texts);
        Assert.Equal(watch ? "CLOSE" : "SKIP (NO REWARD)", overlays.CloseButton!.Text);
        // The confirm key closes a paid video at once; it never skips the reward by itself.
        Assert.Equal(watch ? overlays.CloseButton : null, UiSystem.Of(host.Runtime).Focused);
        host.Input.Click(overlays.CloseButton.ScreenRect.Center);
        host.RunFrames(2);

        Pump(() => events.Contains("closed"), "the close");
        Assert.Equal(watch ? new[] { "opening", "started", "rewarded coins", "closed" } : new[] { "opening", "started", "closed" }, events);
        // The counts are one showing, then one reward or one skip: (1, 1, 0) when watched and (1,
        // 0, 1) when skipped.
        Assert.Equal((1, watch ? 1 : 0, watch ? 0 : 1), video.Counts);
        // Completing a closed video must not pay. The short sleep gives a wrongly raised event
        // time to arrive before the events are counted again.
        video.Complete();                         // too late: nothing more
        Thread.Sleep(20);
        Assert.Equal(watch ? 4 : 3, events.Count);
    }
}
