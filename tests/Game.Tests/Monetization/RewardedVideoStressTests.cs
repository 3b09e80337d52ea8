/*
 * Plays 2000 rewarded videos while pool threads complete and close them in varying order, and
 * checks that each one ends in a single outcome. Each round waits for a loaded video, picks a
 * purpose, shows the video, lets the threads race and pumps frames until a reward or a cancel
 * arrives. The network's own counts then say which outcome was right, and the screens, health and
 * results menu must agree.
 */
using StuntDrive.Engine;
using StuntDrive.Game.Level;
using StuntDrive.Game.Monetization;
using StuntDrive.Game.Platform;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.Monetization;

public class RewardedVideoStressTests : GameStaticsTest
{
    /// <summary>
    /// Counts activations of the results menu. Just differences are used, since the object is
    /// active when this is added.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Count;
        protected override void OnEnabled() => Count++;
    }

    [Fact]
    public void Thousands_of_videos_rewarded_and_closed_from_several_threads_pay_each_watched_video_once_and_no_cancelled_one()
    {
        const int Videos = 2000;
        using var r = new AdRig(new AdRigOptions { CallbackThreads = 4, Jitter = true }).Started();
        var results = new SceneObject("Results");
        var shownResults = results.AddComponent<EnableCounter>();
        results.SetActive(false);
        var hud = new SceneObject("HUD").AddComponent(new HudMenuManager { gameOverMenu = results });
        int gave = 0, cancelled = 0;
        // The plain increments rely on these callbacks arriving on the thread that pumps the
        // frames, not on the network's threads.
        AdController.gaveRewardMethod += () => gave++;
        AdController.cancelRewardedAdMethod += () => cancelled++;
        var video = r.Network.Rewarded;
        // The fixed seed repeats the same purposes and actions in each run; the timing of the
        // threads still varies.
        var random = new Random(5);
        var purposes = new[] { "UnlockLevel", "Revive", "OnTryNewVehicleSucces", "CONGRATS_POPUP" };
        var paid = purposes.ToDictionary(p => p, _ => 0);
        int watchedTotal = 0, cancelledTotal = 0, revivesEnded = 0;

        // Frames run as fast as they can, so the limit is 10 seconds of real time; the yield lets
        // the callback threads work.
        void Pump(Func<bool> until, string what)
        {
            var deadline = Environment.TickCount64 + 10_000;
            while (!until())
            {
                Assert.True(Environment.TickCount64 < deadline, $"Timed out waiting for {what}.");
                r.Host.Frame();
                Thread.Yield();
            }
        }

        for (int v = 0; v < Videos; v++)
        {
            Pump(() => r.Ads!.isAdReady() && video.IsLoaded(), "a loaded video");
            string purpose = purposes[random.Next(purposes.Length)];
            AdsManager.isUnLockLevel = purpose == "UnlockLevel";
            AdsManager.isRevive = purpose == "Revive";
            AdsManager.TryVehicle = purpose == "OnTryNewVehicleSucces";
            hud.currentHealth = 0f;
            var before = video.Counts;
            int gaveBefore = gave, cancelledBefore = cancelled, callsBefore = r.Screens.Calls.Count, endedBefore = shownResults.Count;

            r.Ads!.ShowRewardedAdd();
            Assert.True(video.IsShowing);
            switch (random.Next(3))
            {
                case 0: Task.Run(video.Close); break;                                    // skipped
                case 1: Task.Run(video.Complete).ContinueWith(_ => video.Close()); break; // watched, closed after
                default: Task.Run(video.Complete); Task.Run(video.Close); break;          // a race: the network decides
            }
            // Other ads' events interleave with the video's: the interstitials load, show and close meanwhile.
            if (v % 7 == 0) r.Ads.isGamePlayAdReadyToShow();
            if (v % 11 == 0)
            {
                r.Ads.ShowPauseEngineAd();
                foreach (var i in r.Network.Interstitials) Task.Run(i.Close);
            }

            Pump(() => gave + cancelled > gaveBefore + cancelledBefore && !video.IsShowing, "the video's outcome");
            // In a race the test cannot know who won, so the network's reward count decides:
            // watched expects (1, 0), otherwise (0, 1).
            bool watched = video.Counts.Rewarded > before.Rewarded;
            Assert.Equal(before.Shown + 1, video.Counts.Shown);
            Assert.Equal((watched ? 1 : 0, watched ? 0 : 1), (gave - gaveBefore, cancelled - cancelledBefore));

            var calls = r.Screens.Calls.Skip(callsBefore).ToList();
            if (hud.currentHealth == HudMenuManager.MAX_HEALTH) calls.Add("Revive");
            Assert.Equal(watched ? new[] { purpose } : Array.Empty<string>(), calls);
            bool endedLevel = shownResults.Count > endedBefore;
            Assert.Equal(!watched && purpose == "Revive", endedLevel);
            // Hidden again because activating a menu that is already active would not raise the
            // counter next time.
            results.SetActive(false);

            if (watched) { watchedTotal++; paid[purpose]++; }
            else cancelledTotal++;
            if (endedLevel) revivesEnded++;
        }

        // Extra frames let a late second callback show up in the totals.
        r.Settle(10);
        Assert.Equal((watchedTotal, cancelledTotal), (gave, cancelled));
        Assert.Equal((Videos, watchedTotal, cancelledTotal), video.Counts);
        // Guards against a run that tests too little: each purpose must be paid at least 200
        // times, and at least 400 videos cancelled.
        Assert.All(paid.Values, n => Assert.InRange(n, Videos / 10, Videos));
        Assert.InRange(cancelledTotal, Videos / 5, Videos);
        Assert.True(revivesEnded > 0);
        Assert.Equal(0, r.Network.Threads.HandlerFailures);
        Assert.Equal(0, r.Runtime.ExceptionCount);
    }
}
