/*
 * Plays a level, the sandbox and the menu without a window, and measures the laid-out UI items
 * instead of comparing pictures. Screens steps a level through its panels, and the layout and text
 * tests inspect the UI at each stop. CheckTexts takes the texts of an element from Captions,
 * rebuilds the colour beneath them with Backdrop and Blend, and compares the contrast with the
 * limit. Two further tests work the settings by keys, from the pause panel and from the menu.
 * Inside and Overlap hold the geometric tolerances used throughout.
 */
using System.Numerics;
using StuntDrive.Content.Scenes;
using StuntDrive.Content.Scenes.Hud;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Settings;
using StuntDrive.Testing;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Content.Tests.Scenes;

/// <summary>
/// The level HUD and its panels read at every UI scale and window size: every label inside its panel and the
/// window, the HUD's corners clear of each other, no text smaller than the minimum, and every text on a backdrop
/// that gives it the WCAG contrast over the brightest and the darkest scene.
/// </summary>
public class HudReadabilityTests : GameStaticsTest
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    public HudReadabilityTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    /// <summary>The smallest text at 1280x720 and 100%, in window pixels.</summary>
    private const float MinTextPixels = 16f;

    /// <summary>
    /// Starts level 1 on an in-memory file system with a fixed seed. The UI scale is stored before
    /// the scene loads so that the HUD is built with it. The caller owns the returned host and
    /// disposes it.
    /// </summary>
    private static HeadlessHost Play(int uiScale = 100)
    {
        var fs = new MemoryFileSystem();
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = fs, LogToConsole = false, LogToFile = false, Seed = 3 });
        host.Runtime.Services.Settings.SetInt(GameSettings.UiScaleKey, uiScale);
        LevelScene.Register(host.Runtime, LevelCatalog.Shipped);
        host.Runtime.Scenes.Load(LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(Modes.LEVEL, 1, null, null, false)));
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so the press is seen and a second tap of
    /// the same key counts as a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, Key k)
    {
        host.Input.Hold(k);
        host.RunFrames(1);
        host.Input.Release(k);
        host.RunFrames(1);
    }

    /// <summary>The screens of a level one after the other: the mission panel, play, paused, the settings, the end panel.</summary>
    private static IEnumerable<string> Screens(HeadlessHost host)
    {
        // This is an iterator: the steps after a yield run only when the caller asks for the next
        // screen. The caller can therefore inspect or change the live screen in between, and
        // whatever it changes carries over to the later screens.
        yield return "mission";
        Tap(host, Key.Enter);
        host.RunFrames(20); // "GO!" has popped to its full size
        yield return "playing";
        Tap(host, Key.Escape);
        yield return "paused";
        // The panel is opened directly, not through the pause menu's button; it has to be looked
        // up with inactive objects included because it is hidden until then.
        host.Runtime.FindObjectOfType<SettingsPanel>(includeInactive: true)!.Open();
        host.RunFrames(1);
        yield return "settings";
        // The first Escape closes the settings and the second resumes the game from the pause
        // panel.
        Tap(host, Key.Escape);
        Tap(host, Key.Escape);
        // The end panel is switched on by hand, so no run has to be finished to see it.
        HudMenuManager.instance!.gameOverMenu!.SetActive(true);
        host.RunFrames(1);
        yield return "end";
    }

    /// <summary>
    /// Names of the scene objects in the "HUD" canvas that must not touch each other. The test also
    /// compares the number found with this list, so a renamed or missing part fails instead of
    /// going unchecked.
    /// </summary>
    private static readonly string[] HudParts =
        { "Health Back", "Assist Back", "Clock Back", "Level Name Back", "Pause Button", "Nitro Back", "Dashboard", "Left", "Right", "Brake", "Gas", "NOS" };

    [Theory]
    [InlineData(100, 1280, 720)]
    [InlineData(150, 1280, 720)]
    [InlineData(200, 1280, 720)]
    [InlineData(100, 800, 600)]
    [InlineData(150, 800, 600)]
    [InlineData(200, 800, 600)]
    public void Every_label_stays_in_its_panel_and_the_window_and_the_corners_keep_clear_at_each_ui_scale(int percent, int width, int height)
    {
        using var host = Play(percent);
        var screen = new Vector2(width, height);
        var ui = UiSystem.Of(host.Runtime);
        Assert.Equal(percent / 100f, ui.UserScale);
        // The scale the window alone gives, set by the tighter side: 800x600 gives min(0.625,
        // 0.833) = 0.625. Dividing an item's scale by it leaves the part that comes from the
        // user's setting.
        float design = MathF.Min(width / 1280f, height / 720f);
        foreach (var name in Screens(host))
        {
            // The layout is made for the tested size first; the ancestors' ScreenRect values read
            // below are compared with its rectangles.
            var items = ui.Layout(screen);
            var full = new UiRect(0, 0, width, height);
            foreach (var it in items)
            {
                if (it.Element is UiCanvas || !Writes(it.Element)) continue;
                Assert.True(Inside(it.Rect, full), $"{name}: '{it.Element.SceneObject.Name}' {it.Rect} leaves the {width}x{height} window at {percent}%");
                // The walk goes up through all ancestors, so a label in a button in a panel must
                // fit both. The "or" belongs to the type pattern, so the active check applies to
                // panels and selectables alike.
                for (var p = it.Element.ParentElement; p != null; p = p.ParentElement)
                    if (p is UiPanel or UiSelectable && p.SceneObject.ActiveInHierarchy)
                        Assert.True(Inside(it.Rect, p.ScreenRect), $"{name}: '{it.Element.SceneObject.Name}' {it.Rect} leaves '{p.SceneObject.Name}' {p.ScreenRect} at {percent}%, {width}x{height}");
            }
            if (name != "playing") continue;
            var parts = items.Where(i => HudParts.Contains(i.Element.SceneObject.Name) && i.Canvas.SceneObject.Name == "HUD").ToList();
            Assert.Equal(HudParts.Length, parts.Count);
            // Starting j after i compares each pair once and never a part with itself: 12 parts
            // make 66 pairs.
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                    Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"'{parts[i].Element.SceneObject.Name}' meets '{parts[j].Element.SceneObject.Name}' at {percent}%, {width}x{height}");
            // The scale is felt: the clock grows, if not the whole way where the top row runs out of room.
            var clock = items.Single(i => i.Element.SceneObject.Name == "Clock").Scale / design;
            output.WriteLine($"{percent}% at {width}x{height}: the clock at {clock:0.00}, the driving buttons at {items.Single(i => i.Element.SceneObject.Name == "Gas").Scale / design:0.00} of their design size");
            // At 100% the clock must have exactly its design size. Above that it must gain at
            // least 30% of the increase asked for: 1.15 at 150% and 1.3 at 200%.
            if (percent == 100) Assert.Equal(1f, clock, 3);
            else Assert.True(clock >= 1f + (percent - 100) / 100f * 0.3f, $"the clock is at {clock:0.00} of its size at {percent}%");
        }
    }

    /// <summary>Every text laid out at 1280x720 and 100%: its size, and its contrast on what is drawn under it.</summary>
    private static void CheckTexts(HeadlessHost host, string name, HashSet<string> checkedTexts)
    {
        // The items come in drawing order, which Backdrop relies on: what lies under item i has an
        // index no higher than i.
        var items = UiSystem.Of(host.Runtime).Layout(new Vector2(1280, 720));
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            foreach (var (text, colour, size, bold) in Captions(it.Element))
            {
                // An empty text is skipped and its name is not recorded, so it can't satisfy the
                // callers' lists of expected names.
                if (text.Length == 0) continue;
                string label = $"{name}: '{it.Element.SceneObject.Name}' (\"{text}\")";
                float px = size * it.Scale;
                Assert.True(px >= MinTextPixels - 0.01f, $"{label} is {px:0.#} px");
                // WCAG: large text (24 px, or 18.66 px bold) needs 3:1, other text 4.5:1.
                float need = px >= 24f || (bold && px >= 18.66f) ? 3f : 4.5f;
                // Backdrops may be translucent and let the scene through, so the contrast has to
                // hold over white, black and a middle grey.
                foreach (var scene in new[] { Color.White, Color.Black, new Color(128, 128, 128) })
                {
                    var back = Backdrop(items, i, scene, out int layers);
                    // Without this check a light text on no backdrop would still pass over the
                    // black scene.
                    Assert.True(layers > 0, $"{label} stands on the bare scene");
                    // The text's own colour may be translucent too, so it is blended onto the
                    // backdrop before the contrast is taken.
                    var ink = Blend(back, colour);
                    float ratio = ColourVision.Contrast(ink.R, ink.G, ink.B, back.R, back.G, back.B);
                    Assert.True(ratio >= need, $"{label}: contrast {ratio:0.00} over a scene of {scene}, {need} needed");
                }
                checkedTexts.Add(it.Element.SceneObject.Name);
            }
        }
    }

    [Fact]
    public void Every_text_is_large_enough_and_stands_on_a_backdrop_with_enough_contrast()
    {
        using var host = Play();
        var checkedTexts = new HashSet<string>();
        void Check(string name) => CheckTexts(host, name, checkedTexts);

        var nitro = host.Runtime.FindObjectOfType<NosPress>()!;
        var hud = HudMenuManager.instance!;
        foreach (var name in Screens(host))
        {
            Check(name);
            if (name != "playing") continue;
            // The states with their words: the nitro switched on, an empty gauge, the last health step, the handbrake
            // left on, the countdown.
            GameSettings.NitroMode = StuntDrive.Vehicles.Input.PressMode.Toggle;
            // In toggle mode a tap is enough to leave the nitro on after the key is released,
            // which the button's text then shows.
            Tap(host, Key.LeftShift);
            Assert.Equal("NOS ON", host.Runtime.FindObjectsOfType<UiButton>().Single(b => b.SceneObject.Name == "NOS").Text);
            Check("nitro on");
            nitro.Image!.FillAmount = 0f;
            // Health equal to one Damage leaves a single step, and refreshHealth brings the
            // display in line with the value written here.
            hud.currentHealth = HudMenuManager.Damage;
            hud.refreshHealth();
            GameSettings.HandbrakeMode = StuntDrive.Vehicles.Input.PressMode.Toggle;
            Tap(host, Key.Space);
            Assert.True(host.Runtime.FindObjectOfType<HandbrakeCue>()!.Label!.ActiveSelf, "a handbrake left on is not shown");
            var drawn = UiSystem.Of(host.Runtime).Layout(new Vector2(1280, 720));
            Assert.False(Overlap(drawn.Single(i => i.Element.SceneObject.Name == "Handbrake On").Rect, drawn.Single(i => i.Element.SceneObject.Name == "Dashboard").Rect));
            var ready = host.Runtime.FindObjectOfType<ReadyToGO>()!;
            ready.blackImage!.SetActive(true); // the countdown's words come with their backdrop
            // The countdown's words are all shown at once so that one pass measures them; the
            // array may hold null entries.
            foreach (var word in ready.TextArray) word?.SetActive(true);
            host.RunFrames(25); // the words have popped in
            Check("low");
            // The words and their backdrop are hidden again, or they would be drawn in the paused,
            // settings and end screens that follow.
            foreach (var word in ready.TextArray) word?.SetActive(false);
            ready.blackImage.SetActive(false);
        }
        // Guards against a hollow pass: a text that was hidden, empty or renamed would otherwise
        // just not be measured.
        foreach (var expected in new[] { "Clock", "Clock Caption", "Level Name", "Assist", "Nitro State", "Health Low", "Handbrake Text",
                     "Countdown READY", "Countdown 3", "Countdown GO", "Mission Text", "Resume", "Setting UI SCALE", "Settings Explanation", "Gas" })
            Assert.Contains(expected, checkedTexts);
    }

    [Fact]
    public void The_sandbox_hud_stands_on_backdrops_too()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        SandboxScene.Register(host.Runtime);
        host.Runtime.Scenes.Load(SandboxScene.Name);
        host.RunFrames(5);
        var seen = new HashSet<string>();
        // The same size and contrast rules are applied to the sandbox, with a fresh set of names
        // to prove that its labels were measured.
        CheckTexts(host, "sandbox", seen);
        foreach (var expected in new[] { "Clock", "Checkpoints", "Hint", "Speed", "Nitro Label" }) Assert.Contains(expected, seen);
    }

    [Fact]
    public void The_settings_are_reached_and_changed_from_the_pause_panel_by_keys_alone_and_kept_in_the_settings_file()
    {
        using var host = Play();
        var ui = UiSystem.Of(host.Runtime);
        var settings = host.Runtime.FindObjectOfType<SettingsPanel>(includeInactive: true)!;
        Tap(host, Key.Enter); // the mission panel
        Tap(host, Key.Escape);
        // Two steps down from the button focused when the pause panel opens reach Settings.
        Tap(host, Key.Down);
        Tap(host, Key.Down);
        Assert.Equal("Settings", ui.Focused!.SceneObject.Name);
        Tap(host, Key.Enter);
        Assert.True(settings.IsOpen);
        Assert.Equal("Setting UI SCALE", ui.Focused!.SceneObject.Name);
        // Each Right adds 10 points, so two take 100% to 120%, and the UI system follows at once
        // as 1.2.
        Tap(host, Key.Right);
        Tap(host, Key.Right);
        Assert.Equal("120%", settings.Rows[0].View.ValueText);
        Assert.Equal(1.2f, ui.UserScale, 3);
        Assert.StartsWith("Size of the HUD", settings.Explanation!.Text);
        Tap(host, Key.Down);
        Tap(host, Key.Enter); // camera shake off
        Assert.Equal("OFF", settings.Rows[1].View.ValueText);
        Assert.False(StuntDrive.Vehicles.Cameras.CameraComfort.Shake);
        Assert.StartsWith("The camera shakes", settings.Explanation.Text);
        // Four steps from row 1, the camera shake, reach row 5, the handbrake.
        for (int i = 0; i < 4; i++) Tap(host, Key.Down);
        // If Left wrapped round on a row of two choices, the Right after it would land back on the
        // first and the TOGGLE check would fail.
        Tap(host, Key.Left); // handbrake: already the first choice, stays
        Tap(host, Key.Right);
        Assert.Equal("TOGGLE", settings.Rows[5].View.ValueText);
        Assert.Equal(StuntDrive.Vehicles.Input.PressMode.Toggle, StuntDrive.Vehicles.Input.SteeringInputSettings.HandbrakeMode);

        // Back (Escape) returns to the pause box with the settings button chosen; Escape again resumes.
        Tap(host, Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.Equal("Settings", ui.Focused!.SceneObject.Name);
        Assert.True(host.Runtime.FindObjectOfType<PauseMenuManager>()!.IsPaused);
        Tap(host, Key.Escape);
        // The lookup includes inactive objects, so the pause manager is still found once the pause
        // is over.
        Assert.False(host.Runtime.FindObjectOfType<PauseMenuManager>(includeInactive: true)!.IsPaused);

        var store = host.Runtime.Services.Settings;
        // The stored forms are whole numbers: the scale as a percentage, shake off as 0 and the
        // handbrake toggle as 1.
        Assert.Equal((120, 0, 1), (store.GetInt(GameSettings.UiScaleKey), store.GetInt(GameSettings.CameraShakeKey), store.GetInt(GameSettings.HandbrakeToggleKey)));
    }

    [Fact]
    public void The_menus_settings_open_the_comfort_settings_and_come_back_by_keys_alone()
    {
        using var rig = new MenuRig();
        var ui = UiSystem.Of(rig.Runtime);
        rig.Click("Settings Button");
        Assert.Equal(StuntDrive.Game.State.SubMenuNames.SETTING_MENU, rig.Popup);
        Tap(rig.Host, Key.Up); // from DONE to the controls row above it, and the comfort row above that
        Assert.Equal("Controls Open", ui.Focused!.SceneObject.Name);
        Tap(rig.Host, Key.Up);
        Assert.Equal("Comfort Open", ui.Focused!.SceneObject.Name);
        Tap(rig.Host, Key.Enter);
        var panel = rig.Find<SettingsPanel>();
        Assert.True(panel.IsOpen);
        Assert.Equal("Setting UI SCALE", ui.Focused!.SceneObject.Name);
        Tap(rig.Host, Key.Right);
        Assert.Equal(110, rig.Runtime.Services.Settings.GetInt(GameSettings.UiScaleKey));
        // Seven steps down from the first row pass the remaining rows and end on the Back button.
        for (int i = 0; i < 7; i++) Tap(rig.Host, Key.Down);
        Assert.Equal("Settings Back", ui.Focused!.SceneObject.Name);
        Tap(rig.Host, Key.Enter);
        Assert.False(panel.IsOpen);
        Assert.Equal("Comfort Open", ui.Focused!.SceneObject.Name);

        // Every label of the comfort page inside its panel in the menu too, at the largest scale.
        Tap(rig.Host, Key.Enter);
        // The scale is set on the UI system itself, without stepping the row up to 200%. Together
        // with the 800x600 window it is the tightest case checked here.
        ui.UserScale = 2f;
        var box = panel.GetComponent<UiPanel>()!;
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(800, 600) })
        {
            var labels = ui.Layout(size).Where(i => Writes(i.Element) && i.Element.SceneObject.Transform.IsChildOf(panel.Transform)).ToList();
            // An empty list would pass the loop below without checking anything, so a minimum
            // number of labels is required.
            Assert.True(labels.Count >= 9, $"{labels.Count} labels on the comfort page");
            foreach (var it in labels)
                Assert.True(Inside(it.Rect, box.ScreenRect) && Inside(box.ScreenRect, new UiRect(0, 0, size.X, size.Y)), $"'{it.Element.SceneObject.Name}' at {size}");
        }
    }

    /// <summary>
    /// The kinds of element that carry text. It must agree with Captions: a kind missing here
    /// escapes the bounds checks, and one missing there escapes the size and contrast checks.
    /// </summary>
    private static bool Writes(UiElement e) => e is UiText or UiButton or UiToggle or UiStepper;

    /// <summary>
    /// Yields the texts an element draws, with what the contrast rule needs. Buttons and steppers
    /// count as bold, so the 3:1 limit applies to them from 18.66 px, while toggles need 24 px. A
    /// stepper yields two texts, its caption and its value, each with its own colour.
    /// </summary>
    private static IEnumerable<(string Text, Color Colour, float Size, bool Bold)> Captions(UiElement e)
    {
        switch (e)
        {
            case UiText t: yield return (t.Text, t.Color, t.FontSize, t.Bold); break;
            case UiButton b: yield return (b.Text, b.TextColor, b.FontSize, true); break;
            case UiToggle g: yield return (g.Text, g.TextColor, g.FontSize, false); break;
            case UiStepper s:
                yield return (s.Text, s.TextColor, s.FontSize, true);
                yield return (s.ValueText, s.ValueColor, s.FontSize, true);
                break;
        }
    }

    /// <summary>
    /// What is drawn under item <paramref name="index"/>'s text over a scene of colour <paramref name="scene"/>:
    /// every fill below it (panels, plain images, widgets' boxes, the item's own box) that covers the whole text.
    /// </summary>
    private static Color Backdrop(IReadOnlyList<UiDrawItem> items, int index, Color scene, out int layers)
    {
        var target = items[index];
        var rect = target.Rect;
        var c = scene;
        layers = 0;
        // The loop includes the item itself, because a button or stepper draws its own box beneath
        // its text.
        for (int i = 0; i <= index; i++)
        {
            var it = items[i];
            // Fills without a single known colour, such as an image with a sprite, give null and
            // are not counted. A plain image counts only over its filled part, so an emptied gauge
            // gives no backdrop.
            Color? fill = it.Element switch
            {
                UiPanel p => p.Color,
                UiImage { Sprite: null } img when Inside(rect, img.FilledRect(it.Rect)) => img.Color,
                UiButton or UiStepper => ((UiSelectable)it.Element).CurrentColor,
                _ => null,
            };
            if (fill is not { } f || f.A == 0) continue;
            if (it.Element is UiImage img2 && !Inside(rect, img2.FilledRect(it.Rect))) continue;
            // A fill that covers only part of the text is ignored, since the rest of the text
            // would stand on something else.
            if (it.Element is not UiImage && !Inside(rect, it.Rect)) continue;
            // Later items are painted over earlier ones, so the blending must keep the list's
            // order.
            c = Blend(c, f);
            layers++;
        }
        return c;
    }

    /// <summary>
    /// Mixes by the upper colour's alpha, channel by channel: black with alpha 128 over white gives
    /// 255 - 255 * 128/255 = 127. The result is built without an alpha, as the next layer's ground.
    /// </summary>
    private static Color Blend(Color under, Color over)
    {
        float a = over.A / 255f;
        byte Mix(byte u, byte o) => (byte)MathF.Round(u + (o - u) * a);
        return new Color(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B));
    }

    /// <summary>
    /// Allows one pixel beyond each edge, so rounding in the layout does not count as leaving the
    /// panel.
    /// </summary>
    private static bool Inside(UiRect r, UiRect outer) =>
        r.X >= outer.X - 1f && r.Y >= outer.Y - 1f && r.Right <= outer.Right + 1f && r.Bottom <= outer.Bottom + 1f;

    /// <summary>
    /// Parts may touch or share up to half a pixel: with a right edge at 100, a neighbour starting
    /// at 99.6 is clear and one at 99.4 overlaps, if they also meet vertically.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
