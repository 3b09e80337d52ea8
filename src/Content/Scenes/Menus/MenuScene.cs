/*
 * Builds the menu scene in code around one MainMenuManager, which the buttons call and which holds
 * the lists of screens and popups. Register ties the scene's name to Build. Build creates the
 * manager's object switched off, gives it its templates and sounds, lets a Builder fill three
 * canvases, and switches the object on as its last step, so the manager wakes with everything in
 * place. The Builder carries the style, manager, showroom stage and catalogues its methods share;
 * they return screen roots or write widgets straight into the manager's fields.
 */
using System.Numerics;
using StuntDrive.Content.Data;
using StuntDrive.Content.Vehicles;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Menus;

/// <summary>
/// "UIScene", the menu scene: the showroom with the garage's cars behind every screen, the bar with the back
/// button and the three balances, the five screens (main, garage, modes, environments, levels) and the nineteen
/// popups of the main menu, in the order of their enumerations. Keys, gamepad and pointer reach every button;
/// the back key (Escape, the gamepad's B, the window's close) walks back through the screens.
/// </summary>
public static partial class MenuScene
{
    public const string Name = "UIScene";

    /// <summary>Canvas order: the screens, the bar above them, the popups above everything.</summary>
    public const int ScreenOrder = 0, BarOrder = 10, PopupOrder = 20;

    /// <summary>
    /// Only stores a callback; the building happens when the scene registry runs it, with the
    /// shipped catalogues. Build takes the catalogues as parameters, so a direct call can pass
    /// others.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(scene, VehicleCatalog.Shipped, LevelCatalog.Shipped));

