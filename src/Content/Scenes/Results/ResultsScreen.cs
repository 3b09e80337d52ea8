/*
 * Builds the end-of-level results and the revive offer as inactive trees on one canvas and returns
 * handles to their parts. Build first creates the components that own the behaviour, because the
 * buttons bind straight to their methods, then lays out the widgets and hands them to
 * ResultsSummary and GameOverMenuManager through their fields. Group, Title and Popup make the
 * repeated pieces, while BuildOffer and BuildRevive make the two larger panels. Buttons made by
 * the local Button function, directly or through the ButtonMaker delegate, end up in one
 * dictionary keyed by name. Texts and visibility are left for those components to set at run time.
 */
using System.Numerics;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Results;

namespace StuntDrive.Content.Scenes.Results;

/// <summary>
/// The level scene's end screens, built on the HUD's panel canvas: the results (a card with the outcome, the stars,
/// the time, the race place, the gold counted up and the ways on; the skip and rate popups; the ad notice; the
/// try-vehicle panel beside the card with the offered car on its plinth) and the revive offer.
/// </summary>
public sealed class ResultsScreen
{
    /// <summary>
    /// LevelUpPopup reads Dim, CardColour, Gold and Soft too, so a change to one of them restyles
    /// that popup as well. The alpha of 170 out of 255 lets about a third of the level show
    /// through.
    /// </summary>
    internal static readonly Color Dim = new(4, 6, 12, 170);
    internal static readonly Color CardColour = new(16, 20, 32, 244);
    internal static readonly Color Accent = new(255, 150, 30);
    private static readonly Color Primary = new(214, 116, 18, 245);
    // Chosen, the main way on brightens only as far as its white type keeps 3:1 (its light edge marks it too).
    private static readonly Color PrimaryChosen = new(222, 118, 18, 255), PrimaryEdge = new(255, 232, 190);
    private static readonly Color WinColour = new(120, 235, 120), LossColour = new(255, 110, 90);
    internal static readonly Color Gold = new(255, 214, 70), Soft = new(196, 204, 222);

    /// <summary>
    /// Build sets these in one initializer after both trees are finished, so a holder of this
    /// object never sees a half-wired screen and cannot swap a part later.
    /// </summary>
    public required SceneObject Root { get; init; }
    public required GameOverMenuManager Screen { get; init; }
    public required ResultsSummary Summary { get; init; }
    public required UiCameraView View { get; init; }
    public required TrialOffer Offer { get; init; }
    public required SceneObject ReviveRoot { get; init; }
    public required ReviveMenuManager Revive { get; init; }

    /// <summary>Every button of the results and the revive offer, by name.</summary>
    public required IReadOnlyDictionary<string, UiButton> Buttons { get; init; }

    /// <summary>
    /// Each name is both the scene object's name and the key in Buttons, so it must be unique. Win
    /// and loss have separate retry, garage and replay names because both sets exist at the same
    /// time.
    /// </summary>
    public const string NextButton = "Next", WinRetryButton = "Win Retry", WinGarageButton = "Win Garage";
    public const string FailRetryButton = "Fail Retry", FailGarageButton = "Fail Garage", SkipButton = "Skip";
    public const string SkipYesButton = "Skip Yes", SkipNoButton = "Skip No";
    public const string RateButton = "Rate", RateLaterButton = "Rate Later", RateNeverButton = "Rate Never";
    public const string TryButton = "Try Vehicle", TryNoButton = "Try No Thanks";
    public const string ReviveYesButton = "Revive Yes", ReviveNoButton = "Revive No";
    public const string WinReplayButton = "Win Replay", FailReplayButton = "Fail Replay";

