using System.Globalization;
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Game.Platform;

/// <summary>
/// Puts the simulated network's ads on the screen as UI canvases above everything: banner strips and medium
/// rectangles where their views sit, and a full-screen interstitial or rewarded video with its close button. It
/// plays the shown video in real time (the pause's slow motion does not stretch it) and tells the network when
/// the player closed an ad. Runs on the main thread, late in each frame, after the game asked for its ads.
/// </summary>
public sealed class SimulatedAdOverlays : Component
{
    public const int BannerSortOrder = 9000;
    public const int FullScreenSortOrder = 9500;

    /// <summary>The network whose ads are drawn (set by <see cref="SimulatedAdNetwork.Start"/>).</summary>
    public SimulatedAdNetwork? network;

    private readonly Dictionary<SimulatedBanner, BannerOverlay> banners = new();
    private readonly Dictionary<object, FullScreenOverlay> fullScreens = new();
    private readonly List<SimulatedBanner> liveBanners = new();
    private readonly List<SimulatedInterstitial> liveInterstitials = new();
    private readonly List<SimulatedBanner> goneBanners = new();
    private readonly List<object> goneFullScreens = new();

    private static readonly (string Title, string Line, string Action, Color Color, Color Accent)[] Creatives =
    {
        ("GARAGE OPEN", "Eight cars. Tune yours to win.", "UPGRADE NOW", new Color(232, 112, 28), new Color(255, 214, 120)),
        ("MEGA RAMP", "How far can you fly?", "JUMP IN", new Color(36, 110, 214), new Color(150, 210, 255)),
        ("NIGHT RIDE", "Unlock the night skies.", "DRIVE TONIGHT", new Color(98, 48, 170), new Color(214, 170, 255)),
        ("RACE DAY", "Three rivals. One finish line.", "RACE NOW", new Color(20, 150, 96), new Color(160, 255, 200)),
    };

    /// <summary>The full-screen ad's close button on screen (null when none shows or it is not closable yet).</summary>
    public UiButton? CloseButton
    {
        get
        {
            foreach (var o in fullScreens.Values)
                if (o.Close.Interactable && o.Canvas.SceneObject.ActiveSelf) return o.Close;
            return null;
        }
    }

    /// <summary>The canvases now showing a full-screen ad.</summary>
    public IEnumerable<UiCanvas> FullScreenCanvases => fullScreens.Values.Select(o => o.Canvas);

    /// <summary>The canvases now showing a banner view with an ad.</summary>
    public IEnumerable<UiCanvas> BannerCanvases => banners.Values.Where(b => b.Canvas.SceneObject.ActiveSelf).Select(b => b.Canvas);

    protected override void OnLateFrame()
    {
        if (network == null) return;
        SyncBanners(network);
        SyncFullScreens(network, Runtime.Clock.RealDelta);
    }

    protected override void OnDestroyed() => network?.Dispose();

    // ---- Banners -------------------------------------------------------------------------------------------------

    private void SyncBanners(SimulatedAdNetwork net)
    {
        var live = liveBanners;
        net.CopyBanners(live);
        foreach (var b in live)
        {
            if (!banners.TryGetValue(b, out var o))
            {
                if (!b.IsOnScreen) continue;
                banners[b] = o = BuildBanner(b);
            }
            bool on = b.IsOnScreen;
            if (o.Canvas.SceneObject.ActiveSelf != on) o.Canvas.SceneObject.SetActive(on);
            if (on) Place(o.Root, b.Size, b.Position);
        }
        goneBanners.Clear();
        foreach (var b in banners.Keys)
            if (!live.Contains(b)) goneBanners.Add(b);
        foreach (var b in goneBanners)
        {
            Destroy(banners[b].Canvas.SceneObject);
            banners.Remove(b);
        }
    }

    private sealed record BannerOverlay(UiCanvas Canvas, UiPanel Root);

