/*
 * Builds the settings popup: a dimmed full-window root, a card, one row per entry of SettingsRows,
 * a Done button and a notice over the card. Builder.Settings creates the card and the settings
 * component, wraps both in a SettingsPage and walks the list; the page lays out the next row and
 * hands its empty box to that entry's build action. The row methods here fill the box and store
 * their widgets in fields of the shared settings component, which those widgets call when used.
 * The page counts rows as they are added, so its height is final only after the loop.
 */
using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Menus;

namespace StuntDrive.Content.Scenes.Menus;

/// <summary>
/// The settings popup's rows, top to bottom: a caption on the left and its control on the right. A new setting is
/// one more entry in <see cref="MenuScene.SettingsRows"/>; the card grows with the rows.
/// </summary>
public sealed class SettingsPage
{
    /// <summary>
    /// Row n starts at Top + n * RowHeight. Top leaves space for the title, which ends at 22 + 44 =
    /// 66. A control box begins 680 - 34 - 370 = 276 from the card's left edge.
    /// </summary>
    public const float RowHeight = 64f, Width = 680f, CaptionWidth = 250f, ControlWidth = 370f, Top = 84f;

    private readonly UiPanel card;
    /// <summary>
    /// Rows added so far. It places the next row and gives Height; only Row changes it, and a row
    /// can't be taken back.
    /// </summary>
    private int rows;

    internal SettingsPage(UiPanel card, MenuStyle style, SettingMenuManger settings)
    {
        this.card = card;
        Style = style;
        Settings = settings;
    }

    internal MenuStyle Style { get; }

    /// <summary>The popup's component: the controls call it.</summary>
    public SettingMenuManger Settings { get; }

    /// <summary>Adds a row and returns the box its control goes in (<see cref="ControlWidth"/> by 48, anchored left).</summary>
    public UiPanel Row(string caption)
    {
        // The position uses the count before it goes up: the first row lands at 84, the second at
        // 148, the third at 212.
        float y = Top + rows * RowHeight;
        rows++;
        // The thin rule sits 6 above its row to part it from the one before, so the first row gets
        // none. Element names are made from the caption, so captions should differ.
        if (rows > 1)
            MenuStyle.Backing(card, caption + " Rule", Ui.TopLeft, new Vector2(30, y - 6), new Vector2(Width - 60, 1), new Color(255, 255, 255, 18), 0f);
        MenuStyle.Label(card, caption + " Caption", caption, Ui.TopLeft, new Vector2(34, y + 8), new Vector2(CaptionWidth, 40), 22f, Color.White, bold: true, TextAlign.Left);
        // The backing is invisible and only gives the control a place and a size; VolumeSlider
        // reads that size back through ControlWidthOf.
        var box = MenuStyle.Backing(card, caption + " Control", Ui.TopLeft, new Vector2(Width - 34 - ControlWidth, y + 4), new Vector2(ControlWidth, 48), Color.Clear, 0f);
        return box;
    }

    /// <summary>The height the card needs for its rows and its button.</summary>
    public float Height => Top + rows * RowHeight + 96f;
}

public static partial class MenuScene
{
    /// <summary>The settings popup's rows, in order; each builds its control in the box of its row.</summary>
    public static readonly List<(string Caption, Action<SettingsPage, UiPanel> Build)> SettingsRows = new()
    {
        ("ON-SCREEN STEERING", SteeringRow),
        ("SOUND", SoundRow),
        ("MUSIC VOLUME", (page, box) => page.Settings.musicSlider = VolumeSlider(page, box, page.Settings.SetMusicVolume)),
        ("EFFECTS VOLUME", (page, box) => page.Settings.effectsSlider = VolumeSlider(page, box, page.Settings.SetEffectsVolume)),
        ("HIGH QUALITY", QualityRow),
        ("COMFORT & ACCESS", Hud.SettingsPanel.MenuRow),
        ("CONTROLS", ControlsPanel.MenuRow),
    };