    /// <summary>Builds both screens (inactive) on <paramref name="panels"/>.</summary>
    public static ResultsScreen Build(UiCanvas panels, LevelCatalog catalog)
    {
        // Filled as a side effect of Button below and exposed as the read-only Buttons property,
        // so a button made with Ui.Button directly would be missing from it.
        var buttons = new Dictionary<string, UiButton>();
        UiButton Button(Component parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action click, bool primary = false, float font = 30f)
        {
            var b = Ui.Button(parent, name, caption, anchor, position, size, click);
            b.FontSize = font;
            if (primary) StylePrimary(b);
            // The indexer replaces an existing entry instead of throwing, so a repeated name would
            // silently drop the earlier button from the lookup.
            buttons[name] = b;
            return b;
        }

        var dim = Ui.Panel(panels, "Results", Ui.Center, Vector2.Zero, Vector2.Zero, Dim);
        dim.Stretch();
        var root = dim.SceneObject;
        // The summary reads the outcome first: the screen clears the race position when it runs.
        var summary = root.AddComponent(new ResultsSummary { Catalog = catalog });
        // Must exist before the first button is made, since the click handlers are methods bound
        // to this instance.
        var screen = root.AddComponent<GameOverMenuManager>();
        // Linked afterwards because the summary has to be added first and the screen does not
        // exist at that point.
        summary.Screen = screen;
        // One source shared by the three stars; the gold count has its own, because that one
        // loops.
        var sounds = root.AddComponent(new AudioSource { SpatialBlend = 0f });

        // The card: outcome, stars, time, place, gold, buttons.
        var card = Ui.Panel(dim, "Results Card", Ui.Center, Vector2.Zero, new Vector2(600, 580), CardColour);
        card.Roundness = 0.07f;
        card.BorderColor = Accent;
        card.BorderWidth = 2f;
        summary.Card = card;

        // Both groups cover the same card and start hidden. Detail, stars, medal, clock and place
        // hang on the card itself, so they do not depend on which group is shown.
        var win = Group(card, "Win");
        var fail = Group(card, "Fail");
        summary.WinTitle = Title(win, "Win Title", WinColour);
        summary.FailTitle = Title(fail, "Fail Title", LossColour);
        var detail = Ui.Text(card, "Detail", "", Ui.Top, new Vector2(0, 86), new Vector2(560, 30), 24f);
        detail.Color = Soft;
        summary.Detail = detail;

        var starRow = Ui.Add<UiElement>(card, "Stars", Ui.Top, new Vector2(0, 124), new Vector2(400, 120));
        var stars = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and higher. With centres at x -116, 0 and 116, the gap
            // between neighbours is 116 - 56 - 47 = 13 pixels; the outer stars start 14 lower and
            // end at 108, close to the middle one's 112.
            float size = i == 1 ? 112f : 94f;
            var star = Ui.Image(starRow, $"Star {i + 1}", Ui.Top, new Vector2((i - 1) * 116, i == 1 ? 0 : 14), new Vector2(size, size), Color.White, ResultSprites.EmptyStar);
            star.RaycastTarget = false;
            star.PreserveAspect = true;
            // The image starts with the empty star, and StarPop carries the earned sprite to
            // change to.
            star.SceneObject.AddComponent(new StarPop { Image = star, Earned = ResultSprites.EarnedStar, Sound = sounds, Click = GameSounds.MenuClick });
            stars[i] = star;
        }
        summary.StarRow = starRow.SceneObject;

        // The run's medal right of the stars: the badge, its name, and what the next medal up asks for.
        var medalColumn = Ui.Add<UiElement>(card, "Medal", Ui.Top, new Vector2(224, 124), new Vector2(124, 120));
        // Build returns the badge inactive, and it stays so until Show gets a medal other than
        // None. It ends at 4 + 62 = 66 in the column, just above the name at 70.
        summary.Medal = MedalBadge.Build(medalColumn, "Medal Badge", Ui.Top, new Vector2(0, 4), 62f, 32f);
        var medalName = Ui.Text(medalColumn, "Medal Name", "", Ui.Top, new Vector2(0, 70), new Vector2(124, 24), 19f);
        medalName.Bold = true;
        summary.MedalName = medalName;
        var medalNext = Ui.Text(medalColumn, "Medal Next", "", Ui.Top, new Vector2(0, 94), new Vector2(124, 22), 16f);
        medalNext.Color = Soft;
        summary.MedalNext = medalNext;
        summary.MedalColumn = medalColumn.SceneObject;

        // The card is stacked by fixed offsets: stars 124 to 244, clock 252 to 286, place 286 to
        // 332, gold 336 to 388, buttons 404 to 468 and 484 to 542, in a card 580 high. Making one
        // row taller means moving those below it.
        var clock = Ui.Text(card, "Clock", "", Ui.Top, new Vector2(0, 252), new Vector2(560, 34), 27f);
        clock.Bold = true;
        summary.Clock = clock;