    private BannerOverlay BuildBanner(SimulatedBanner b)
    {
        var (title, line, action, color, accent) = Creatives[b.Creative % Creatives.Length];
        var canvas = NewCanvas("Ad banner", BannerSortOrder);
        var root = Ui.Panel(canvas, "Banner", Ui.Top, Vector2.Zero, new Vector2(b.Size.IsFullWidth ? 0 : b.Size.Width, b.Size.Height), color);
        root.BorderColor = accent;
        root.BorderWidth = 2;
        if (b.Size == AdSize.MediumRectangle)
        {
            root.Roundness = 0.06f;
            var art = Ui.Panel(root, "Art", Ui.Top, new Vector2(0, 10), new Vector2(280, 120), color.Multiply(0.7f));
            art.Roundness = 0.1f;
            Ui.Text(art, "Title", title, Ui.Center, Vector2.Zero, new Vector2(270, 110), 38f).Bold = true;
            Ui.Text(root, "Line", line, Ui.Top, new Vector2(0, 140), new Vector2(280, 40), 20f);
            var cta = Ui.Panel(root, "Action", Ui.Bottom, new Vector2(0, -14), new Vector2(200, 44), accent);
            cta.Roundness = 0.5f;
            var t = Ui.Text(cta, "Label", action, Ui.Center, Vector2.Zero, new Vector2(200, 44), 20f);
            t.Bold = true;
            t.Color = new Color(24, 24, 30);
            t.Shadow = false;
        }
        else
        {
            Ui.Text(root, "Title", title, Ui.Left, new Vector2(46, -9), new Vector2(170, 26), 20f, TextAlign.Left).Bold = true;
            Ui.Text(root, "Line", line, Ui.Left, new Vector2(46, 11), new Vector2(170, 18), 12f, TextAlign.Left);
            var cta = Ui.Panel(root, "Action", Ui.Right, new Vector2(-8, 0), new Vector2(92, 32), accent);
            cta.Roundness = 0.5f;
            var t = Ui.Text(cta, "Label", action, Ui.Center, Vector2.Zero, new Vector2(92, 32), 11f);
            t.Bold = true;
            t.Color = new Color(24, 24, 30);
            t.Shadow = false;
        }
        AdBadge(root, b.IsTestAd, small: b.Size != AdSize.MediumRectangle);
        // Our made-up banners lead nowhere: a click goes through to the game (a HUD button under a banner still works).
        foreach (var e in canvas.GetComponentsInChildren<UiElement>(includeInactive: true)) e.RaycastTarget = false;
        return new BannerOverlay(canvas, root);
    }

    private static void Place(UiElement root, AdSize size, AdPosition position)
    {
        var anchor = position switch
        {
            AdPosition.TopLeft => Ui.TopLeft,
            AdPosition.TopRight => Ui.TopRight,
            AdPosition.Bottom => Ui.Bottom,
            AdPosition.BottomLeft => Ui.BottomLeft,
            AdPosition.BottomRight => Ui.BottomRight,
            AdPosition.Center => Ui.Center,
            _ => Ui.Top,
        };
        if (size.IsFullWidth)
        {
            root.AnchorMin = new Vector2(0, anchor.Y);
            root.AnchorMax = new Vector2(1, anchor.Y);
            root.Pivot = new Vector2(0.5f, anchor.Y);
            root.Position = Vector2.Zero;
            root.Size = new Vector2(0, size.Height);
        }
        else root.Place(anchor, Vector2.Zero, new Vector2(size.Width, size.Height));
    }

    // ---- Interstitials and the rewarded video -------------------------------------------------------------------

    private void SyncFullScreens(SimulatedAdNetwork net, float realDelta)
    {
        // The game's chosen button, noted before an ad covers it (covered, it loses the focus).
        if (fullScreens.Count == 0 && UiSystem.Of(Runtime).Focused is { } before) focusBefore = before;
        goneFullScreens.Clear();
        foreach (var key in fullScreens.Keys) goneFullScreens.Add(key);

        net.CopyInterstitials(liveInterstitials);
        foreach (var ad in liveInterstitials)
        {
            if (!ad.IsShowing) continue;
            goneFullScreens.Remove(ad);
            if (!fullScreens.TryGetValue(ad, out var o))
                fullScreens[ad] = o = BuildFullScreen(ad, ad.Creative, ad.IsTestAd, ad.IsVideo ? "VIDEO AD" : "SPONSORED", ad.Close, reward: false);
            else ad.Watch(realDelta);
            double wait = ad.SecondsUntilClosable;
            o.Close.Interactable = wait <= 0;
            int seconds = (int)Math.Ceiling(wait);
            if (o.Shown != seconds)
            {
                o.Shown = seconds;
                o.Close.Text = wait <= 0 ? "CLOSE" : "CLOSE IN " + seconds.ToString(CultureInfo.InvariantCulture);
            }
            if (o.Bar != null) o.Bar.FillAmount = ad.IsVideo ? (float)Math.Min(1, ad.Watched / Math.Max(0.001, net.Options.VideoInterstitialSeconds)) : 1f;
        }

        var video = net.Rewarded;
        if (video.IsShowing)
        {
            goneFullScreens.Remove(video);
            if (!fullScreens.TryGetValue(video, out var o))
                fullScreens[video] = o = BuildFullScreen(video, video.Creative, video.IsTestAd, "REWARDED VIDEO", video.Close, reward: true);
            else video.Watch(realDelta);
            bool paid = video.IsRewarded;
            int seconds = paid ? -1 : (int)Math.Ceiling(video.SecondsLeft);
            if (o.Shown != seconds)
            {
                o.Shown = seconds;
                o.Close.Text = paid ? "CLOSE" : "SKIP (NO REWARD)";
                o.Close.Size = new Vector2(paid ? 170 : 290, 56);
                o.Status.Text = paid ? "Reward earned!" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
            }
            if (o.Bar != null) o.Bar.FillAmount = (float)(video.Length <= 0 ? 1 : 1 - video.SecondsLeft / video.Length);
        }

        foreach (var key in goneFullScreens)
        {
            if (UiSystem.Of(Runtime).Focused == fullScreens[key].Close) UiSystem.Of(Runtime).SetFocus(null);
            Destroy(fullScreens[key].Canvas.SceneObject);
            fullScreens.Remove(key);
        }

        // The ad covers the game: its close button takes the keyboard and gamepad focus, and gives it back to the
        // game's button that had it once the ad is gone (a keyboard player goes on where they were).
        // A rewarded video's button takes it only once the reward is earned: before that it skips the reward, and
        // a confirm key pressed out of habit must not throw the reward away (the arrows still reach it).
        var ui = UiSystem.Of(Runtime);
        if (CloseButton is { } close)
        {
            bool forfeits = video.IsShowing && !video.IsRewarded && fullScreens.TryGetValue(video, out var v) && v.Close == close;
            if (!forfeits && ui.Focused != close && close.ScreenRect.Width > 0) ui.SetFocus(close);
        }
        else if (fullScreens.Count == 0 && focusBefore is { } previous)
        {
            focusBefore = null;
            if (ui.Focused == null && previous.IsActiveAndEnabled && previous.Interactable) ui.SetFocus(previous);
        }
    }