    public static void Build(Scene scene, VehicleCatalog vehicles, LevelCatalog levels)
    {
        var runtime = Runtime.Current;
        // The registration outlives one build of the scene, so it is skipped when the path is
        // already present. It is done ahead of the showroom colouring below, which calls
        // Zdr_Wheels.Load.
        if (!runtime.Services.Assets.Contains(Zdr_Wheels.ResourcePath))
            runtime.Services.Assets.Register(Zdr_Wheels.ResourcePath, () => WheelCatalogue.Create());

        // The menu's own object comes first: it makes the progress controller when it wakes, before any screen reads it.
        var menuObject = new SceneObject("Main Menu");
        // Kept inactive while it is filled, so that its components wake only at the
        // SetActive(true) that ends Build. Waking sooner, the manager would find its templates and
        // its lists of screens and popups still unset.
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<MainMenuManager>();
        // One defaults document feeds both templates below, so progress and promo data start from
        // the same source.
        var defaults = DesignerDefaults.Load(vehicles: vehicles);
        menu.PlayerData = ProgressTemplate(defaults);
        menu.PromoData = PromoTemplate(defaults);
        menu.adsManager = AdObjects.AdsManagerTemplate();
        // This one source has two users: the manager plays it as PopupSound, and MenuStyle
        // receives it further down.
        var clicks = menuObject.AddComponent(new AudioSource { SpatialBlend = 0f, Bus = AudioBus.Effects });
        menu.PopupSound = clicks;
        var coins = new SceneObject("Coin Sound");
        // Parented to the menu's inactive object, as the music is, so neither can start before
        // that object is switched on.
        coins.Transform.SetParent(menuObject.Transform, keepWorldPose: false);
        menu.CoinSound = coins.AddComponent(new AudioSource { Clip = GameSounds.CoinCounter, Loop = true, PlayOnEnable = true, SpatialBlend = 0f, Bus = AudioBus.Effects });
        // With PlayOnEnable set, the loop would start along with the menu. Starting disabled keeps
        // it silent until the component is enabled.
        menu.CoinSound.Enabled = false;
        menu.coinsAnimationTime = 1f;
        var music = new SceneObject("Menu Music");
        music.Transform.SetParent(menuObject.Transform, keepWorldPose: false);
        // The inner AddComponent runs first, being part of the argument, so the audio source is
        // already on the object, and already in Source, when MenuMusic is added.
        music.AddComponent(new MenuMusic
        {
            Source = music.AddComponent(new AudioSource { Loop = true, SpatialBlend = 0f, Bus = AudioBus.Music, Volume = 0.6f }),
        });

        var stage = GarageStage.Build(scene, vehicles);
        // The showroom's cars wear what the player chose for them.
        for (int k = 1; k <= stage.Models.Length; k++)
        {
            // The saved look numbers cars from 1 and the stage's arrays from 0, hence k - 1. The
            // colour changes only if a paint was chosen and the model has a body to paint;
            // otherwise the stage's colour stays.
            if (GarageLook.Paint(runtime.Services.Settings, k) is { } paint && stage.Paints[k - 1] is { } body) body.Color = paint;
            // The saved rim is an entry number in the wheel catalogue, not a colour. The number,
            // the catalogue, its entry and the hub must all be there, or the hub is left as it is.
            if (GarageLook.Rim(runtime.Services.Settings, k) is int rim && Zdr_Wheels.Load(runtime)?.Entry(rim) is { } entry && stage.Rims[k - 1] is { } hub)
                hub.Color = entry.rimColor;
        }
        var style = new MenuStyle(clicks);
        var b = new Builder(style, menu, stage, vehicles, levels);

        var screens = Ui.Canvas("Menu Screens", ScreenOrder);
        var bar = Ui.Canvas("Menu Bar", BarOrder);
        var popups = Ui.Canvas("Menu Popups", PopupOrder);

        var main = b.MainScreen(screens);
        var garage = b.GarageScreen(screens);
        var modes = b.ModeScreen(screens);
        var environments = b.EnvironmentScreen(screens);
        var levelScreen = b.LevelScreen(screens);
        // The manager gets a plain list, so position alone tells the screens apart. A screen added
        // or moved here must match the order of its enumeration.
        menu.menusList = new List<SceneObject?> { main, garage, modes, environments, levelScreen };

        b.Bar(bar);
        menu.subMenusList = b.Popups(popups);

        // Wakes the manager now that its templates, sounds, lists and bar widgets are set. A field
        // assigned after this line would come too late for code that reads it on waking.
        menuObject.SetActive(true);
    }

    /// <summary>The progress controller's template, as the level command makes it: the designer defaults inside.</summary>
    private static SceneObject ProgressTemplate(DesignerDefaults.Document defaults)
    {
        // The manager receives this template as PlayerData. Its name comes from nameof, so it
        // follows the class if that is renamed.
        var t = SceneObject.CreateTemplate(nameof(PlayerDataController));
        t.AddComponent<PlayerDataController>().defaultPlayerDataObject = DesignerDefaults.BuildPlayerDataTemplate(defaults);
        return t;
    }

    /// <summary>
    /// Follows the pattern of ProgressTemplate with its own controller and its own data builder;
    /// the result goes to the manager's PromoData.
    /// </summary>
    private static SceneObject PromoTemplate(DesignerDefaults.Document defaults)
    {
        var t = SceneObject.CreateTemplate(nameof(PromoDataController));
        t.AddComponent<PromoDataController>().defaultPlayerDataObject = DesignerDefaults.BuildPromoDataTemplate(defaults);
        return t;
    }

    /// <summary>Builds the screens and popups; keeps the components they call each other through.</summary>
    private sealed partial class Builder
    {
        private readonly MenuStyle style;
        private readonly MainMenuManager menu;
        private readonly GarageStage stage;
        private readonly VehicleCatalog vehicles;
        private readonly LevelCatalog levels;

        /// <summary>
        /// The constructor leaves these five null. Code that reads one must run after it has been
        /// filled, for instance in a click handler, or cope with null.
        /// </summary>
        private VehicleMenuManagerOffRoad? garage;
        private VehicleMenuManager? upgrades;
        private EnviornmentSelectionMenu? environments;
        private LevelSelectionMenuManager? levelSelection;
        private ModeSelectionMenu? modes;

