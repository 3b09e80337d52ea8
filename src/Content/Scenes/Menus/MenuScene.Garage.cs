/*
 * Builds the garage screen and the customisation panel that opens over it. GarageScreen lays out
 * the widgets first, then creates the manager components that drive them, hands the widgets over
 * as fields, and connects the buttons that had to wait for those managers. CustomisePanel does the
 * same for the paint, rims and tuning pages; a click on an item there first goes through Short,
 * which may show a shortage message, and then to the item's own OnClick. Some widgets are
 * recognised by object name, such as "Price" and "Upgrade Button", so those names are part of the
 * wiring and not just labels.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Menus;

public static partial class MenuScene
{
    /// <summary>The paints the customisation panel sells (the first comes with every car).</summary>
    public static readonly (string Name, Color Colour, int Price)[] Paints =
    {
        ("FACTORY", new Color(235, 90, 50), 0), ("WHITE", new Color(236, 238, 242), 100), ("BLACK", new Color(30, 32, 38), 100),
        ("RACING RED", new Color(210, 30, 35), 150), ("OCEAN", new Color(30, 110, 220), 150), ("LIME", new Color(140, 220, 40), 200),
        ("SUNBURST", new Color(255, 190, 30), 200), ("VIOLET", new Color(140, 60, 210), 250),
    };

    /// <summary>Gold per tuning step of the customisation panel's three statistics.</summary>
    public const int TuningPrice = 150;

    private sealed partial class Builder
    {
        /// <summary>
        /// Reads menu, style, stage and vehicles, so these must be set before the call; it fills
        /// garage and upgrades and hooks garage into the menu. Buttons created with a null action
        /// get their listener further down, once the object they act on exists.
        /// </summary>
        public SceneObject GarageScreen(UiCanvas canvas)
        {
            var screen = Screen(canvas, "Garage Screen");
            SideShade(screen, 520f, 220, "Garage side fade");

            MenuStyle.Title(screen, "GARAGE", "Pick your car");
            var name = MenuStyle.Label(screen, "Car Name", "", Ui.TopLeft, new Vector2(48, 176), new Vector2(440, 48), 40f, MenuStyle.Accent, bold: true, TextAlign.Left);

            // Statistics: the bar now, and the ghost of the bar after the next upgrade behind it.
            var stats = MenuStyle.Backing(screen, "Stats", Ui.TopLeft, new Vector2(48, 234), new Vector2(400, 212), MenuStyle.Panel, 0.08f);
            var rows = new[] { "TOP SPEED", "ACCELERATION", "CONTROL", "NITRO" };
            // One pair per statistic, in the order of rows: index 0 is the ghost, index 1 the
            // current value. The upgrade manager takes the pairs by position, so reordering rows
            // means reordering its fields too.
            var bars = new UiImage?[rows.Length][];
            for (int i = 0; i < rows.Length; i++)
            {
                // Rows start at 16, 64, 112 and 160; the last track ends at 196, inside the
                // panel's height of 212. A fifth row would need a taller panel.
                float y = 16 + i * 48;
                MenuStyle.Label(stats, rows[i] + " Label", rows[i], Ui.TopLeft, new Vector2(18, y), new Vector2(200, 22), 17f, MenuStyle.Muted, bold: true, TextAlign.Left);
                var track = MenuStyle.Backing(stats, rows[i] + " Track", Ui.TopLeft, new Vector2(18, y + 24), new Vector2(364, 12), new Color(255, 255, 255, 28), 0.5f);
                // The ghost is created before the current bar so that it lies behind, and only the
                // part beyond the current value shows.
                var ghost = Bar(track, rows[i] + " Next", new Color(255, 150, 30, 90));
                var now = Bar(track, rows[i] + " Now", MenuStyle.Accent);
                bars[i] = new UiImage?[] { ghost, now };
            }

            // The car's own line under the car: browse arrows, the lock and its price, or the upgrade.
            var left = style.IconButton(screen, "Previous Car", MenuSprites.ArrowLeft, Ui.Bottom, new Vector2(-60, -126), new Vector2(72, 72), null);
            var right = style.IconButton(screen, "Next Car", MenuSprites.ArrowRight, Ui.Bottom, new Vector2(380, -126), new Vector2(72, 72), null);
            // This placement replaces the one given at creation. It sets the arrow at 80, which
            // with the other at 380 puts both 150 from the counter's centre at 230.
            left.Place(Ui.Bottom, new Vector2(80, -126), new Vector2(72, 72));
            var counter = MenuStyle.Label(screen, "Car Counter", "", Ui.Bottom, new Vector2(230, -140), new Vector2(220, 30), 22f, Color.White, bold: true);
            MenuStyle.Label(screen, "Browse Hint", "A / D or LB / RB", Ui.Bottom, new Vector2(230, -112), new Vector2(220, 22), 16f, MenuStyle.Muted);

            var lockSign = MenuStyle.Backing(screen, "Car Lock", Ui.Center, new Vector2(230, -40), new Vector2(210, 64), new Color(6, 8, 14, 200), 0.5f);
            MenuStyle.Icon(lockSign, "Lock Icon", MenuSprites.Lock, Ui.Left, new Vector2(16, 0), new Vector2(34, 34), MenuStyle.Accent);
            MenuStyle.Label(lockSign, "Lock Text", "LOCKED", Ui.Left, new Vector2(60, 0), new Vector2(140, 40), 28f, Color.White, bold: true, TextAlign.Left);

            // The unlock button, the upgrade button and the "fully upgraded" sign share one
            // rectangle, so just one of them can be on view at a time. The first belongs to
            // garage, the other two to upgrades; a change of place or size must be made to all
            // three.
            var buy = style.Button(screen, "Unlock Button", "UNLOCK", Ui.BottomLeft, new Vector2(48, -36), new Vector2(280, 72), menu.openCarUnlockPopup, 26f);
            var price = PriceTag(buy, MenuSprites.Coin, MenuStyle.Gold);
            var upgrade = style.Button(screen, "Upgrade Button", "UPGRADE", Ui.BottomLeft, new Vector2(48, -36), new Vector2(280, 72), menu.openCarUpGradePopup, 26f);
            var upgradePrice = PriceTag(upgrade, MenuSprites.Cash, MenuStyle.CashGreen);
            var full = MenuStyle.Backing(screen, "Fully Upgraded", Ui.BottomLeft, new Vector2(48, -36), new Vector2(280, 72), MenuStyle.Panel, 0.18f);
            full.BorderColor = MenuStyle.CashGreen;
            full.BorderWidth = 2f;
            MenuStyle.Label(full, "Fully Upgraded Text", "FULLY UPGRADED", Ui.Center, Vector2.Zero, new Vector2(260, 40), 24f, MenuStyle.CashGreen, bold: true);
            var customise = style.Button(screen, "Customise Button", "CUSTOMISE", Ui.BottomLeft, new Vector2(344, -36), new Vector2(220, 72), null, 24f);
            var go = style.Button(screen, "Choose Mode Button", "NEXT", Ui.BottomRight, new Vector2(-36, -36), new Vector2(250, 80), menu.openGameModesMenu, 36f, accent: true);
            MenuStyle.Icon(go, "Next Icon", MenuSprites.Play, Ui.Right, new Vector2(-22, 0), new Vector2(26, 26), Color.White);

            // The leading spaces push the caption to the right, clear of the icon laid over the
            // button's left end.
            var freeGold = style.Button(screen, "Garage Free Gold", "     FREE GOLD", Ui.TopLeft, new Vector2(48, 460), new Vector2(240, 56), null, 22f);
            MenuStyle.Icon(freeGold, "Garage Free Gold Icon", MenuSprites.Video, Ui.Left, new Vector2(14, 0), new Vector2(26, 26), MenuStyle.Gold);

            var garageObject = screen.SceneObject;
            // The initializer runs before AddComponent is called, so the manager already has its
            // widgets when it joins the object. GarageCars and carNames are both per-car lists and
            // must keep the same catalogue order.
            garage = garageObject.AddComponent(new VehicleMenuManagerOffRoad
            {
                menuManger = menu,
                carLock = lockSign.SceneObject,
                BuyPrice = price,
                GarageCars = stage.Models,
                BuyButton = buy.SceneObject,
                garageOrbitCamera = stage.Orbit,
                freeGold = freeGold.SceneObject,
                carName = name,
                carNames = vehicles.Vehicles.Select(v => v.Template.Name.ToUpperInvariant()).ToArray(),
            });
            upgrades = garageObject.AddComponent(new VehicleMenuManager
            {
                menuManger = menu,
                UpgradeButton = upgrade.SceneObject,
                FullyUpgradedButton = full.SceneObject,
                UpgradePrice = upgradePrice,
                SpeedBars = bars[0], AccBars = bars[1], CtrlBars = bars[2], N2oBars = bars[3],
            });
            // The two managers are linked here because upgrades is created after garage and could
            // not be given in its initializer.
            garage.upgradePanel = upgrades;
            garageObject.AddComponent(new CarCounter { Label = counter, Count = vehicles.Count });
            // The browse and reward buttons call methods of garage, so they can be connected only
            // now that it exists.
            left.OnClick.AddListener(garage.loadPreviousCar);
            right.OnClick.AddListener(garage.loadNextCar);
            freeGold.OnClick.AddListener(garage.ShowRewardedAdd);
            menu.VehicleMenuManager = garage;

            var panel = CustomisePanel(screen);
            // The button only switches the panel on; DONE, inside the panel, switches it off
            // again.
            customise.OnClick.AddListener(() => panel.SetActive(true));
            menu.overlays.Add(panel);
            garageObject.AddComponent(new GarageKeys { Garage = garage, Customise = panel });
            // Paint, rims and tuning are for a car the player owns.
            garageObject.AddComponent(new ShowForOwnedCar { Target = customise.SceneObject, Panel = panel });
            garageObject.AddComponent(new Hud.FocusOnShow { First = go });
            return garageObject;
        }

        /// <summary>
        /// A bar fills its whole track and shows its value through the horizontal fill, not through
        /// its width: Stretch replaces the zero size given at creation. It takes no pointer input.
        /// </summary>
        private static UiImage Bar(UiPanel track, string name, Color colour)
        {
            var bar = Ui.Image(track, name, Ui.Center, Vector2.Zero, Vector2.Zero, colour, null);
            bar.Stretch();
            bar.FillMethod = FillMethod.Horizontal;
            bar.RaycastTarget = false;
            return bar;
        }

        /// <summary>The price on the right of a buy button: its currency's icon and the amount.</summary>
        private static UiText PriceTag(UiButton button, Sprite currency, Color colour)
        {
            // The button's own text is cleared because the caption moves to a separate label on
            // the left, leaving the right side for the currency and the amount.
            button.Text = "";
            // The caption is chosen by object name: "Upgrade Button" gives UPGRADE, any other name
            // UNLOCK. Renaming that button, or using this method for a third one, needs a change
            // here.
            MenuStyle.Label(button, "Caption", button.SceneObject.Name == "Upgrade Button" ? "UPGRADE" : "UNLOCK", Ui.Left, new Vector2(20, 0), new Vector2(130, 40), 26f, Color.White, bold: true, TextAlign.Left);
            MenuStyle.Icon(button, "Currency", currency, Ui.Right, new Vector2(-104, 0), new Vector2(28, 28), Color.White);
            return MenuStyle.Label(button, "Price", "0", Ui.Right, new Vector2(-16, 0), new Vector2(84, 40), 26f, colour, bold: true, TextAlign.Right);
        }

        // ---- Customisation: paint, rims, tuning ---------------------------------------------------------------

        private SceneObject CustomisePanel(UiPanel screen)
        {
            // Builds the panel from the outside in: frame, tabs, pages, handler, then the items of
            // each page. The handler is created before the tuning page has content, so its bars
            // and step labels are assigned near the end. The object is returned inactive.
            var panel = MenuStyle.Backing(screen, "Customise Panel", Ui.Right, new Vector2(-24, 20), new Vector2(470, 560), new Color(14, 18, 30, 252), 0.06f);
            // The panel catches the pointer itself, so a click on its empty space does not reach
            // the garage buttons it covers.
            panel.RaycastTarget = true;
            panel.BorderColor = new Color(255, 150, 30, 90);
            panel.BorderWidth = 2f;
            MenuStyle.Label(panel, "Customise Title", "CUSTOMISE", Ui.TopLeft, new Vector2(22, 14), new Vector2(300, 40), 30f, Color.White, bold: true, TextAlign.Left);
            var done = style.Button(panel, "Customise Done", "DONE", Ui.TopRight, new Vector2(-16, 14), new Vector2(110, 42), null, 20f);

            var tabs = new[] { "PAINT", "RIMS", "TUNING" };
            // tabs, tabButtons and pages share one order: paint, rims, tuning. The buttons start
            // at 22, 168 and 314, and the last ends at 448, leaving the same margin of 22 in the
            // 470 wide panel; a fourth tab would not fit.
            var tabButtons = new UiButton[3];
            for (int i = 0; i < 3; i++)
                tabButtons[i] = style.Button(panel, tabs[i] + " Tab", tabs[i], Ui.TopLeft, new Vector2(22 + i * 146, 68), new Vector2(134, 46), null, 20f);

            var paint = Page(panel, "Paint Page");
            var rims = Page(panel, "Rims Page");
            var tuning = Page(panel, "Tuning Page");
            // The material lists keep the stage's order, with car k at index k - 1, and may hold
            // null entries.
            var handler = panel.SceneObject.AddComponent(new Zdr_ModHandler
            {
                colorClass = paint.SceneObject, wheelClass = rims.SceneObject, upgradesClass = tuning.SceneObject,
                bodyPaintButton = tabButtons[0], rimButton = tabButtons[1], upgradeButton = tabButtons[2],
                MaterialList = stage.Paints.ToList(), RimMaterialList = stage.Rims.ToList(),
            });
            var pages = new[] { paint, rims, tuning };
            for (int i = 0; i < 3; i++)
            {
                // Page and tab are copied into locals of the loop body because the listener runs
                // later. A lambda using i itself would see its final value, 3, and index past the
                // arrays.
                var page = pages[i].SceneObject;
                var tab = tabButtons[i];
                tab.OnClick.AddListener(() => { handler.ChooseClass(page); handler.CheckButtonColors(tab); });
            }
            done.OnClick.AddListener(() => panel.SceneObject.SetActive(false));
            var toast = panel.SceneObject.AddComponent<Toast>();
            toast.Label = MenuStyle.Label(panel, "Toast", "", Ui.Bottom, new Vector2(0, -8), new Vector2(440, 24), 18f, MenuStyle.Accent, bold: true);
            // The message line starts hidden; Short is what calls Show on the toast.
            toast.Label.SceneObject.SetActive(false);

            for (int i = 0; i < Paints.Length; i++)
            {
                var (label, colour, cost) = Paints[i];
                var item = Item(paint, label, i, out var priceIcon);
                var swatch = MenuStyle.Backing(item, "Swatch", Ui.Top, new Vector2(0, 10), new Vector2(80, 40), colour, 0.4f);
                swatch.BorderColor = new Color(255, 255, 255, 60);
                swatch.BorderWidth = 1f;
                var c = item.SceneObject.AddComponent(new Zdr_ModificationColor { pickedColor = colour, colorPrice = cost, priceImage = priceIcon });
                // Item returns the icon but not the price label, so the label is looked up by its
                // name. First throws when there is no match, so renaming "Price" in Item would
                // stop the panel from being built.
                c.priceLabel = item.SceneObject.GetComponentsInChildren<UiText>(true).First(t => t.SceneObject.Name == "Price");
                // Short comes first so that it judges ownership and balance as they were before
                // the click, which OnClick may change. Both values are read from the component at
                // click time, not when the panel is built.
                item.OnClick.AddListener(() => { Short(toast, c.unlocked, c.colorPrice, cash: true); c.OnClick(); });
            }
            var wheels = WheelCatalogue.Create();
            for (int i = 0; i < wheels.wheels.Length; i++)
            {
                var entry = wheels.wheels[i];
                var item = Item(rims, entry.name, i, out var priceIcon);
                var rim = Ui.Image(item, "Rim", Ui.Top, new Vector2(0, 8), new Vector2(46, 46), entry.rimColor, MenuSprites.Wheel);
                rim.PreserveAspect = true;
                rim.RaycastTarget = false;
                // The wheel is known by its position in the catalogue's array, so reordering that
                // array changes which rim an index means.
                var w = item.SceneObject.AddComponent(new Zdr_ModificationWheel { wheelIndex = i, priceImage = priceIcon });
                w.priceLabel = item.SceneObject.GetComponentsInChildren<UiText>(true).First(t => t.SceneObject.Name == "Price");
                // The component is given an index but no price here, so the shortage message takes
                // its price from the catalogue entry.
                int wheelPrice = entry.price;
                item.OnClick.AddListener(() => { Short(toast, w.unlocked, wheelPrice, cash: true); w.OnClick(); });
            }

            // Tuning: three statistics, each with its bar, its steps and a button that buys the next step for gold.
            var stats = new (string Label, UpgradeClass Class)[] { ("SPEED", UpgradeClass.Speed), ("HANDLING", UpgradeClass.Handling), ("BRAKES", UpgradeClass.Brake) };
            var nowBars = new UiSlider[3];
            var maxBars = new UiSlider[3];
            var levelsText = new UiText[3];
            for (int i = 0; i < 3; i++)
            {
                // Blocks start at 10, 138 and 266; the third one's bar ends at 312, above the note
                // at 362.
                float y = 10 + i * 128;
                MenuStyle.Label(tuning, stats[i].Label, stats[i].Label, Ui.TopLeft, new Vector2(0, y), new Vector2(200, 26), 20f, Color.White, bold: true, TextAlign.Left);
                levelsText[i] = MenuStyle.Label(tuning, stats[i].Label + " Steps", "0", Ui.TopLeft, new Vector2(150, y), new Vector2(40, 26), 20f, MenuStyle.Accent, bold: true, TextAlign.Right);
                // The 5 is fixed text and follows no value, so it must be edited by hand if the
                // number of steps changes.
                MenuStyle.Label(tuning, stats[i].Label + " Of", "/ 5", Ui.TopLeft, new Vector2(194, y), new Vector2(40, 26), 20f, MenuStyle.Muted, align: TextAlign.Left);
                // Speed is shown on a scale of 0 to 1, handling and brakes on 0 to 100: 0.5 fills
                // half of the speed bar, while the others need 50. Values written to these sliders
                // must use the matching scale.
                float max = i == 0 ? 1f : 100f;
                // Both sliders lie in the same place, the faint "Best" one first, so that the
                // current value is drawn over it.
                maxBars[i] = StatSlider(tuning, stats[i].Label + " Best", new Vector2(0, y + 34), max, new Color(255, 255, 255, 60));
                nowBars[i] = StatSlider(tuning, stats[i].Label + " Now", new Vector2(0, y + 34), max, MenuStyle.Accent);
                var buy = style.Button(tuning, stats[i].Label + " Buy", "", Ui.TopLeft, new Vector2(250, y - 2), new Vector2(176, 52), null, 20f);
                MenuStyle.Label(buy, "Caption", "+1", Ui.Left, new Vector2(14, 0), new Vector2(40, 30), 22f, Color.White, bold: true, TextAlign.Left);
                var coin = MenuStyle.Icon(buy, "Coin", MenuSprites.Coin, Ui.Left, new Vector2(58, 0), new Vector2(24, 24), Color.White);
                var priceLabel = MenuStyle.Label(buy, "Price", "", Ui.Right, new Vector2(-12, 0), new Vector2(120, 30), 20f, MenuStyle.Gold, bold: true, TextAlign.Right);
                // Each step has the same price, TuningPrice, whatever the number already bought.
                var u = buy.SceneObject.AddComponent(new Zdr_ModificationUpgrade { upgradeClass = stats[i].Class, upgradePrice = TuningPrice, priceLabel = priceLabel, priceImage = coin });
                // Checking before buying matters most here, as a car can take several steps. With
                // 250 gold and a price of 150, a check after the purchase would see 100 left and
                // ask for 50 more although the step was bought.
                buy.OnClick.AddListener(() => { Short(toast, u.fullyUpgraded, u.upgradePrice, cash: false); u.OnClick(); });
            }
            handler.speedBar = nowBars[0]; handler.handlingBar = nowBars[1]; handler.brakeBar = nowBars[2];
            handler.maxSpeedBar = maxBars[0]; handler.maxHandlingBar = maxBars[1]; handler.maxBrakeBar = maxBars[2];
            handler.speedUpgradeLevel = levelsText[0]; handler.handlingUpgradeLevel = levelsText[1]; handler.brakeUpgradeLevel = levelsText[2];
            MenuStyle.Label(tuning, "Tuning Note", "Tuning is paid in gold and makes the car faster in every level.", Ui.TopLeft, new Vector2(0, 362), new Vector2(426, 46), 16f, MenuStyle.Muted, align: TextAlign.Left).Wrap = true;

            // The three pages cover the same area, so one is chosen before the panel is first
            // shown.
            handler.ChooseClass(paint.SceneObject);
            panel.SceneObject.AddComponent(new CustomiseOnShow { Handler = handler, FirstTab = tabButtons[0], Page = paint.SceneObject });
            panel.SceneObject.AddComponent(new Hud.FocusOnShow { First = tabButtons[0] });
            // Switched off last, when the handler and the components are all in place; the
            // Customise button of the garage screen activates it.
            panel.SceneObject.SetActive(false);
            return panel.SceneObject;
        }

        /// <summary>Says how much is missing when an item the player does not own costs more than the balance.</summary>
        private static void Short(Toast toast, bool owned, int price, bool cash)
        {
            // Stays silent for an owned item or when there is no player record to read a balance
            // from. It only informs: the listeners go on to call the item's OnClick whatever
            // happens here.
            if (owned || PlayerDataController.Instance?.playerData is not { } record) return;
            int have = cash ? record.PlayerCash : record.PlayerGold;
            // An exact balance is enough: price 150 with 150 in hand shows nothing, with 100 it
            // shows "50 MORE CASH NEEDED". A free item never triggers the message unless the
            // balance is negative.
            if (price > have) toast.Show($"{price - have} MORE {(cash ? "CASH" : "GOLD")} NEEDED");
        }

        /// <summary>
        /// The three pages get the same rectangle below the tabs and a clear background, so the
        /// handler must show one at a time.
        /// </summary>
        private static UiPanel Page(UiPanel panel, string name)
        {
            var page = MenuStyle.Backing(panel, name, Ui.TopLeft, new Vector2(22, 130), new Vector2(426, 410), Color.Clear, 0f);
            return page;
        }

        /// <summary>An item tile of the paint and rims pages: its picture, name and price (or "UNLOCKED").</summary>
        private UiButton Item(UiPanel page, string label, int index, out UiImage priceIcon)
        {
            // Tiles fill rows of four: index 5 gives column 1, row 1, at (108, 134). Four columns
            // take 424 of the page's 426, and three rows 392 of its 410, so a page holds 12 items;
            // a thirteenth would run out at the bottom.
            int col = index % 4, row = index / 4;
            var item = style.Button(page, label + " Item", "", Ui.TopLeft, new Vector2(col * 108, row * 134), new Vector2(100, 124), null, 16f);
            item.Roundness = 0.12f;
            MenuStyle.Label(item, "Name", label, Ui.Top, new Vector2(0, 58), new Vector2(98, 22), 16f, Color.White, bold: true);
            priceIcon = MenuStyle.Icon(item, "Cash Icon", MenuSprites.Cash, Ui.Bottom, new Vector2(-30, -12), new Vector2(22, 22), Color.White);
            // The text stays empty until the item's component, which receives this label as
            // priceLabel, writes to it.
            MenuStyle.Label(item, "Price", "", Ui.Bottom, new Vector2(8, -10), new Vector2(90, 24), 16f, MenuStyle.CashGreen, bold: true);
            return item;
        }

        /// <summary>
        /// A slider used purely as a display: it cannot be dragged, ignores the pointer and hides
        /// its handle. It starts at 0 and gets its values through the handler.
        /// </summary>
        private static UiSlider StatSlider(UiPanel page, string name, Vector2 position, float max, Color fill)
        {
            var s = Ui.Slider(page, name, Ui.TopLeft, position, new Vector2(230, 12), 0f, max, 0f);
            s.Interactable = false;
            s.FillColor = fill;
            s.HandleColor = Color.Clear;
            // The normal and disabled colours are equal, so turning Interactable off does not
            // change the track's look; the low alpha keeps the slider lying beneath visible.
            s.NormalColor = new Color(255, 255, 255, 20);
            s.DisabledColor = new Color(255, 255, 255, 20);
            s.RaycastTarget = false;
            return s;
        }
    }
}