        var place = Ui.Add<UiElement>(card, "Place", Ui.Top, new Vector2(0, 286), new Vector2(300, 46));
        // Right-aligned in a box that ends at 160, so the number grows to the left and the caption
        // at 172 needs no moving.
        var placeNumber = Ui.Text(place, "Place Number", "", Ui.Left, new Vector2(40, 0), new Vector2(120, 46), 40f, TextAlign.Right);
        placeNumber.Bold = true;
        placeNumber.Color = Gold;
        Ui.Text(place, "Place Caption", "PLACE", Ui.Left, new Vector2(172, 4), new Vector2(120, 40), 26f, TextAlign.Left).Color = Soft;

        // The gold earned, counted up: on the win panel and (for free rides) on the loss panel.
        var coinSound = root.AddComponent(new AudioSource { Clip = GameSounds.CoinCounter, Loop = true, SpatialBlend = 0f, Volume = 0.7f });
        // Each group gets its own label and counter, but both counters drive the one looping
        // coinSound. A counter stops it when its count ends or it is disabled, so if both ran at
        // once the first to end would silence the other.
        UiText GoldRow(Component parent)
        {
            var row = Ui.Add<UiElement>(parent, "Gold Row", Ui.Top, new Vector2(0, 336), new Vector2(300, 52));
            Ui.Image(row, "Coin", Ui.Left, new Vector2(52, 0), new Vector2(42, 42), Color.White, ResultSprites.Coin).RaycastTarget = false;
            var amount = Ui.Text(row, "Gold Amount", "0", Ui.Left, new Vector2(104, 0), new Vector2(110, 52), 42f, TextAlign.Left);
            amount.Bold = true;
            amount.Color = Gold;
            var caption = Ui.Text(row, "Gold Caption", "GOLD", Ui.Left, new Vector2(206, 4), new Vector2(90, 44), 24f, TextAlign.Left);
            caption.Color = Soft;
            // The counter replaces the caption's x of 206 once it sees the amount: for 250 it
            // becomes 104 + 3 * 23 + 14 = 187. The 23 is CountUpLabel's default digit width, so a
            // change to the font size of 42 needs a matching DigitWidth.
            amount.SceneObject.AddComponent(new CountUpLabel { Label = amount, Sound = coinSound, Caption = caption });
            return amount;
        }
        var gold = GoldRow(win);
        var goldOnLoss = GoldRow(fail);

        // Won: next and retry side by side, the garage and the replay below. Lost: retry and the garage, the skip and
        // the replay below.
        var next = Button(win, NextButton, "NEXT LEVEL", Ui.Top, new Vector2(-128, 404), new Vector2(240, 64), screen.NextLevel, primary: true);
        var winRetry = Button(win, WinRetryButton, "RETRY", Ui.Top, new Vector2(128, 404), new Vector2(240, 64), screen.Retry);
        var winGarage = Button(win, WinGarageButton, "GARAGE", Ui.Top, new Vector2(-128, 484), new Vector2(240, 58), screen.Continue, font: 26f);
        var winReplay = Button(win, WinReplayButton, "WATCH REPLAY", Ui.Top, new Vector2(128, 484), new Vector2(240, 58), screen.WatchReplay, font: 24f);
        var failRetry = Button(fail, FailRetryButton, "RETRY", Ui.Top, new Vector2(-128, 404), new Vector2(240, 64), screen.Retry, primary: true);
        // Not kept in a variable because nothing is wired to it later; it can still be found in
        // Buttons by name.
        Button(fail, FailGarageButton, "GARAGE", Ui.Top, new Vector2(128, 404), new Vector2(240, 64), screen.Continue);
        var failReplay = Button(fail, FailReplayButton, "WATCH REPLAY", Ui.Top, new Vector2(128, 484), new Vector2(240, 58), screen.WatchReplay, font: 24f);
        // The price is only caption text here and sets no charge. It is repeated in the skip
        // popup's body and on its pay button, so the three strings must change together.
        var skip = Button(fail, SkipButton, "SKIP LEVEL  500", Ui.Top, new Vector2(-128, 484), new Vector2(240, 58), screen.skipButtonClick, font: 22f);
        skip.NormalColor = new Color(60, 52, 24, 240);
        skip.HoverColor = skip.FocusColor = new Color(92, 78, 30, 250);
        skip.BorderColor = Gold;
        skip.TextColor = Gold;
        // Hidden by its own flag, so showing the loss group does not reveal it; both the screen
        // and the summary receive a reference to it.
        skip.SceneObject.SetActive(false);
        summary.Next = next;
        summary.Skip = skip;
        summary.WinRetry = winRetry;
        summary.FailRetry = failRetry;
        // Each pair is the second button row in left, right order: x -128 first, then 128.
        summary.WinRow = (winGarage, winReplay);
        summary.FailRow = (skip, failReplay);
        summary.WinFocus = win.SceneObject.AddComponent(new FocusOnShow { First = next });
        summary.FailFocus = fail.SceneObject.AddComponent(new FocusOnShow { First = failRetry });