        public Builder(MenuStyle style, MainMenuManager menu, GarageStage stage, VehicleCatalog vehicles, LevelCatalog levels)
        {
            this.style = style;
            this.menu = menu;
            this.stage = stage;
            this.vehicles = vehicles;
            this.levels = levels;
        }

        /// <summary>A screen: a full-window root that catches nothing itself (the showroom behind stays draggable).</summary>
        private static UiPanel Screen(UiCanvas canvas, string name)
        {
            // Made with zero size and then stretched over the canvas. The root starts switched
            // off, so a screen stays hidden until its object is activated.
            var p = Ui.Panel(canvas, name, Ui.Center, Vector2.Zero, Vector2.Zero, Color.Clear);
            p.Stretch();
            p.RaycastTarget = false;
            p.SceneObject.SetActive(false);
            return p;
        }

        // ---- The bar: back, gold, cash, rank ------------------------------------------------------------------

        public void Bar(UiCanvas canvas)
        {
            // The preset position is replaced below by anchors at both ends of the top edge. With
            // the anchors apart, Size.X is added to the distance between them, so 0 means exactly
            // the window's width, while 84 is the real height.
            var strip = MenuStyle.Backing(canvas, "Bar Shade", Ui.Top, new Vector2(0, 0), new Vector2(0, 84), Color.Clear, 0f);
            strip.AnchorMin = new Vector2(0, 0);
            strip.AnchorMax = new Vector2(1, 0);
            strip.Pivot = new Vector2(0.5f, 0);
            strip.Size = new Vector2(0, 84);
            // The strip itself is clear; the shade seen is this image, going from alpha 200 at the
            // top to 0 at the bottom. It takes no pointer hits.
            var fade = Ui.Image(strip, "Fade", Ui.Center, Vector2.Zero, Vector2.Zero, Color.White, MenuSprites.VerticalFade(new Color(4, 6, 12, 200), new Color(4, 6, 12, 0), "Bar fade"));
            fade.Stretch();
            fade.RaycastTarget = false;

            // The spaces before BACK make room for the arrow, which is a separate icon on the
            // button's left side.
            var back = style.Button(canvas, "Back Button", "  BACK", Ui.TopLeft, new Vector2(24, 18), new Vector2(150, 50), menu.handleBackMenu, 24f);
            MenuStyle.Icon(back, "Back Icon", MenuSprites.ArrowLeft, Ui.Left, new Vector2(16, 0), new Vector2(22, 22), Color.White);
            // The manager gets the whole object, so switching it off hides the arrow along with
            // the button.
            menu.backButton = back.SceneObject;

            // Right of the top centre, which the menu's banner ad takes.
            menu.PlayerRankText = Chip(canvas, "Rank", MenuSprites.Trophy, MenuStyle.Accent, new Vector2(-24, 18), 110);
            // Offsets count from the right edge and leave 10 between chips: Rank takes 24 to 134,
            // Cash 144 to 304, Gold 314 to 474. Widening one means moving those to its left.
            menu.PlayerCashText = Chip(canvas, "Cash", MenuSprites.Cash, MenuStyle.CashGreen, new Vector2(-144, 18), 160);
            menu.PlayerGoldText = Chip(canvas, "Gold", MenuSprites.Coin, MenuStyle.Gold, new Vector2(-314, 18), 160);
        }

