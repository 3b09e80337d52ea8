/*
 * Drives the menus through a `MenuRig` and checks what a player would see or reach by key. A test
 * first sets the progress record, the kept runs or the static game mode, then opens a menu and
 * lets frames pass before it reads components or laid-out items. The order matters, because the
 * menus are judged on the state that was in place when they were shown. Key steps go through
 * `Tap`, colours through `Face` and text sizes through `Captions`.
 */
using System.Numerics;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Content.Scenes.Menus;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Results;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;
using Vision = StuntDrive.Testing.ColourVision.Kind;

namespace StuntDrive.Content.Tests.Scenes;

/// <summary>
/// The menus with the pieces built apart put together: the medals on the level buttons, the controls page in the
/// settings, the back key on the settings' pages, the lock states apart in lightness for colour-blind players and
/// no text below the minimum size.
/// </summary>
public sealed class MenuWiringTests : GameStaticsTest
{
    /// <summary>
    /// The text limit applies to the drawn size, after the layout scale; the lightness gap is in L*
    /// units.
    /// </summary>
    private const float MinTextPixels = 16f, MinLightnessGap = 15f;

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so two taps of the same key in a
    /// row count as two presses.
    /// </summary>
    private static void Tap(MenuRig rig, Key k)
    {
        rig.Host.Input.Hold(k);
        rig.Frames(1);
        rig.Host.Input.Release(k);
        rig.Frames(1);
    }

    /// <summary>
    /// Builds a run in LEVEL mode with a single recorded frame, so that `FrameBytes` and
    /// `FrameCount` agree. The clock is set freely and is not worked out from that frame, which
    /// lets a test pick the exact time to be judged.
    /// </summary>
    private static RunData Run(int level, float clock, bool won = true)
    {
        var run = new RunData { Mode = Modes.LEVEL, Level = level, Vehicle = 1, Seed = 7, Won = won, Clock = clock };
        var w = new RunFrameWriter();
        w.Append(1f / 60f, default);
        run.FrameBytes = w.ToArray();
        run.FrameCount = w.FrameCount;
        return run;
    }

    [Fact]
    public void Level_buttons_wear_the_medal_of_the_best_run_kept_on_unlocked_levels_only()
    {
        using var rig = new MenuRig();
        rig.Record.LastUnlockedLevel = 3;
        var times = StuntDrive.Content.Data.AuthorTimes.Shipped;
        var gold = times.Medals(Modes.LEVEL, 1)!.Value;
        var bronze = times.Medals(Modes.LEVEL, 2)!.Value;
        var store = RunStore.Of(rig.Runtime);
        // A lower clock is better: 0.05 under the gold limit earns gold. The next run equals the
        // bronze limit exactly, so it pins that the limit itself still counts.
        store.Keep(Run(1, gold.Gold - 0.05f));
        store.Keep(Run(2, bronze.Bronze));
        store.Keep(Run(3, 1f, won: false));            // a lost run earns nothing
        store.Keep(Run(4, 1f));                        // a best run of a level still locked shows nothing
        MConstants.CurrentGameMode = Modes.LEVEL;
        rig.Menu.showMenu(MenuNames.LEVEL_SELECTION);
        rig.Frames(2);

        // Sorted by level, so index 0 is level 1 and index 2 is level 3. Locked levels have a
        // medal component too, which is why the count must equal `MAX_LEVELS`.
        var medals = rig.Runtime.FindObjectsOfType<LevelMedal>().OrderBy(m => m.Level).ToArray();
        Assert.Equal(MConstants.MAX_LEVELS, medals.Length);
        Assert.Equal(new[] { Medal.Gold, Medal.Bronze, Medal.None, Medal.None, Medal.None }, medals.Take(5).Select(m => m.Shown));
        var badge = medals[0].Badge!;
        Assert.True(badge.SceneObject.ActiveInHierarchy);
        Assert.Equal("G", badge.Letter!.Text);                               // read without its colour
        // Level 3 is unlocked but has only a lost run: its badge exists and stays hidden.
        Assert.False(medals[2].Badge!.SceneObject.ActiveInHierarchy);

        // Another mode has its own runs: none kept there.
        rig.Back();
        MConstants.CurrentGameMode = Modes.MULTIPLAYER;
        // Levels 1 to 3 are opened in this mode too, so an empty medal there comes from the
        // missing runs and not from a lock. The components found earlier are read again, so they
        // must refresh when the menu is shown anew.
        rig.Record.LastUnlockedMultiLevel = 3;
        rig.Menu.showMenu(MenuNames.LEVEL_SELECTION);
        rig.Frames(2);
        Assert.All(medals, m => Assert.Equal(Medal.None, m.Shown));
    }