    private UiSelectable? focusBefore;

    private sealed record FullScreenOverlay(UiCanvas Canvas, UiButton Close, UiText Status, UiImage? Bar)
    {
        /// <summary>The seconds the texts show now (they change only when it does).</summary>
        public int Shown { get; set; } = int.MinValue;
    }

    private FullScreenOverlay BuildFullScreen(object ad, int creative, bool test, string kind, Action close, bool reward)
    {
        var (title, line, action, color, accent) = Creatives[creative % Creatives.Length];
        var canvas = NewCanvas("Ad " + kind.ToLowerInvariant(), FullScreenSortOrder);
        canvas.Navigation = true;
        var backdrop = Ui.Add<UiPanel>(canvas, "Backdrop", Ui.Center, Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        backdrop.Color = new Color(8, 10, 16, 240);

        var card = Ui.Panel(backdrop, "Card", Ui.Center, new Vector2(0, -10), new Vector2(860, 470), color);
        card.Roundness = 0.06f;
        card.BorderColor = accent;
        card.BorderWidth = 3;
        var stripe = Ui.Panel(card, "Stripe", Ui.Top, new Vector2(0, 0), new Vector2(860, 150), color.Multiply(0.72f));
        stripe.Roundness = 0.08f;
        Ui.Text(stripe, "Kind", kind, Ui.Center, new Vector2(0, 6), new Vector2(800, 50), 30f).Color = accent;
        var t = Ui.Text(card, "Title", title, Ui.Center, new Vector2(0, -20), new Vector2(820, 100), 86f);
        t.Bold = true;
        Ui.Text(card, "Line", line, Ui.Center, new Vector2(0, 60), new Vector2(820, 50), 34f);
        var cta = Ui.Panel(card, "Action", Ui.Bottom, new Vector2(0, -34), new Vector2(320, 70), accent);
        cta.Roundness = 0.5f;
        var label = Ui.Text(cta, "Label", action, Ui.Center, Vector2.Zero, new Vector2(320, 70), 30f);
        label.Bold = true;
        label.Color = new Color(24, 24, 30);
        label.Shadow = false;
        AdBadge(card, test);

        var status = Ui.Text(backdrop, "Status", "", Ui.Bottom, new Vector2(0, -66), new Vector2(860, 40), 30f);
        status.Bold = true;
        UiImage? bar = null;
        if (reward || kind.StartsWith("VIDEO", StringComparison.Ordinal))
        {
            var track = Ui.Panel(backdrop, "Progress", Ui.Bottom, new Vector2(0, -36), new Vector2(860, 14), new Color(255, 255, 255, 40));
            track.Roundness = 1f;
            bar = Ui.Image(track, "Played", Ui.Left, Vector2.Zero, new Vector2(860, 14), accent);
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
        }

        var button = Ui.Button(backdrop, "Close", "CLOSE", Ui.TopRight, new Vector2(-28, 28), new Vector2(170, 56), close);
        button.FontSize = 26f;
        return new FullScreenOverlay(canvas, button, status, bar);
    }

    // ---- Shared pieces -------------------------------------------------------------------------------------------

    private UiCanvas NewCanvas(string name, int sortOrder)
    {
        var canvas = Ui.Canvas(name, sortOrder);
        canvas.Navigation = false;
        canvas.UserScalable = false; // an ad network's ads keep their standard sizes whatever the game's UI scale
        canvas.Transform.SetParent(Transform, keepWorldPose: false);
        return canvas;
    }

    private static void AdBadge(UiElement parent, bool test, bool small = false)
    {
        string label = test ? (small ? "TEST" : "TEST AD") : "AD";
        var size = small ? new Vector2(test ? 38 : 24, 16) : new Vector2(test ? 92 : 36, 22);
        var badge = Ui.Panel(parent, "Badge", Ui.TopLeft, new Vector2(small ? 4 : 6, small ? 4 : 6), size, new Color(255, 204, 0));
        badge.Roundness = 0.3f;
        var t = Ui.Text(badge, "Label", label, Ui.Center, Vector2.Zero, size, small ? 10f : 15f);
        t.Bold = true;
        t.Color = new Color(30, 30, 30);
        t.Shadow = false;
    }
}