        /// <summary>
        /// Builds one balance chip and returns only its amount text, which Bar stores in the
        /// manager; the 0 is a starting value. The border takes the text's colour at a lower alpha.
        /// </summary>
        private static UiText Chip(UiCanvas canvas, string name, Sprite icon, Color colour, Vector2 position, float width)
        {
            var chip = MenuStyle.Backing(canvas, name + " Chip", Ui.TopRight, position, new Vector2(width, 50), MenuStyle.Tile, 0.5f);
            chip.BorderColor = new Color(colour.R, colour.G, colour.B, 120);
            chip.BorderWidth = 2f;
            MenuStyle.Icon(chip, name + " Icon", icon, Ui.Left, new Vector2(12, 0), new Vector2(30, 30), Color.White);
            // The text starts at 50, clear of the icon that ends at 42, and stops 12 short of the
            // chip's edge: a width of 160 gives 98, ending at 148. Right alignment keeps the last
            // digit in place as the number grows.
            var text = MenuStyle.Label(chip, name + " Amount", "0", Ui.Left, new Vector2(50, 0), new Vector2(width - 62, 40), 26f, colour, bold: true, TextAlign.Right);
            return text;
        }

        /// <summary>A dark fade from the screen's left edge, full height, under the screen's left-hand column.</summary>
        private static void SideShade(UiElement screen, float width, byte alpha, string sprite)
        {
            // The sprite argument is the name under which MenuSprites keeps the fade. A name used
            // before returns the earlier picture whatever alpha is passed, so each alpha needs a
            // name of its own.
            var side = Ui.Image(screen, "Side Shade", Ui.Left, Vector2.Zero, new Vector2(width, 0), Color.White,
                MenuSprites.HorizontalFade(new Color(6, 8, 16, alpha), new Color(6, 8, 16, 0), sprite));
            // The anchors run from the top-left to the bottom-left corner, so the height follows
            // the window with Size.Y at 0, and only the width is fixed.
            side.AnchorMin = new Vector2(0, 0);
            side.AnchorMax = new Vector2(0, 1);
            side.Pivot = new Vector2(0, 0.5f);
            side.Size = new Vector2(width, 0);
            side.RaycastTarget = false;
        }

        // ---- Main screen --------------------------------------------------------------------------------------