    [Fact]
    public void The_settings_open_the_controls_page_and_the_back_key_leaves_each_page_for_the_settings_card_not_the_popup()
    {
        using var rig = new MenuRig();
        var ui = UiSystem.Of(rig.Runtime);
        rig.Click("Settings Button");
        Tap(rig, Key.Up);
        Assert.Equal("Controls Open", ui.Focused!.SceneObject.Name);
        Tap(rig, Key.Enter);
        var controls = rig.Find<ControlsPanel>();
        Assert.True(controls.IsOpen);
        Assert.Equal("Add", ui.Focused!.SceneObject.Name);

        // The ghost switch is on the page, and it writes the setting.
        bool ghost = GhostCar.IsEnabled(rig.Runtime.Services.Settings);
        rig.Click("Ghost Switch");
        Assert.NotEqual(ghost, GhostCar.IsEnabled(rig.Runtime.Services.Settings));

        // Escape while a key is awaited cancels the wait only; the next Escape goes back to the settings card.
        ui.SetFocus(controls.AddButtons[ControlAction.Nitro]);
        rig.Frames(1);
        Tap(rig, Key.Enter);
        Assert.Equal(ControlAction.Nitro, controls.Model!.Capturing);
        Tap(rig, Key.Escape);
        Assert.Null(controls.Model.Capturing);
        Assert.True(controls.IsOpen);
        rig.Frames(2);
        Tap(rig, Key.Escape);
        Assert.False(controls.IsOpen);
        Assert.Equal(SubMenuNames.SETTING_MENU, rig.Popup);
        // Focus returns to the button that opened the page. The next Up starts from there and
        // lands on the comfort button.
        Assert.Equal("Controls Open", ui.Focused!.SceneObject.Name);

        Tap(rig, Key.Up);
        Tap(rig, Key.Enter);
        var comfort = rig.Find<SettingsPanel>();
        Assert.True(comfort.IsOpen);
        Tap(rig, Key.Escape);
        Assert.False(comfort.IsOpen);
        Assert.Equal(SubMenuNames.SETTING_MENU, rig.Popup);
        Assert.Equal("Comfort Open", ui.Focused!.SceneObject.Name);
        // With no page open, Escape closes the popup itself.
        Tap(rig, Key.Escape);
        Assert.Null(rig.Popup);

        // The popup opens on its card again, whichever page it was left on.
        rig.Click("Settings Button");
        Assert.False(controls.IsOpen);
        Assert.False(comfort.IsOpen);
    }

