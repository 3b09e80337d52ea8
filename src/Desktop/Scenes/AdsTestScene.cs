using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Monetization;

namespace StuntDrive.Desktop.Scenes;

/// <summary>
/// "ads-test": asks the ads manager for each kind of ad (keys 1 to 5 or the buttons) and shows what came back, so
/// the ad flow can be played and looked at without the menus. Start it with <c>--ads-offline</c> on a machine
/// without internet. It prints "ads-test: ready" once a rewarded video is loaded and a line for each outcome, so
/// the window tests can play it with real clicks.
/// </summary>
internal static class AdsTestScene
{
    public const string Name = "ads-test";
    public const string ReadyLine = "ads-test: ready";
    public const string Prefix = "ads-test: ";

    public static void Build(Scene scene)
    {
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(38, 44, 58);
        var canvas = Ui.Canvas("Canvas");
        Ui.Text(canvas, "Title", "Ads test", Ui.Top, new Vector2(0, 90), new Vector2(800, 60), 44).Bold = true;
        var status = Ui.Text(canvas, "Status", "", Ui.Top, new Vector2(0, 150), new Vector2(1100, 120), 24);
        status.Wrap = true;
        var steps = new (string Label, Key Key, Action<AdsManager> Ask)[]
        {
            ("1  BANNER", Key.Digit1, a => { a.setPosition(false); a.RequestBanner(); }),
            ("2  NATIVE", Key.Digit2, a => a.ShowHideNativeAd(true)),
            ("3  STATIC", Key.Digit3, a => a.showChartBoostInterstial()),
            ("4  PAUSE AD", Key.Digit4, a => a.ShowPauseEngineAd()),
            ("5  REWARDED", Key.Digit5, a => a.ShowRewardedAdd()),
        };
        var tester = new SceneObject("Tester").AddComponent(new AdTester { status = status });
        for (int i = 0; i < steps.Length; i++)
        {
            var ask = steps[i].Ask;
            Ui.Button(canvas, "Ask" + i, steps[i].Label, Ui.Center, new Vector2(0, -20 + i * 76), new Vector2(380, 64),
                () => { if (AdsManager.instance is { } a) ask(a); }).FontSize = 26;
            tester.keys.Add((steps[i].Key, ask));
        }
    }

    private sealed class AdTester : Component
    {
        public UiText? status;
        public readonly List<(Key Key, Action<AdsManager> Ask)> keys = new();
        private string last = "nothing yet";
        private bool ready;
        private Action? reward, cancel, none;

        protected override void OnCreated()
        {
            reward = () => Say("reward given");
            cancel = () => Say("video closed early: no reward");
            none = () => Say("no video loaded");
            AdController.gaveRewardMethod += reward;
            AdController.cancelRewardedAdMethod += cancel;
            AdController.noRewardedVideoMethod += none;
        }

        protected override void OnDestroyed()
        {
            AdController.gaveRewardMethod -= reward;
            AdController.cancelRewardedAdMethod -= cancel;
            AdController.noRewardedVideoMethod -= none;
        }

        public void Quit() => Runtime.Services.Quit();

        private void Say(string outcome)
        {
            last = outcome;
            Console.Out.WriteLine(Prefix + outcome);
            Console.Out.Flush();
        }

        protected override void OnFrame()
        {
            if (!ready && AdmobAdListener.instance is { isAdmobRewardedAdLoaded: true })
            {
                ready = true;
                Console.Out.WriteLine(ReadyLine);
                Console.Out.Flush();
            }
            if (AdsManager.instance is { } ads)
                foreach (var (key, ask) in keys)
                    if (Runtime.Input.GetKeyPressed(key)) ask(ads);
            // Half a second later: a test that sent the key through a display of the game's own has let go of it by then.
            if (Runtime.Input.BackPressed && !IsCallScheduled(nameof(Quit))) ScheduleCall(nameof(Quit), 0.5f);
            if (status == null) return;
            var l = AdmobAdListener.instance;
            var probe = InternetCheck.Instance;
            status.Text = l == null
                ? "No ads in this run (headless without --ads-offline)."
                : $"internet {(probe?.isInternetAvailable == true ? "found" : "not found")} | rewarded {(l.isAdmobRewardedAdLoaded ? "loaded" : "not loaded")} | " +
                  $"static {(l.IsStaticAdAvailAble() ? "loaded" : "not loaded")} | video {(l.interstitialVideo?.IsLoaded() == true ? "loaded" : "not loaded")}\nlast outcome: {last}";
        }
    }
}