        public SceneObject MainScreen(UiCanvas canvas)
        {
            var screen = Screen(canvas, "Main Screen");
            // Added ahead of the logo and buttons, which have to lie on top of it.
            SideShade(screen, 640f, 235, "Main side fade");

            MenuStyle.Label(screen, "Logo Stunt", "STUNT", Ui.TopLeft, new Vector2(60, 96), new Vector2(560, 92), 96f, Color.White, bold: true, TextAlign.Left);
            MenuStyle.Label(screen, "Logo Drive", "DRIVE", Ui.TopLeft, new Vector2(64, 178), new Vector2(560, 80), 80f, MenuStyle.Accent, bold: true, TextAlign.Left);
            MenuStyle.Label(screen, "Tagline", "Sky-high tracks. Loops. Mega ramps.", Ui.TopLeft, new Vector2(66, 262), new Vector2(560, 30), 22f, MenuStyle.Muted, align: TextAlign.Left);

            var play = style.Button(screen, "Play Button", "PLAY", Ui.TopLeft, new Vector2(60, 318), new Vector2(420, 86), menu.StartMenuDrive, 44f, accent: true);
            MenuStyle.Icon(play, "Play Icon", MenuSprites.Play, Ui.Left, new Vector2(28, 0), new Vector2(34, 34), Color.White);
            var gold = style.Button(screen, "Free Gold Button", "     FREE GOLD", Ui.TopLeft, new Vector2(60, 420), new Vector2(204, 62), menu.AdGold, 24f);
            MenuStyle.Icon(gold, "Free Gold Icon", MenuSprites.Video, Ui.Left, new Vector2(16, 0), new Vector2(28, 28), MenuStyle.Gold);
            var settings = style.Button(screen, "Settings Button", "     SETTINGS", Ui.TopLeft, new Vector2(276, 420), new Vector2(204, 62), menu.openSettings, 24f);
            MenuStyle.Icon(settings, "Settings Icon", MenuSprites.Gear, Ui.Left, new Vector2(16, 0), new Vector2(28, 28), Color.White);

            // The small row: rate, more games, social page, leaderboard.
            var toast = screen.SceneObject.AddComponent<Toast>();
            // The toast exists before this list because the Leaderboard handler captures it. Its
            // Label is set further down, which is early enough, as the handler runs only on a
            // click.
            var row = new (string Name, Sprite Icon, Action Click)[]
            {
                ("Rate", MenuSprites.Heart, menu.RateUs),
                ("More Games", MenuSprites.Grid, menu.Openmoregames),
                ("Social", MenuSprites.Share, menu.FB),
                ("Leaderboard", MenuSprites.Trophy, () => { menu.ShowLeaderBoard(); toast.Show("Leaderboards are coming in a later update."); }),
            };
            for (int i = 0; i < row.Length; i++)
            {
                // Buttons are 96 wide in steps of 110. A caption is 116 wide and starts 10 further
                // left, so both share a centre: 60 + 48 and 50 + 58 are both 108 for the first.
                var r = style.IconButton(screen, row[i].Name + " Button", row[i].Icon, Ui.TopLeft, new Vector2(60 + i * 110, 500), new Vector2(96, 64), row[i].Click, 0.5f);
                r.Roundness = 0.25f;
                MenuStyle.Label(screen, row[i].Name + " Caption", row[i].Name.ToUpperInvariant(), Ui.TopLeft, new Vector2(50 + i * 110, 568), new Vector2(116, 22), 16f, MenuStyle.Muted);
            }
            toast.Label = MenuStyle.Label(screen, "Toast", "", Ui.Bottom, new Vector2(0, -70), new Vector2(640, 34), 22f, Color.White);
            // Hides the empty label. The Toast component sits on the screen's object and not on
            // the label, so it stays active while the label is off.
            toast.Label.SceneObject.SetActive(false);

            // The promoted game: a poster the player can click (it opens the game's page).
            var promoCard = MenuStyle.Backing(screen, "Promo Card", Ui.BottomRight, new Vector2(-28, -52), new Vector2(200, 170), MenuStyle.Panel, 0.12f);
            // The manager holds the whole card, so switching promoIcon off hides the caption,
            // button and poster together.
            menu.promoIcon = promoCard.SceneObject;
            MenuStyle.Label(promoCard, "Promo Caption", "MORE FROM US", Ui.Top, new Vector2(0, 8), new Vector2(190, 22), 16f, MenuStyle.Muted, bold: true);
            var promoButton = style.Button(promoCard, "Promo Button", "", Ui.Top, new Vector2(0, 36), new Vector2(176, 120), menu.PromoteGame);
            promoButton.NormalColor = new Color(255, 255, 255, 10);
            var poster = Ui.Image(promoButton, "Promo Image", Ui.Center, Vector2.Zero, new Vector2(164, 108), Color.White, MenuSprites.Poster(1));
            // Lets the pointer through to the button beneath, which carries the click.
            poster.RaycastTarget = false;
            menu.promoImage = poster;
            // The poster shown first also leads this list. Poster keeps its pictures by id, so
            // both places hold the same sprite and it is drawn once.
            menu.promoSpriteList = new List<Sprite?> { MenuSprites.Poster(1), MenuSprites.Poster(2), MenuSprites.Poster(3) };

            MenuStyle.Hint(screen, "Arrows or D-pad to choose  ·  Enter or A to confirm  ·  Esc or B to go back  ·  Esc here quits");
            // Both helpers sit on the screen's root, so they go on and off with the screen. Play
            // must exist by now, as it is given as the first element to focus.
            screen.SceneObject.AddComponent(new Hud.FocusOnShow { First = play });
            screen.SceneObject.AddComponent(new ShowroomCar { Models = stage.Models, Orbit = stage.Orbit });
            return screen.SceneObject;
        }
    }
}
