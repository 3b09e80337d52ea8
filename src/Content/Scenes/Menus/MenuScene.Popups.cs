/*
 * Builds the menu's popups as switched-off scene objects and returns them in a list indexed by
 * SubMenuNames. Popups assembles each one: Card makes the backdrop and the card, Body and Amount
 * fill it, and Choices adds the button row and the focus. The button handlers share the builder's
 * members: menu and style must be set before Popups runs, because they are used while building.
 * The lambdas read garage, upgrades, environments and levelSelection only when a button is
 * pressed, so the screens that set those may be built later.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes.Menus;

public static partial class MenuScene
{
    private sealed partial class Builder
    {
        /// <summary>The nineteen popups, in the order of <see cref="SubMenuNames"/>.</summary>
        public List<SceneObject?> Popups(UiCanvas canvas)
        {
            // One slot per enum member, filled by Put at the member's numeric value. This works
            // only while the values run from 0 without gaps: with N members the last index is N -
            // 1, and a larger value would throw. A member that gets no Put stays null in the
            // returned list, hence the nullable element type.
            var list = new SceneObject?[Enum.GetValues<SubMenuNames>().Length];
            void Put(SubMenuNames n, SceneObject o) => list[(int)n] = o;

            Put(SubMenuNames.SETTING_MENU, Settings(canvas));

            {
                var (root, card) = Card(canvas, "Car Unlock Popup", "UNLOCK THIS CAR?", 520, 300);
                // The same component class serves the unlock and the upgrade card; isUpgrade is
                // what tells the two apart. The label that Amount returns is stored in it, so the
                // component can write the price there.
                var popup = root.AddComponent(new CarUnlockPopupMenu { isUpgrade = false });
                popup.requiredCoins = Amount(card, MenuSprites.Coin, MenuStyle.Gold, new Vector2(0, -10));
                // The popup is closed before the action runs, so the close cannot hit a submenu
                // that the action itself opens. With no garage set, the null-conditional call does
                // nothing and the button just closes the card. The other lambdas here that close
                // and then act follow the same order.
                Choices(root, card, ("UNLOCK", () => { menu.CloseSubMenu(); garage?.Unlock(); }, true), ("NOT NOW", menu.CloseSubMenu, false));
                Put(SubMenuNames.CAR_UNLOCK_POPUP, root);
            }
            {
                var (root, card) = Card(canvas, "Car Upgrade Popup", "UPGRADE THIS CAR?", 560, 330);
                var popup = root.AddComponent(new CarUnlockPopupMenu { isUpgrade = true });
                Body(card, "+10 % top speed, acceleration, control and nitro", new Vector2(0, -40));
                popup.requiredCoins = Amount(card, MenuSprites.Cash, MenuStyle.CashGreen, new Vector2(0, 14));
                Choices(root, card, ("UPGRADE", () => { menu.CloseSubMenu(); upgrades?.upgrade(); }, true), ("NOT NOW", menu.CloseSubMenu, false));
                Put(SubMenuNames.CAR_UPGRADE_POPUP, root);
            }
            {
                var (root, card) = Card(canvas, "Out Of Cash Popup", "NOT ENOUGH", 560, 340);
                var popup = root.AddComponent<OutOfCashMenu>();
                popup.currencyLabel = MenuStyle.Label(card, "Currency", "GOLD", Ui.Top, new Vector2(0, 62), new Vector2(500, 40), 30f, MenuStyle.Accent, bold: true);
                // Captions and numbers meet near the middle of the card. A caption box is 220 wide
                // around x = -110, so its right-aligned text ends at 0; a number box is 140 wide
                // around x = 80, so its left-aligned text starts at 10. That leaves a gap of 10
                // however many digits are shown.
                MenuStyle.Label(card, "Missing Caption", "STILL MISSING", Ui.Center, new Vector2(-110, -4), new Vector2(220, 30), 20f, MenuStyle.Muted, bold: true, TextAlign.Right);
                popup.requiredCoins = MenuStyle.Label(card, "Missing", "0", Ui.Center, new Vector2(80, -4), new Vector2(140, 36), 30f, Color.White, bold: true, TextAlign.Left);
                MenuStyle.Label(card, "Owned Caption", "YOU HAVE", Ui.Center, new Vector2(-110, 36), new Vector2(220, 30), 20f, MenuStyle.Muted, bold: true, TextAlign.Right);
                popup.totalCoins = MenuStyle.Label(card, "Owned", "0", Ui.Center, new Vector2(80, 36), new Vector2(140, 36), 30f, Color.White, bold: true, TextAlign.Left);
                Choices(root, card, ("FREE GOLD", () => { menu.CloseSubMenu(); garage?.ShowRewardedAdd(); }, true), ("OK", menu.CloseSubMenu, false));
                Put(SubMenuNames.OUT_OF_CASH, root);
            }
            {
                var (root, card) = Card(canvas, "Environment Unlock Popup", "UNLOCK THIS ENVIRONMENT?", 600, 300);
                var popup = root.AddComponent<EnvironmentPopupManager>();
                popup.requiredCoins = Amount(card, MenuSprites.Coin, MenuStyle.Gold, new Vector2(0, -10));
                Choices(root, card, ("UNLOCK", () => { menu.CloseSubMenu(); environments?.UnlockEnviornment(); }, true), ("NOT NOW", menu.CloseSubMenu, false));
                Put(SubMenuNames.ENV_UNLOCK_POPUP, root);
            }
            Put(SubMenuNames.LOADING, LoadingScreen(canvas));
            {
                var (root, card) = Card(canvas, "Congrats Popup", "CONGRATULATIONS!", 520, 320);
                var popup = root.AddComponent<CongratsPopup>();
                Body(card, "You earned free gold", new Vector2(0, -36));
                popup.requiredCoins = Amount(card, MenuSprites.Coin, MenuStyle.Gold, new Vector2(0, 16));
                Choices(root, card, ("COLLECT", () =>
                {
                    // The balance has to be read before giveReward, since CountGoldFrom needs the
                    // figure from before the reward as its starting point. With 500 gold in hand,
                    // before stays 500 whatever the reward adds. If there is no controller or no
                    // player data yet, the count starts from 0.
                    int before = PlayerDataController.Instance?.playerData?.PlayerGold ?? 0;
                    popup.giveReward();
                    menu.CloseSubMenu();
                    menu.CountGoldFrom(before);
                }, true));
                Put(SubMenuNames.CONGRATS_POPUP, root);
            }
            {
                var (root, card) = Card(canvas, "Free Gold Popup", "FREE GOLD", 540, 300);
                Body(card, "Watch a short video and the gold is yours.", new Vector2(0, -14));
                Choices(root, card, ("WATCH", () => { menu.CloseSubMenu(); garage?.ShowRewardedAdd(); }, true), ("NOT NOW", menu.CloseSubMenu, false));
                Put(SubMenuNames.FREE_GOLD_POPUP, root);
            }
            {
                // The results' rank-up popup, closed through the menu so that its history and sounds follow.
                var popup = Results.LevelUpPopup.Build(canvas, before =>
                {
                    // The callback receives the gold from before the reward. The count is started
                    // last, so that the refresh cannot overwrite figures that are already
                    // counting.
                    menu.CloseSubMenu();
                    menu.RefreshData();
                    menu.CountGoldFrom(before);
                });
                Put(SubMenuNames.LEVEL_UP, popup.SceneObject);
            }
            {
                var (root, card) = Card(canvas, "Level Unlock Popup", "UNLOCK THE NEXT LEVEL?", 560, 300);
                Body(card, "Watch a short video to open it now.", new Vector2(0, -14));
                Choices(root, card, ("WATCH", () => { menu.CloseSubMenu(); levelSelection?.UnlockLevelButtonClik(); }, true), ("NOT NOW", menu.CloseSubMenu, false));
                Put(SubMenuNames.LEVEL_UNLOCK_POPUP, root);
            }
            {
                var (root, card) = Card(canvas, "No Video Popup", "NO VIDEO RIGHT NOW", 560, 300);
                var dialog = root.AddComponent<NoVideoAlertDialogManager>();
                // Body returns its label so that the dialog can hold on to it and change the text
                // later; the sentence given here is what it starts with.
                dialog.description = Body(card, "There is no video to watch at the moment. Please try again in a little while.", new Vector2(0, -14));
                // The press goes to the dialog component and not straight to menu.CloseSubMenu, so
                // what OK does is decided in okButtonClicked.
                Choices(root, card, ("OK", dialog.okButtonClicked, true));
                Put(SubMenuNames.NO_VIDEO_POPUP, root);
            }
            Put(SubMenuNames.MoreGames, MoreGames(canvas));
            {
                // This card gets no Choices call, so it has neither a button nor a focus
                // component. The player cannot dismiss it from the card; code has to close it.
                var (root, card) = Card(canvas, "View Ads Popup", "A SHORT AD IS COMING UP", 560, 220);
                Body(card, "Thanks for playing for free!", new Vector2(0, 10));
                Put(SubMenuNames.viewads, root);
            }
            // The levels named in this text and the next, 5 and 10, are plain strings. They appear
            // again on the lock covers that ModeScreen builds, so a changed threshold has to be
            // edited in both places.
            Put(SubMenuNames.UNLOCK_MODE_INFO, Info(canvas, "Unlock Mode Info", "CHALLENGE IS LOCKED", "Reach level 5 in Levels, Endless Stunts or Race to open it."));
            Put(SubMenuNames.UNLOCK_Mega_MODE_INFO, Info(canvas, "Unlock Mega Mode Info", "MEGA RAMP IS LOCKED", "Reach level 10 in Levels, Endless Stunts, Race or Challenge to open it."));
            Put(SubMenuNames.STORE, Info(canvas, "Store Popup", "STORE", "The store opens in a later update."));
            Put(SubMenuNames.STORECONGRATS, Info(canvas, "Store Congrats Popup", "THANK YOU!", "Your purchase is on its way."));
            Put(SubMenuNames.UNLOCK_EVERY_THING, Info(canvas, "Unlock Everything Popup", "EVERYTHING UNLOCKED", "Every car, level and environment is yours."));
            Put(SubMenuNames.NO_INTERNET, Info(canvas, "No Internet Popup", "NO INTERNET", "Check your connection and try again."));
            return list.ToList();
        }

        /// <summary>A popup: a dim backdrop over the whole window (nothing below can be pressed) and a card in the middle.</summary>
        private static (SceneObject Root, UiPanel Card) Card(UiCanvas canvas, string name, string title, float width, float height)
        {
            // The backdrop is the root of the popup and the card is its child, so switching the
            // root on or off shows or hides both together.
            var dim = MenuStyle.FullScreen(canvas, name, MenuStyle.Dim);
            var card = MenuStyle.Backing(dim, "Card", Ui.Center, Vector2.Zero, new Vector2(width, height), MenuStyle.Panel, 0.08f);
            // Makes the card itself take presses that land between its buttons, instead of letting
            // them through to what lies behind it.
            card.RaycastTarget = true;
            card.BorderColor = new Color(255, 150, 30, 110);
            card.BorderWidth = 2f;
            MenuStyle.Backing(card, "Accent", Ui.Top, new Vector2(0, 0), new Vector2(width, 6), MenuStyle.Accent, 0.5f);
            MenuStyle.Label(card, "Title", title, Ui.Top, new Vector2(0, 22), new Vector2(width - 40, 44), 34f, Color.White, bold: true);
            // The root is already inactive when the caller gets it, so components and content are
            // added to a hidden object and nothing shows until the popup is opened.
            dim.SceneObject.SetActive(false);
            return (dim.SceneObject, card);
        }

        /// <summary>
        /// Adds a centred, wrapping text that keeps 30 units clear on each side: on a card 560 wide
        /// the text box is 500. The box is 60 high, so a longer text needs a look at the space
        /// around it.
        /// </summary>
        private static UiText Body(UiPanel card, string text, Vector2 position)
        {
            var t = MenuStyle.Label(card, "Body", text, Ui.Center, position, new Vector2(card.Size.X - 60, 60), 22f, MenuStyle.Muted);
            t.Wrap = true;
            return t;
        }

        /// <summary>A price or reward in the middle of a card: the currency's icon and the amount.</summary>
        private static UiText Amount(UiPanel card, Sprite icon, Color colour, Vector2 position)
        {
            // Icon and number are placed as a pair around the given position: the icon is centred
            // 70 to the left, and the number box, 160 wide and centred 30 to the right, starts 50
            // to the left. The number is left-aligned, so it stays beside the icon as its digits
            // grow.
            MenuStyle.Icon(card, "Amount Icon", icon, Ui.Center, position + new Vector2(-70, 0), new Vector2(44, 44), Color.White);
            return MenuStyle.Label(card, "Amount", "0", Ui.Center, position + new Vector2(30, 0), new Vector2(160, 52), 44f, colour, bold: true, TextAlign.Left);
        }

        /// <summary>The card's buttons along its foot, the first in the accent colour and given the focus.</summary>
        private void Choices(SceneObject root, UiPanel card, params (string Caption, Action Click, bool Accent)[] choices)
        {
            // The row is centred on the card, and x is the middle of each button. Two choices give
            // w = 200 and total = 420, so x is -110 and then 110. A single choice is 220 wide and
            // lands at 0.
            float w = choices.Length == 1 ? 220 : 200, gap = 20;
            float total = choices.Length * w + (choices.Length - 1) * gap;
            UiButton? first = null;
            for (int i = 0; i < choices.Length; i++)
            {
                float x = -total / 2 + w / 2 + i * (w + gap);
                var b = style.Button(card, choices[i].Caption + " Button", choices[i].Caption, Ui.Bottom, new Vector2(x, -24), new Vector2(w, 60), choices[i].Click, 24f, choices[i].Accent);
                first ??= b;
            }
            // Focus goes to the first choice passed in, whatever its Accent flag says, so the
            // order of the arguments matters. With no choices First would be null.
            root.AddComponent(new Hud.FocusOnShow { First = first });
        }

        /// <summary>
        /// Builds a message card with a single OK that closes it. It has no component of its own to
        /// update the text, so the text is fixed when the popup is built.
        /// </summary>
        private SceneObject Info(UiCanvas canvas, string name, string title, string text)
        {
            var (root, card) = Card(canvas, name, title, 580, 280);
            Body(card, text, new Vector2(0, -14));
            Choices(root, card, ("OK", menu.CloseSubMenu, true));
            return root;
        }

        private SceneObject MoreGames(UiCanvas canvas)
        {
            var (root, card) = Card(canvas, "More Games Popup", "MORE GAMES", 640, 360);
            string[] names = { "SKY RALLY", "RING RUSH", "PEAK JUMP" };
            for (int i = 0; i < 3; i++)
            {
                // A copy made inside the loop body gives each handler its own number. The loop
                // variable i is shared by all iterations, so a lambda using it directly would see
                // 3 on every poster.
                int id = i + 1;
                var b = style.Button(card, names[i] + " Game", "", Ui.Center, new Vector2((i - 1) * 196, -4), new Vector2(180, 170), null);
                // The link is put together at the press: the base from MenuLinks for the current
                // runtime, then a slash and the number, so the second poster ends in "/2". The
                // handler leaves the popup open.
                b.OnClick.AddListener(() => menu.MoreGames(MenuLinks.MoreGames(menu.Runtime) + "/" + id));
                var art = Ui.Image(b, "Poster", Ui.Top, new Vector2(0, 10), new Vector2(160, 112), Color.White, MenuSprites.Poster(id));
                // The poster lies over the button, so it must not catch the presses meant for it.
                art.RaycastTarget = false;
                MenuStyle.Label(b, "Name", names[i], Ui.Bottom, new Vector2(0, -10), new Vector2(170, 30), 20f, Color.White, bold: true);
            }
            Choices(root, card, ("CLOSE", menu.CloseSubMenu, false));
            return root;
        }

        /// <summary>
        /// Builds the loading screen without Card, since it needs no card or buttons, only a nearly
        /// opaque cover (alpha 250 of 255) with a bar and a hint. It therefore has to switch its
        /// root off itself.
        /// </summary>
        private static SceneObject LoadingScreen(UiCanvas canvas)
        {
            var root = MenuStyle.FullScreen(canvas, "Loading Popup", new Color(6, 8, 14, 250));
            MenuStyle.Label(root, "Loading Title", "LOADING", Ui.Center, new Vector2(0, -40), new Vector2(600, 60), 48f, Color.White, bold: true);
            var track = MenuStyle.Backing(root, "Bar Track", Ui.Center, new Vector2(0, 30), new Vector2(520, 16), new Color(255, 255, 255, 30), 0.5f);
            var fill = Ui.Image(track, "Bar Fill", Ui.Center, Vector2.Zero, Vector2.Zero, MenuStyle.Accent);
            // The image is created with zero size and stretched over the track. Horizontal filling
            // then shows part of it, so progress changes the fill and not the size.
            fill.Stretch();
            fill.FillMethod = FillMethod.Horizontal;
            fill.RaycastTarget = false;
            var hint = MenuStyle.Label(root, "Race Hint", "Race tip: only first place wins. Use the nitro on the straights.", Ui.Center, new Vector2(0, 90), new Vector2(800, 30), 22f, MenuStyle.Muted);
            var loading = root.SceneObject.AddComponent(new Loading { fillBar = fill, hint = hint.SceneObject });
            // Called by hand so that the bar is already at zero the first time the screen is
            // shown.
            loading.OnValueUpdate(0f);
            root.SceneObject.SetActive(false);
            return root.SceneObject;
        }
    }
}