        // Fits in the strip under the second button row: it spans 546 to 572, and that row ends at
        // 542.
        var unavailable = Ui.Text(card, "Menu Unavailable", "The garage opens from the main menu, which this build does not have yet.",
            Ui.Bottom, new Vector2(0, -8), new Vector2(560, 26), 17f);
        unavailable.Color = new Color(255, 200, 120);
        unavailable.SceneObject.SetActive(false);

        // The vehicle trial beside the card.
        var (offerPanel, view, offer) = BuildOffer(dim, screen, Button);
        // The same object also becomes screen.VehicleMenu below, so a change of its visibility
        // through either reference affects both.
        summary.Offer = offerPanel.SceneObject;

        // The notice before an interstitial.
        var notice = Ui.Panel(dim, "Ad Notice", Ui.Top, new Vector2(0, 18), new Vector2(380, 54), new Color(10, 12, 20, 235));
        notice.Roundness = 0.4f;
        notice.BorderColor = Soft;
        notice.BorderWidth = 1.5f;
        Ui.Text(notice, "Ad Notice Text", "ADVERTISEMENT COMING UP", Ui.Center, Vector2.Zero, new Vector2(360, 40), 22f).Bold = true;
        notice.SceneObject.SetActive(false);

        // Popup returns the backdrop, which is what gets shown and hidden, and gives the inner box
        // separately to hang the buttons on. As a child of the results backdrop it disappears
        // along with it.
        var skipPopup = Popup(dim, "Skip Popup", "SKIP THIS LEVEL?", "Pay 500 gold to pass it and go on to the next level.", out var skipBox);
        var skipYes = Button(skipBox, SkipYesButton, "PAY 500", Ui.Bottom, new Vector2(-110, -30), new Vector2(200, 62), screen.skipLevelYesClick, primary: true);
        Button(skipBox, SkipNoButton, "NO", Ui.Bottom, new Vector2(110, -30), new Vector2(200, 62), screen.skipLevelNoClick);
        skipPopup.AddComponent(new FocusOnShow { First = skipYes });

        var ratePopup = Popup(dim, "Rate Us", "ENJOYING STUNTDRIVE?", "A rating in the store helps the game a lot. It takes a moment.", out var rateBox);
        // The three widths are uneven to fit the 560 box: -245 to -55, -35 to 135 and 140 to 240
        // from its centre.
        var rate = Button(rateBox, RateButton, "RATE NOW", Ui.Bottom, new Vector2(-150, -30), new Vector2(190, 62), screen.RateUSURL, primary: true, font: 26f);
        Button(rateBox, RateLaterButton, "LATER", Ui.Bottom, new Vector2(50, -30), new Vector2(170, 62), screen.closeRateUs, font: 26f);
        Button(rateBox, RateNeverButton, "NEVER", Ui.Bottom, new Vector2(190, -30), new Vector2(100, 62), screen.NeverShoRateUS, font: 22f);
        ratePopup.AddComponent(new FocusOnShow { First = rate });

        screen.WinUI = win.SceneObject;
        screen.FailUI = fail.SceneObject;
        screen.SkipUI = skipPopup;
        screen.skipButton = skip.SceneObject;
        screen.RateUsUI = ratePopup;
        screen.goldReward = gold;
        // Despite its name this is no flag: it takes the loss panel's gold label, as goldReward
        // takes the win panel's.
        screen.freeMode = goldOnLoss;
        screen.positionNum = placeNumber;
        screen.positionData = place.SceneObject;
        screen.ViewAdvertisment = notice.SceneObject;
        screen.GameOverMenu = root;
        screen.starsList = stars;
        // Order matters: index 0 is the earned star and index 1 the empty one.
        screen.starsSpriteList = new Sprite?[] { ResultSprites.EarnedStar, ResultSprites.EmptyStar };
        screen.VehicleMenu = offerPanel.SceneObject;
        screen.menuUnavailable = unavailable.SceneObject;
        // Done after the wiring, so the first activation finds the fields set. The groups, popups,
        // notice and offer have inactive flags of their own, so activating the root does not by
        // itself show them.
        root.SetActive(false);

