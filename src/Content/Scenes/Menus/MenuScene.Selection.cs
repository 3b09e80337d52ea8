/*
 * Builds the screens for choosing a mode, an environment and a level. Each method lays out a grid
 * of buttons, adds the screen's controller component and keeps it in a builder member (modes,
 * environments, levelSelection), which the click handlers here and in the popups use. Locked
 * states are drawn as opaque layers over a tile, and the controllers are given those layers so
 * that they can show or hide them. The members menu, style and levels are used during building and
 * must be set first.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;
using StuntDrive.Game.State;
using StuntDrive.Content.TrackKit;

namespace StuntDrive.Content.Scenes.Menus;

public static partial class MenuScene
{
    /// <summary>The mode tiles: button id (1 free ... 6 mega ramp), name and a line on what it is.</summary>
    public static readonly (int Id, string Name, string Line)[] ModeTiles =
    {
        (1, "FREE RIDE", "Roam the stunt park. No clock, no rules."),
        (2, "LEVELS", "Beat the clock through every checkpoint."),
        (3, "ENDLESS STUNTS", "Chain the stunt tracks one after another."),
        (4, "RACE", "Three rivals, one finish line."),
        (5, "CHALLENGE", "Tight tracks that punish every slip."),
        (6, "MEGA RAMP", "Huge jumps over the sea."),
    };

    /// <summary>The environments in order (environment k plays sky k - 1).</summary>
    public static readonly string[] EnvironmentNames = { "DAY", "SUNSET", "NIGHT" };

    private sealed partial class Builder
    {
        /// <summary>
        /// Lays the mode tiles out three to a row, in the order of ModeTiles. The Id of an entry,
        /// not its position, decides which mode is selected, which art is drawn and whether the
        /// tile gets a lock.
        /// </summary>
        public SceneObject ModeScreen(UiCanvas canvas)
        {
            var screen = Screen(canvas, "Mode Screen");
            // The shade is only a picture; as a raycast target it could take presses meant for
            // other things.
            MenuStyle.FullScreen(screen, "Shade", MenuStyle.Backdrop).RaycastTarget = false;
            MenuStyle.Title(screen, "CHOOSE A MODE", "Six ways to drive");
            // Must come before the loop: the lock covers bind modes.showEndlessLockInfo and
            // modes.showMegaRampLockInfo while the tiles are being built, unlike the tile lambda,
            // which reads modes at the press.
            modes = screen.SceneObject.AddComponent<ModeSelectionMenu>();
            // Matched to ModeTiles by position. A tile added there needs an icon here too, or the
            // lookup runs past the end of the array.
            var icons = new[] { MenuSprites.Play, MenuSprites.Star, MenuSprites.Grid, MenuSprites.Trophy, MenuSprites.Gear, MenuSprites.ArrowRight };
            UiButton? first = null;
            for (int i = 0; i < ModeTiles.Length; i++)
            {
                var (id, title, line) = ModeTiles[i];
                int col = i % 3, row = i / 3;
                // Tile 5 (i = 4) has col 1 and row 1 and so sits at (0, 128). Columns are 392
                // apart for tiles 372 wide, leaving 20 between them. Any row after the first gets
                // the same height, so a third row would land on the second.
                var pos = new Vector2((col - 1) * 392, row == 0 ? -78 : 128);
                var tile = style.Button(screen, title + " Tile", "", Ui.Center, pos, new Vector2(372, 192), () => modes.SelectMode(id));
                tile.Roundness = 0.1f;
                StyleUnlocked(tile);
                var art = Ui.Image(tile, "Art", Ui.Top, new Vector2(0, 10), new Vector2(352, 92), Color.White, ModeArt(id));
                art.RaycastTarget = false;
                MenuStyle.Icon(tile, "Mode Icon", icons[i], Ui.TopLeft, new Vector2(22, 22), new Vector2(34, 34), Color.White);
                MenuStyle.Label(tile, "Name", title, Ui.TopLeft, new Vector2(20, 108), new Vector2(340, 40), 30f, Color.White, bold: true, TextAlign.Left);
                var l = MenuStyle.Label(tile, "Line", line, Ui.TopLeft, new Vector2(20, 146), new Vector2(340, 36), 17f, MenuStyle.Muted, align: TextAlign.Left);
                l.Wrap = true;
                first ??= tile;
                // Called after the art and labels so that the cover lies over them. The controller
                // receives the cover's scene object and can lift the lock by switching it off,
                // which leaves the tile beneath ready to use.
                if (id == 5) modes.lockOverlay = LockCover(tile, title, "Reach level 5 in Levels, Endless or Race", modes.showEndlessLockInfo).SceneObject;
                if (id == 6) modes.MegaRampLock = LockCover(tile, title, "Reach level 10 in any mode", modes.showMegaRampLockInfo).SceneObject;
            }
            MenuStyle.Hint(screen, "Arrows or D-pad to choose  ·  Enter or A to play  ·  Esc or B back to the garage");
            screen.SceneObject.AddComponent(new Hud.FocusOnShow { First = first });
            return screen.SceneObject;
        }

        /// <summary>A lock over a tile: it covers the tile's button, says how to open it and explains on a click.</summary>
        private UiButton LockCover(UiButton tile, string title, string how, Action info)
        {
            // The cover is a button of its own, so a press on a locked tile runs info and not the
            // tile's SelectMode. It is created with zero size because Stretch then fits it to the
            // tile.
            var cover = style.Button(tile, "Lock Cover", "", Ui.Center, Vector2.Zero, Vector2.Zero, info);
            cover.Stretch();
            cover.NormalColor = Opaque;
            cover.HoverColor = OpaqueHover;
            cover.FocusColor = OpaqueHover;
            cover.Roundness = 0.1f;
            MenuStyle.Icon(cover, "Lock", MenuSprites.Lock, Ui.Center, new Vector2(0, -52), new Vector2(44, 44), MenuStyle.Accent);
            MenuStyle.Label(cover, "Name", title, Ui.Center, new Vector2(0, -2), new Vector2(340, 40), 28f, new Color(150, 156, 176), bold: true);
            var t = MenuStyle.Label(cover, "How", how, Ui.Center, new Vector2(0, 46), new Vector2(320, 44), 17f, MenuStyle.Accent, bold: true);
            t.Wrap = true;
            return cover;
        }

        /// <summary>
        /// Gives a tile the shared colours for its normal, hover and focus states. Level buttons do
        /// not use it, as their look comes from panels laid over a clear button.
        /// </summary>
        private static void StyleUnlocked(UiButton tile)
        {
            tile.NormalColor = MenuStyle.Unlocked;
            tile.HoverColor = MenuStyle.UnlockedHover;
            tile.FocusColor = MenuStyle.UnlockedFocus;
        }

        /// <summary>Lock covers hide what they cover: nothing of the tile below shows through.</summary>
        private static readonly Color Opaque = new(16, 19, 30, 255), OpaqueHover = new(30, 36, 54, 255);

        private static Sprite ModeArt(int id)
        {
            var skies = TrackSkies.Create();
            // Picks a sky by remainder, so ids 1 to 6 use skies 1, 2, 0, 1, 2, 0, and modes 1 and
            // 4 share a picture. At least three skies are needed.
            var sky = skies[id % 3].Sky;
            return MenuSprites.SkyPicture(sky, "Mode art " + id);
        }

        /// <summary>
        /// Builds one tile per entry of EnvironmentNames, each with its own lock cover.
        /// Environments count from 1, while names and skies are indexed from 0, hence the k - 1 in
        /// the lookups; TrackSkies must supply at least as many skies as there are names.
        /// </summary>
        public SceneObject EnvironmentScreen(UiCanvas canvas)
        {
            var screen = Screen(canvas, "Environment Screen");
            MenuStyle.FullScreen(screen, "Shade", MenuStyle.Backdrop).RaycastTarget = false;
            MenuStyle.Title(screen, "CHOOSE AN ENVIRONMENT", "The sky and the look of the tracks");
            environments = screen.SceneObject.AddComponent(new EnviornmentSelectionMenu { menuManger = menu });
            var skies = TrackSkies.Create();
            UiButton? first = null;
            for (int k = 1; k <= EnvironmentNames.Length; k++)
            {
                // The handlers below run long after the loop. They need this copy, because k is
                // shared by all iterations and would have moved past the last environment by then.
                int environment = k;
                // The positions are -392, 0 and 392 for k = 1, 2 and 3. The row is centred for
                // three tiles only; a fourth name would need a new offset.
                var pos = new Vector2((k - 2) * 392, 10);
                // Selecting passes the sky that SkyOf gives for the environment, whereas the lock
                // cover passes the environment number itself to openEnvironmentUnlockPopup. The
                // two must not be mixed up.
                var tile = style.Button(screen, EnvironmentNames[k - 1] + " Tile", "", Ui.Center, pos, new Vector2(372, 380),
                    () => environments.SelectEnviornMent(EnviornmentSelectionMenu.SkyOf(environment)));
                tile.Roundness = 0.08f;
                StyleUnlocked(tile);
                var art = Ui.Image(tile, "Sky", Ui.Top, new Vector2(0, 12), new Vector2(348, 280), Color.White,
                    MenuSprites.SkyPicture(skies[k - 1].Sky, "Environment " + k));
                art.RaycastTarget = false;
                MenuStyle.Label(tile, "Name", EnvironmentNames[k - 1], Ui.Bottom, new Vector2(0, -30), new Vector2(340, 44), 34f, Color.White, bold: true);
                first ??= tile;

                var cover = style.Button(tile, "Lock Cover", "", Ui.Center, Vector2.Zero, Vector2.Zero, () => environments.openEnvironmentUnlockPopup(environment));
                cover.Stretch();
                cover.NormalColor = Opaque;
                cover.HoverColor = OpaqueHover;
                cover.FocusColor = OpaqueHover;
                cover.Roundness = 0.08f;
                MenuStyle.Icon(cover, "Lock", MenuSprites.Lock, Ui.Center, new Vector2(0, -70), new Vector2(64, 64), MenuStyle.Accent);
                MenuStyle.Label(cover, "Name", EnvironmentNames[k - 1], Ui.Center, new Vector2(0, -6), new Vector2(340, 44), 34f, Color.White, bold: true);
                var unlock = MenuStyle.Backing(cover, "Unlock Tag", Ui.Center, new Vector2(0, 62), new Vector2(230, 54), MenuStyle.AccentDark, 0.5f);
                MenuStyle.Label(unlock, "Unlock", "UNLOCK", Ui.Left, new Vector2(16, 0), new Vector2(110, 36), 22f, Color.White, bold: true, TextAlign.Left);
                MenuStyle.Icon(unlock, "Coin", MenuSprites.Coin, Ui.Right, new Vector2(-84, 0), new Vector2(26, 26), Color.White);
                var price = MenuStyle.Label(unlock, "Price", "", Ui.Right, new Vector2(-14, 0), new Vector2(70, 36), 22f, MenuStyle.Gold, bold: true, TextAlign.Right);
                // The lock controller sits on the tile and not on the cover it is given, so hiding
                // the cover does not switch off the controller along with it. It also gets the
                // price label, which is empty until a price is written.
                tile.SceneObject.AddComponent(new EnvironmentLockController { EnvironmentId = environment, lockOverLay = cover.SceneObject, priceText = price });
            }
            MenuStyle.Hint(screen, "Locked worlds are bought with gold  ·  Esc or B back to the modes");
            screen.SceneObject.AddComponent(new Hud.FocusOnShow { First = first });
            return screen.SceneObject;
        }

        /// <summary>
        /// Builds the grid of level buttons, numbered from 1 to MConstants.MAX_LEVELS. Each button
        /// carries every possible look as stacked panels, and its components hold references to
        /// them so that the look can change without rebuilding the button.
        /// </summary>
        public SceneObject LevelScreen(UiCanvas canvas)
        {
            var screen = Screen(canvas, "Level Screen");
            MenuStyle.FullScreen(screen, "Shade", MenuStyle.Backdrop).RaycastTarget = false;
            var title = MenuStyle.Title(screen, "LEVELS", "Choose a level");
            screen.SceneObject.AddComponent(new ModeTitle { Label = title });
            levelSelection = screen.SceneObject.AddComponent(new LevelSelectionMenuManager { menuManger = menu });
            // The menu gets the same component that the builder keeps, so both work on one list of
            // levels.
            menu.levelSelectionScript = levelSelection;
            var starOn = MenuSprites.Tinted(MenuSprites.Star, MenuStyle.Gold);
            var starOff = MenuSprites.Tinted(MenuSprites.Star, new Color(26, 30, 44));
            UiButton? first = null;
            for (int n = 1; n <= MConstants.MAX_LEVELS; n++)
            {
                int col = (n - 1) % 5, row = (n - 1) / 5;
                // Five to a row, centred on the third column and third row. Level 7 has col 1 and
                // row 1 and so sits at (-178, -40). The spacing of 178 by 92 leaves 14 between
                // columns and 10 between rows.
                var pos = new Vector2((col - 2) * 178, 52 + (row - 2) * 92);
                // No click action is passed here, because the handler needs the level's
                // controller, which is created further down.
                var button = style.Button(screen, $"Level {n}", "", Ui.Center, pos, new Vector2(164, 82), null, 30f);
                button.Roundness = 0.16f;
                // The button itself is clear, so that the panels stretched over it supply the
                // background.
                button.NormalColor = Color.Clear;
                button.BorderColor = MenuStyle.Accent;
                var normal = MenuStyle.Backing(button, "Level Button", Ui.Center, Vector2.Zero, Vector2.Zero, MenuStyle.Unlocked, 0.16f);
                normal.Stretch();
                var current = MenuStyle.Backing(button, "Level Button Current", Ui.Center, Vector2.Zero, Vector2.Zero, MenuStyle.AccentDark, 0.16f);
                current.Stretch();
                current.BorderColor = Color.White;
                current.BorderWidth = 2f;
                var number = MenuStyle.Label(button, "Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Center, new Vector2(0, -10), new Vector2(100, 40), 32f, Color.White, bold: true);
                var stars = new UiImage?[3];
                for (int s = 0; s < 3; s++)
                {
                    // The stars start unlit; the controller gets both the images and the two
                    // sprites so that it can light them.
                    stars[s] = MenuStyle.Icon(button, $"Star {s + 1}", starOff, Ui.Center, new Vector2((s - 1) * 24, 22), new Vector2(22, 22), Color.White);
                }
                // The best run's medal in the corner, beside the stars (which keep their own rule).
                var badge = Results.MedalBadge.Build(button, "Medal", Ui.TopRight, new Vector2(-7, 7), 28f, 16f);
                button.SceneObject.AddComponent(new LevelMedal { Level = n, Badge = badge });
                // The two lock panels are created after the number, the stars and the medal, and
                // they are fully opaque, so a lock that is showing hides all of these. Moving them
                // up would let the stars be drawn over the lock.
                var plainLock = MenuStyle.Backing(button, "Lock", Ui.Center, Vector2.Zero, Vector2.Zero, new Color(16, 19, 30, 255), 0.16f);
                plainLock.Stretch();
                MenuStyle.Icon(plainLock, "Lock Icon", MenuSprites.Lock, Ui.Center, new Vector2(0, 0), new Vector2(30, 30), new Color(120, 128, 150));
                var videoLock = MenuStyle.Backing(button, "Video Lock", Ui.Center, Vector2.Zero, Vector2.Zero, new Color(34, 27, 14, 255), 0.16f);
                videoLock.Stretch();
                videoLock.BorderColor = MenuStyle.Gold;
                videoLock.BorderWidth = 2f;
                MenuStyle.Icon(videoLock, "Video Icon", MenuSprites.Video, Ui.Center, new Vector2(0, -10), new Vector2(30, 30), MenuStyle.Gold);
                MenuStyle.Label(videoLock, "Video Text", "WATCH TO UNLOCK", Ui.Center, new Vector2(0, 22), new Vector2(158, 22), 16f, MenuStyle.Gold, bold: true);
                // The controller is handed all the parts at once. The order of starsSpriteList
                // counts: the lit star is at index 0 and the unlit one at index 1.
                var level = button.SceneObject.AddComponent(new LevelUIController
                {
                    levelID = n,
                    freeLockedImage = videoLock.SceneObject,
                    lockImage = plainLock.SceneObject,
                    levelButton = normal.SceneObject,
                    levelButtonCurrent = current.SceneObject,
                    levelNoText = number,
                    starsList = stars,
                    starsSpriteList = new Sprite?[] { starOn, starOff },
                });
                // Levels are added in ascending order as the loop runs, so the list follows the
                // level numbers.
                levelSelection.levelsList.Add(level);
                var chosen = level;
                // One listener serves the button in all its states. It passes the controller, so
                // onLevelClick can tell which level was pressed.
                button.OnClick.AddListener(() => levelSelection.onLevelClick(chosen));
                // Made last so that it covers the locks as well as the number and stars. It
                // repeats the level number in a dimmer colour because the real one is hidden
                // beneath it.
                var soon = MenuStyle.Backing(button, "Coming Soon", Ui.Center, Vector2.Zero, Vector2.Zero, new Color(12, 14, 22, 255), 0.16f);
                soon.Stretch();
                MenuStyle.Label(soon, "Soon Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.Center, new Vector2(0, -12), new Vector2(100, 34), 26f, new Color(90, 96, 116), bold: true);
                MenuStyle.Label(soon, "Soon Text", "COMING SOON", Ui.Center, new Vector2(0, 20), new Vector2(158, 22), 16f, new Color(130, 136, 156), bold: true);
                button.SceneObject.AddComponent(new LevelAvailability { Catalog = levels, Level = n, Button = button, Cover = soon.SceneObject, Number = number });
                first ??= button;
            }
            MenuStyle.Hint(screen, "Beat a level to open the next  ·  Esc or B back to the environments");
            // The component gets the level manager to find the level to focus, with the button of
            // level 1 as the fallback.
            screen.SceneObject.AddComponent(new FocusCurrentLevel { Levels = levelSelection, Fallback = first });
            return screen.SceneObject;
        }
    }
}