    /// <summary>
    /// Three buttons, each 116 wide in steps of 124, so the last ends at 248 + 116 = 364, inside
    /// the box's 370. The index that a click passes to ChangeController is also the one that picks
    /// the fields in the switch below, so the two must stay in step.
    /// </summary>
    private static void SteeringRow(SettingsPage page, UiPanel box)
    {
        var s = page.Settings;
        var options = new (string Name, Sprite Icon, int Index)[] { ("BUTTONS", MenuSprites.Buttons, 0), ("TILT", MenuSprites.Tilt, 1), ("WHEEL", MenuSprites.Wheel, 2) };
        for (int i = 0; i < options.Length; i++)
        {
            // A copy made inside the loop, so each click handler keeps its own index. A lambda
            // that captured i would see the one shared loop variable, which is 3 once the loop has
            // ended.
            int index = options[i].Index;
            var b = page.Style.Button(box, options[i].Name + " Option", "", Ui.Left, new Vector2(i * 124, 0), new Vector2(116, 48), () => s.ChangeController(index), 16f);
            // The button's own caption is empty because the icon (6 to 30) and the name (from 32)
            // are placed inside it separately.
            var icon = MenuStyle.Icon(b, "Icon", options[i].Icon, Ui.Left, new Vector2(6, 0), new Vector2(24, 24), Color.White);
            MenuStyle.Label(b, "Name", options[i].Name, Ui.Left, new Vector2(32, 0), new Vector2(82, 30), 16f, Color.White, bold: true, TextAlign.Left);
            // Entry 0 is the grey look and entry 1 the accent one; the settings component receives
            // the array in that order. The colour is baked into these copies, so the icon widget
            // itself stays white. Each icon starts grey.
            var sprites = new Sprite?[] { MenuSprites.Tinted(options[i].Icon, new Color(120, 128, 150)), MenuSprites.Tinted(options[i].Icon, MenuStyle.Accent) };
            icon.Sprite = sprites[0];
            switch (index)
            {
                case 0: s.buttons = icon; s.buttonsSprite = sprites; break;
                case 1: s.Tilt = icon; s.TiltSprite = sprites; break;
                case 2: s.Steering = icon; s.SteeringSprite = sprites; break;
            }
        }
    }

    private static void SoundRow(SettingsPage page, UiPanel box)
    {
        var t = Ui.Toggle(box, "Sound Toggle", "ON", Ui.Left, new Vector2(0, 0), new Vector2(160, 48), true);
        StyleToggle(t);
        // The caption changes first, then the settings component is told, then the click sounds.
        // ToggleSound takes no argument, so the new state is not passed with the call.
        t.OnValueChanged.AddListener(on => { t.Text = on ? "ON" : "OFF"; page.Settings.ToggleSound(); page.Style.Click(); });
        t.SceneObject.AddComponent(new ToggleCaption { Toggle = t });
        page.Settings.toggleSound = t;
    }

    /// <summary>
    /// Wired like SoundRow, but to ToggleQuality and toggleQuality. The notice that goes with a
    /// quality change is made by Builder.Settings after the rows and given to the same component.
    /// </summary>
    private static void QualityRow(SettingsPage page, UiPanel box)
    {
        var t = Ui.Toggle(box, "Quality Toggle", "ON", Ui.Left, new Vector2(0, 0), new Vector2(160, 48), false);
        StyleToggle(t);
        t.OnValueChanged.AddListener(on => { t.Text = on ? "ON" : "OFF"; page.Settings.ToggleQuality(); page.Style.Click(); });
        t.SceneObject.AddComponent(new ToggleCaption { Toggle = t });
        page.Settings.toggleQuality = t;
    }

    private static void StyleToggle(UiToggle t)
    {
        t.FontSize = 22f;
        t.NormalColor = MenuStyle.Tile;
        t.HoverColor = MenuStyle.TileHover;
        t.FocusColor = MenuStyle.TileFocus;
        t.BorderColor = MenuStyle.Accent;
        t.CheckColor = MenuStyle.Accent;
        t.Roundness = 0.3f;
    }