    /// <summary>The colour a tile is drawn in: every fill covering the whole tile, over a black scene.</summary>
    private static Color Face(IReadOnlyList<UiDrawItem> items, UiElement tile)
    {
        // `Single` throws if the tile is not drawn, or is drawn more than once.
        var rect = items.Single(i => ReferenceEquals(i.Element, tile)).Rect;
        var c = new Color(0, 0, 0);
        foreach (var it in items)
        {
            // Only panels and buttons count as fills; text and other elements give null and are
            // skipped.
            Color? fill = it.Element switch
            {
                UiPanel p => p.Color,
                UiButton b => b.CurrentColor,
                _ => null,
            };
            if (fill is not { A: > 0 } f) continue;
            // Skips items that leave part of the tile bare, such as an icon, with one pixel of
            // slack on each side. Larger items behind the tile do count. The items must come in
            // paint order, since each fill is blended over the result so far.
            if (it.Rect.X > rect.X + 1 || it.Rect.Y > rect.Y + 1 || it.Rect.Right < rect.Right - 1 || it.Rect.Bottom < rect.Bottom - 1) continue;
            float a = f.A / 255f;
            // Moves the lower value `u` towards the upper value `o` by the alpha. For example, 200
            // under a black fill of alpha 128 gives 200 - 200 * 0.502, rounded to 100.
            byte Mix(byte u, byte o) => (byte)MathF.Round(u + (o - u) * a);
            c = new Color(Mix(c.R, f.R), Mix(c.G, f.G), Mix(c.B, f.B));
        }
        return c;
    }

    [Fact]
    public void Locked_and_unlocked_tiles_stay_apart_in_lightness_through_the_colour_blindness_filters()
    {
        using var rig = new MenuRig();
        rig.Record.LastUnlockedLevel = 2;
        rig.Record.currentSelectLevel = 1;
        rig.Record.LastUnlockedLevelMega = 1;              // challenge and mega ramp stay locked
        var ui = UiSystem.Of(rig.Runtime);
        // Names are matched among active buttons only, and exactly one must match.
        UiButton Button(string name) => rig.Runtime.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);
        // `First` throws when no active child has the name, so a tile that shows no lock fails
        // here.
        UiElement Child(UiButton b, string name) => b.GetComponentsInChildren<UiElement>().First(e => e.SceneObject.Name == name && e.SceneObject.ActiveInHierarchy);

        var pairs = new List<(string What, Color Unlocked, Color Locked)>();
        MConstants.CurrentGameMode = Modes.LEVEL;
        rig.Menu.showMenu(MenuNames.LEVEL_SELECTION);
        rig.Frames(2);
        // Focus is cleared before the layout, since `CurrentColor` is read and a focused look must
        // not be measured.
        ui.SetFocus(null);
        var items = ui.Layout(new Vector2(1280, 720));
        // The locked colour is taken at the lock's own rectangle, so it is the lock blended over
        // whatever fills lie beneath it.
        pairs.Add(("level", Face(items, Button("Level 2")), Face(items, Child(Button("Level 3"), "Lock"))));

        rig.Menu.showMenu(MenuNames.MODE_SELCT_MENU);
        rig.Frames(2);
        ui.SetFocus(null);
        items = ui.Layout(new Vector2(1280, 720));
        var challenge = Button("CHALLENGE Tile");
        pairs.Add(("mode", Face(items, Button("RACE Tile")), Face(items, Child(challenge, "Lock Cover"))));

        rig.Menu.showMenu(MenuNames.ENVIORNMENT_SELECTION);
        rig.Frames(2);
        ui.SetFocus(null);
        items = ui.Layout(new Vector2(1280, 720));
        pairs.Add(("environment", Face(items, Button("DAY Tile")), Face(items, Child(Button("NIGHT Tile"), "Lock Cover"))));

