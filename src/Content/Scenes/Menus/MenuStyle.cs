using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;

namespace StuntDrive.Content.Scenes.Menus;

/// <summary>
/// The menus' one look: large tiles with clear type on dark translucent panels over the 3D garage, one accent
/// colour (the HUD's orange), white text with a muted grey for secondary lines. Every button clicks.
/// </summary>
internal sealed class MenuStyle
{
    public static readonly Color Accent = new(255, 150, 30);
    public static readonly Color AccentDark = new(200, 100, 15, 245);
    public static readonly Color Tile = new(22, 28, 44, 228);
    public static readonly Color TileHover = new(40, 50, 74, 240);
    public static readonly Color TileFocus = new(46, 56, 82, 245);
    public static readonly Color Panel = new(14, 18, 30, 236);
    public static readonly Color Backdrop = new(8, 10, 18, 175);
    public static readonly Color Dim = new(4, 6, 12, 190);
    public static readonly Color Muted = new(185, 195, 215);
    public static readonly Color Gold = new(255, 205, 60);
    public static readonly Color CashGreen = new(120, 220, 130);
    public static readonly Color LockShade = new(6, 8, 14, 215);

    /// <summary>
    /// The face of a tile that can be played (a level, a mode, an environment): a lighter slate than the near-black
    /// lock covers, so the two stay well apart in lightness for players who do not see their hues, besides the lock.
    /// </summary>
    public static readonly Color Unlocked = new(52, 64, 96, 240);
    public static readonly Color UnlockedHover = new(66, 80, 118, 245), UnlockedFocus = new(74, 90, 130, 250);

    /// <summary>Plays the click of every button (a 2D source on the effects bus).</summary>
    public AudioSource Clicks { get; }

    public MenuStyle(AudioSource clicks) => Clicks = clicks;

    /// <summary>The menus' click, for controls that are not buttons (toggles).</summary>
    public void Click() => Clicks.PlayOneShot(GameSounds.MenuClick);

    /// <summary>A button that looks like the menus' tiles and clicks when pressed.</summary>
    public UiButton Button(Component parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, float fontSize = 30f, bool accent = false)
    {
        var b = Ui.Button(parent, name, caption, anchor, position, size);
        b.FontSize = fontSize;
        b.Roundness = 0.18f;
        b.NormalColor = accent ? AccentDark : Tile;
        b.HoverColor = accent ? new Color(235, 130, 25, 250) : TileHover;
        b.FocusColor = accent ? new Color(240, 135, 25, 250) : TileFocus;
        b.PressedColor = Accent;
        b.BorderColor = accent ? Color.White : Accent;
        var clicks = Clicks;
        b.OnClick.AddListener(() => clicks.PlayOneShot(GameSounds.MenuClick));
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A square icon button (arrows, settings), its picture drawn over it.</summary>
    public UiButton IconButton(Component parent, string name, Sprite icon, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, float iconScale = 0.55f)
    {
        var b = Button(parent, name, "", anchor, position, size, onClick);
        b.Roundness = 0.5f;
        Icon(b, name + " Icon", icon, Ui.Center, Vector2.Zero, size * iconScale, Color.White);
        return b;
    }

    public static UiImage Icon(Component parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color tint)
    {
        var i = Ui.Image(parent, name, anchor, position, size, tint, sprite);
        i.PreserveAspect = true;
        i.RaycastTarget = false;
        return i;
    }

    public static UiText Label(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? colour = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var t = Ui.Text(parent, name, text, anchor, position, size, fontSize, align);
        t.Bold = bold;
        t.Color = colour ?? Color.White;
        return t;
    }

    /// <summary>A panel that only shows (it does not catch the pointer).</summary>
    public static UiPanel Backing(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float roundness = 0.12f)
    {
        var p = Ui.Panel(parent, name, anchor, position, size, colour);
        p.Roundness = roundness;
        p.RaycastTarget = false;
        return p;
    }

    /// <summary>A full-window panel (screens, popup backdrops); it catches the pointer so nothing below is pressed.</summary>
    public static UiPanel FullScreen(Component parent, string name, Color colour)
    {
        var p = Ui.Panel(parent, name, Ui.Center, Vector2.Zero, Vector2.Zero, colour);
        p.Stretch();
        return p;
    }

    /// <summary>A screen's big title at the top left, below the bar.</summary>
    public static UiText Title(Component parent, string text, string? subtitle = null)
    {
        var t = Label(parent, "Title", text, Ui.TopLeft, new Vector2(48, 84), new Vector2(900, 60), 50f, Color.White, bold: true, TextAlign.Left);
        Backing(parent, "Title Accent", Ui.TopLeft, new Vector2(48, 146), new Vector2(72, 5), Accent, 0.5f);
        if (subtitle != null) Label(parent, "Subtitle", subtitle, Ui.TopLeft, new Vector2(132, 136), new Vector2(900, 24), 20f, Muted, align: TextAlign.Left);
        return t;
    }

    /// <summary>The keys of the screen, at the bottom.</summary>
    public static UiText Hint(Component parent, string text)
    {
        var t = Label(parent, "Key Hint", text, Ui.Bottom, new Vector2(0, -12), new Vector2(1180, 26), 18f, Muted);
        return t;
    }
}