    /// <summary>
    /// Serves both volume rows without knowing which one it is in: the caller passes the setter to
    /// run on each change, and stores the returned slider in its own field of the settings
    /// component.
    /// </summary>
    private static UiSlider VolumeSlider(SettingsPage page, UiPanel box, Action<float> set)
    {
        var s = Ui.Slider(box, "Volume", Ui.Left, new Vector2(0, 0), new Vector2(ControlWidthOf(box), 28), 0f, 1f, 1f);
        s.FillColor = MenuStyle.Accent;
        s.NormalColor = new Color(255, 255, 255, 30);
        s.HoverColor = new Color(255, 255, 255, 46);
        s.FocusColor = new Color(255, 255, 255, 56);
        s.BorderColor = MenuStyle.Accent;
        s.OnValueChanged.AddListener(v => set(v));
        return s;
    }

    /// <summary>
    /// Leaves 10 of the box's width free, so a box of 370 gives a slider of 360.
    /// </summary>
    private static float ControlWidthOf(UiPanel box) => box.Size.X - 10f;

    private sealed partial class Builder
    {
        private SceneObject Settings(UiCanvas canvas)
        {
            var dim = MenuStyle.FullScreen(canvas, "Settings Popup", MenuStyle.Dim);
            // The 400 is only a starting height; the real one depends on the rows and is set after
            // the loop.
            var card = MenuStyle.Backing(dim, "Card", Ui.Center, Vector2.Zero, new Vector2(SettingsPage.Width, 400), MenuStyle.Panel, 0.05f);
            card.RaycastTarget = true;
            card.BorderColor = new Color(255, 150, 30, 110);
            card.BorderWidth = 2f;
            MenuStyle.Backing(card, "Accent", Ui.Top, Vector2.Zero, new Vector2(SettingsPage.Width, 6), MenuStyle.Accent, 0.5f);
            MenuStyle.Label(card, "Title", "SETTINGS", Ui.Top, new Vector2(0, 22), new Vector2(600, 44), 34f, Color.White, bold: true);

            // Added before the rows, because their build actions reach it through page.Settings.
            var settings = dim.SceneObject.AddComponent<SettingMenuManger>();
            var page = new SettingsPage(card, style, settings);
            foreach (var (caption, build) in SettingsRows) build(page, page.Row(caption));
            // Seven rows give 84 + 7 * 64 + 96 = 628. This has to follow the loop, as Height
            // counts only the rows already added.
            card.Size = new Vector2(SettingsPage.Width, page.Height);

            var done = style.Button(card, "Done Button", "DONE", Ui.Bottom, new Vector2(0, -22), new Vector2(220, 58), menu.CloseSubMenu, 24f, accent: true);

            // The notice while a quality change is applied (a second), with its warning when going to high quality.
            var notice = MenuStyle.FullScreen(card, "Quality Notice", new Color(8, 10, 18, 240));
            notice.Stretch();
            MenuStyle.Label(notice, "Notice", "APPLYING GRAPHICS QUALITY...", Ui.Center, new Vector2(0, -20), new Vector2(600, 40), 28f, Color.White, bold: true);
            var warning = MenuStyle.Label(notice, "Warning", "High quality needs a strong graphics card.", Ui.Center, new Vector2(0, 26), new Vector2(600, 30), 20f, MenuStyle.Accent);
            // The warning is a child of the notice: it can be switched on its own, but shows only
            // while the notice does.
            settings.qualityDialog = notice.SceneObject;
            settings.highQualityWarning = warning.SceneObject;
            notice.SceneObject.SetActive(false);

            dim.SceneObject.AddComponent(new Hud.FocusOnShow { First = done });
            // The popup is handed back switched off and stays hidden until the returned object is
            // activated.
            dim.SceneObject.SetActive(false);
            return dim.SceneObject;
        }
    }
}