        foreach (var (what, open, locked) in pairs)
            foreach (var kind in new[] { Vision.Normal, Vision.Deuteranopia, Vision.Protanopia })
            {
                // The difference is signed: the unlocked tile must be the lighter one. L* 60
                // against 45 just passes, while 45 against 60 fails.
                float a = ColourVision.Lightness(open.R, open.G, open.B, kind), b = ColourVision.Lightness(locked.R, locked.G, locked.B, kind);
                Assert.True(a - b >= MinLightnessGap, $"{what} tiles through {kind}: unlocked L* {a:0.0}, locked {b:0.0}");
            }
    }

    /// <summary>
    /// Yields each text an element draws with its unscaled font size. A stepper gives two, its
    /// label and its value; other kinds of element give none.
    /// </summary>
    private static IEnumerable<(string Text, float Size)> Captions(UiElement e)
    {
        switch (e)
        {
            case UiText t: yield return (t.Text, t.FontSize); break;
            case UiButton b: yield return (b.Text, b.FontSize); break;
            case UiToggle g: yield return (g.Text, g.FontSize); break;
            case UiStepper s: yield return (s.Text, s.FontSize); yield return (s.ValueText, s.FontSize); break;
        }
    }

    [Fact]
    public void No_menu_text_is_smaller_than_the_minimum_at_1280x720()
    {
        using var rig = new MenuRig();
        rig.Record.LastUnlockedLevel = 2;
        // A video loaded: the next locked level offers it.
        var listener = new Engine.SceneObject("Listener");
        listener.SetActive(false);
        // The instance and its flag are set by hand, so the menu finds a loaded video without
        // requesting one. With level 2 the last unlocked, level 3 is the one that offers it.
        StuntDrive.Game.Monetization.AdmobAdListener.instance = listener.AddComponent<StuntDrive.Game.Monetization.AdmobAdListener>();
        StuntDrive.Game.Monetization.AdmobAdListener.instance.isAdmobRewardedAdLoaded = true;
        var ui = UiSystem.Of(rig.Runtime);
        // Gathers the texts measured on all screens, for the check at the end.
        var seen = new HashSet<string>();
        void Check(string where)
        {
            foreach (var it in ui.Layout(new Vector2(1280, 720)))
                foreach (var (text, size) in Captions(it.Element))
                {
                    if (text.Length == 0) continue;
                    // A 20 point font at scale 0.75 is drawn at 15 px and fails. The 0.01
                    // allowance absorbs float rounding.
                    float px = size * it.Scale;
                    Assert.True(px >= MinTextPixels - 0.01f, $"{where}: '{it.Element.SceneObject.Name}' (\"{text}\") is {px:0.#} px");
                    seen.Add(text);
                }
        }

        foreach (var screen in Enum.GetValues<MenuNames>())
        {
            // The unlocked level set above belongs to LEVEL mode, so that mode must be current
            // before this menu is shown.
            if (screen == MenuNames.LEVEL_SELECTION) MConstants.CurrentGameMode = Modes.LEVEL;
            rig.Menu.showMenu(screen);
            rig.Frames(2);
            Check(screen.ToString());
        }
        foreach (var name in new[] { "Customise Button", "RIMS Tab", "TUNING Tab" })
        {
            // The vehicle menu is shown afresh for each name. A button that is not active is not
            // clicked, and the menu is then measured as it stands.
            rig.Menu.showMenu(MenuNames.VEHICLE_MENU);
            rig.Frames(2);
            if (rig.Runtime.FindObjectsOfType<UiButton>().Any(b => b.SceneObject.Name == name && b.IsActiveAndEnabled)) rig.Click(name);
            Check(name);
        }
        foreach (var popup in Enum.GetValues<SubMenuNames>())
        {
            rig.Menu.showSubMenu(popup);
            rig.Frames(2);
            Check(popup.ToString());
            if (popup == SubMenuNames.SETTING_MENU)
            {
                // The two pages are opened by direct calls and measured one at a time, each closed
                // before the next step.
                rig.Find<SettingsPanel>().Open();
                rig.Frames(2);
                Check("comfort");
                rig.Find<SettingsPanel>().Close();
                rig.Find<ControlsPanel>().Open();
                rig.Frames(2);
                Check("controls");
                rig.Find<ControlsPanel>().Close();
            }
            rig.Menu.CloseSubMenu();
        }
        // Every level of every mode has its track now, so no "COMING SOON" label is left to see.
        foreach (var expected in new[] { "WATCH TO UNLOCK", "BUTTONS", "CONTROLS", "RANK UP!" })
            Assert.Contains(expected, seen);
    }
}