        // Placed on the canvas beside the results, not under them, so it can be shown while the
        // results are inactive.
        var (reviveRoot, revive) = BuildRevive(panels, Button);
        return new ResultsScreen
        {
            Root = root, Screen = screen, Summary = summary, View = view, Offer = offer, ReviveRoot = reviveRoot, Revive = revive,
            Buttons = buttons,
        };
    }

    /// <summary>The way on a screen suggests: orange, brighter with a light edge when chosen (not the plain slate).</summary>
    internal static void StylePrimary(UiButton b)
    {
        // Sets colours only, so call it after the button is made and before any colour of its own
        // that should win. Hover and focus share one colour, so pointing at a button and moving
        // focus to it look alike.
        b.NormalColor = Primary;
        b.HoverColor = b.FocusColor = PrimaryChosen;
        b.BorderColor = PrimaryEdge;
    }

    /// <summary>
    /// A named delegate because Action and Func cannot carry optional parameters. Calls through it
    /// use the defaults written here, not those of the local function, so keep the two lists equal.
    /// </summary>
    private delegate UiButton ButtonMaker(Component parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action click, bool primary = false, float font = 30f);

    private static (UiPanel, UiCameraView, TrialOffer) BuildOffer(UiPanel dim, GameOverMenuManager screen, ButtonMaker button)
    {
        // Spans x 120 to 540 from the centre, while a centred card reaches 300. Standing side by
        // side takes a card shifted at least 180 to the left, and the summary holds the card's
        // reference.
        var panel = Ui.Panel(dim, "Vehicle Menu", Ui.Center, new Vector2(330, 0), new Vector2(420, 580), CardColour);
        panel.Roundness = 0.07f;
        panel.BorderColor = Gold;
        panel.BorderWidth = 2f;
        var title = Ui.Text(panel, "Offer Title", "TRY IT FREE", Ui.Top, new Vector2(0, 20), new Vector2(400, 46), 38f);
        title.Bold = true;
        title.Color = Gold;
        // The number of levels is plain text; nothing here sets how long the trial lasts.
        Ui.Text(panel, "Offer Text", "Drive this car for the next 2 levels", Ui.Top, new Vector2(0, 66), new Vector2(400, 28), 21f).Color = Soft;
        var frame = Ui.Panel(panel, "Plinth Frame", Ui.Top, new Vector2(0, 104), new Vector2(384, 264), new Color(8, 10, 18, 255));
        frame.Roundness = 0.05f;
        // Two pixels smaller than the frame on each side, which leaves a thin dark edge. No camera
        // is attached here; the view is passed out through the View property.
        var view = Ui.Add<UiCameraView>(frame, "Plinth View", Ui.Center, Vector2.Zero, new Vector2(380, 260));
        var name = Ui.Text(panel, "Offer Car", "", Ui.Top, new Vector2(0, 378), new Vector2(400, 40), 32f);
        name.Bold = true;
        // Created before the buttons because NO THANKS binds to its Decline method, while WATCH
        // VIDEO goes to the results screen.
        var offer = panel.SceneObject.AddComponent(new TrialOffer { CarName = name });
        var watch = button(panel, ResultsScreen.TryButton, "WATCH VIDEO", Ui.Top, new Vector2(0, 428), new Vector2(300, 64), screen.ShowRewardedAdForVehicle, primary: true);
        button(panel, ResultsScreen.TryNoButton, "NO THANKS", Ui.Top, new Vector2(0, 504), new Vector2(220, 52), offer.Decline, font: 24f);
        panel.SceneObject.AddComponent(new FocusOnShow { First = watch });
        panel.SceneObject.SetActive(false);
        return (panel, view, offer);
    }

    private static (SceneObject, ReviveMenuManager) BuildRevive(UiCanvas panels, ButtonMaker button)
    {
        var dim = Ui.Panel(panels, "Revive", Ui.Center, Vector2.Zero, Vector2.Zero, Dim);
        dim.Stretch();
        var box = Ui.Panel(dim, "Revive Box", Ui.Center, Vector2.Zero, new Vector2(580, 380), CardColour);
        box.Roundness = 0.08f;
        box.BorderColor = LossColour;
        box.BorderWidth = 2f;
        // The heart gets its red from this tint, unlike the stars and coins, which are drawn in
        // their own colours and pass white.
        Ui.Image(box, "Revive Heart", Ui.Top, new Vector2(0, 22), new Vector2(64, 64), new Color(235, 60, 70), HudSprites.Heart).RaycastTarget = false;
        var title = Ui.Text(box, "Revive Title", "WRECKED!", Ui.Top, new Vector2(0, 92), new Vector2(540, 56), 46f);
        title.Bold = true;
        title.Color = LossColour;
        var text = Ui.Text(box, "Revive Text", "Watch a short video to carry on from the last checkpoint with full health.",
            Ui.Top, new Vector2(0, 152), new Vector2(500, 70), 24f);
        text.Wrap = true;
        text.Color = Soft;
        // Needed before the two buttons below, whose clicks are its methods.
        var revive = dim.SceneObject.AddComponent<ReviveMenuManager>();
        dim.SceneObject.AddComponent(new RevivePrompt { Title = title });
        var yes = button(box, ResultsScreen.ReviveYesButton, "CONTINUE", Ui.Bottom, new Vector2(-130, -34), new Vector2(240, 66), revive.YesRevive, primary: true);
        button(box, ResultsScreen.ReviveNoButton, "NO THANKS", Ui.Bottom, new Vector2(130, -34), new Vector2(240, 66), revive.NoRevive);
        // Sits under CONTINUE at the same x: it reaches 8 + 22 = 30 above the box's bottom edge,
        // and the button starts at 34.
        Ui.Text(box, "Revive Hint", "VIDEO", Ui.Bottom, new Vector2(-130, -8), new Vector2(240, 22), 15f).Color = Soft;
        dim.SceneObject.AddComponent(new FocusOnShow { First = yes });
        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, revive);
    }

    /// <summary>A group the size of the card, drawing nothing (a panel's part shown or hidden as one).</summary>
    private static UiElement Group(UiPanel card, string name)
    {
        var g = Ui.Add<UiElement>(card, name, Ui.Center, Vector2.Zero, Vector2.Zero);
        // Replaces the zero size given above, so children anchored to the group's top line up with
        // those anchored to the card's.
        g.Stretch();
        g.SceneObject.SetActive(false);
        return g;
    }

    private static UiText Title(UiElement parent, string name, Color colour)
    {
        // Starts empty and is filled through the summary's reference. It ends at 22 + 62 = 84,
        // just above the detail line at 86.
        var t = Ui.Text(parent, name, "", Ui.Top, new Vector2(0, 22), new Vector2(560, 62), 50f);
        t.Bold = true;
        t.Color = colour;
        return t;
    }

    /// <summary>A popup over the whole screen: a dimmed backdrop, a box with a title and a line of text.</summary>
    private static SceneObject Popup(UiPanel parent, string name, string title, string body, out UiPanel box)
    {
        // Lies over the results' own backdrop, so the two add up: 85/255 * 115/255 leaves about 15
        // percent of the level visible.
        var dim = Ui.Panel(parent, name, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 140));
        dim.Stretch();
        box = Ui.Panel(dim, name + " Box", Ui.Center, Vector2.Zero, new Vector2(560, 300), CardColour);
        box.Roundness = 0.08f;
        box.BorderColor = Accent;
        box.BorderWidth = 2f;
        var t = Ui.Text(box, name + " Title", title, Ui.Top, new Vector2(0, 26), new Vector2(520, 52), 40f);
        t.Bold = true;
        t.Color = Accent;
        // Ends at 92 + 80 = 172. Buttons 62 high placed 30 above the bottom of the 300 box start
        // at 208, so a longer body has 36 pixels to spare.
        var b = Ui.Text(box, name + " Text", body, Ui.Top, new Vector2(0, 92), new Vector2(480, 80), 24f);
        b.Wrap = true;
        b.Color = Soft;
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
