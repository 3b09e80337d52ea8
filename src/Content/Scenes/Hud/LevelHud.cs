using System.Numerics;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;
using StuntDrive.Engine.Audio;
using StuntDrive.Engine.Audio.Library;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Vehicles.Dashboard;
using StuntDrive.Vehicles.Input;
using Timer = StuntDrive.Game.Level.Timer;

namespace StuntDrive.Content.Scenes.Hud;

/// <summary>
/// The HUD of a level scene, drawn over the level: the clock at the top centre, health and the driving-assist
/// toggle top left, the nitro gauge and the pause button top right, the speed at the bottom centre and the driving
/// buttons in the bottom corners; the countdown with its backdrop and the mission panel in the middle; the pause
/// panel, the results screen and the revive offer (keyboard and gamepad navigable) above it, and the loading overlay and black curtain above all.
/// The driving HUD itself takes no keyboard focus: the arrow keys drive.
/// </summary>
public sealed class LevelHud
{
    public const int HudOrder = 0, PanelOrder = 10, OverlayOrder = 20;

    /// <summary>Top of the pause button and nitro gauge: below the gameplay banner's strip in the top right corner.</summary>
    public const float BannerClear = 62f;

    private static readonly Color Backing = new(10, 14, 24, 200);
    private static readonly Color Accent = new(255, 150, 30);
    private static readonly Color Dim = new(0, 0, 0, 150);

    public required HudMenuManager Hud { get; init; }
    public required Timer Timer { get; init; }
    public required ReadyToGO ReadyToGo { get; init; }
    public required PauseMenuManager Pause { get; init; }
    public required HudKeys Keys { get; init; }
    public required NosPress Nitro { get; init; }
    public required DrivingButtons DrivingButtons { get; init; }
    public required VehicleDashboard Dashboard { get; init; }
    public required Results.ResultsScreen Results { get; init; }
    public required UiButton PauseButton { get; init; }
    public required UiButton MissionStart { get; init; }
    public required SettingsPanel Settings { get; init; }

    /// <summary>Builds the HUD's canvases in the scene being built.</summary>
    public static LevelHud Build(LevelCatalog catalog)
    {
        var canvas = Ui.Canvas("HUD", HudOrder);
        canvas.Navigation = false;
        var root = canvas.SceneObject;

        // The countdown's backdrop first, so that it dims the track and not the HUD drawn over it.
        var backdrop = NoHit(Ui.Image(canvas, "Countdown Backdrop", Ui.Center, Vector2.Zero, Vector2.Zero, Color.Clear));
        backdrop.Stretch();
        backdrop.SceneObject.AddComponent(new Fade { Image = backdrop, Colour = new Color(0, 0, 0, 80), Seconds = 0.25f });
        // The words of the countdown stand on a dark plate, readable over the brightest sky.
        var plate = Ui.Panel(backdrop, "Countdown Plate", Ui.Center, new Vector2(0, -40), new Vector2(520, 230), new Color(10, 14, 24, 200));
        plate.Roundness = 0.2f;
        plate.RaycastTarget = false;
        plate.FloatsOver = true;
        backdrop.SceneObject.SetActive(false);

        // Top left: health and the assist toggle.
        // Each corner's pieces are grouped, so that with a larger UI scale they grow together (see UiScaleFit).
        var topLeft = Ui.Group(canvas, "Top Left");
        var healthBack = Panel(topLeft, "Health Back", Ui.TopLeft, new Vector2(20, 16), new Vector2(300, 46));
        var heart = NoHit(Ui.Image(healthBack, "Heart", Ui.Left, new Vector2(12, 0), new Vector2(28, 28), new Color(235, 60, 70), HudSprites.Heart));
        NoHit(Ui.Image(healthBack, "Health Track", Ui.Left, new Vector2(50, 0), new Vector2(234, 18), new Color(40, 44, 58, 230)));
        var health = NoHit(Ui.Image(healthBack, "Health", Ui.Left, new Vector2(50, 0), new Vector2(234, 18), new Color(70, 215, 100)));
        health.FillMethod = FillMethod.Horizontal;
        health.SceneObject.AddComponent(new HealthTint { Bar = health });
        var low = Ui.Text(healthBack, "Health Low", "", Ui.Right, new Vector2(-20, 0), new Vector2(120, 24), 18f, TextAlign.Right);
        low.Bold = true;
        health.SceneObject.AddComponent(new HealthCue { Bar = health, Heart = heart, Word = low, Back = healthBack });
        var assistBack = Panel(topLeft, "Assist Back", Ui.TopLeft, new Vector2(20, 70), new Vector2(160, 40));
        var assist = Ui.Toggle(assistBack, "Assist", "ASSIST", Ui.Center, Vector2.Zero, new Vector2(160, 40), isOn: true);
        assist.FontSize = 22f;

        // Top centre: the clock, what it counts and the level being played.
        var topCentre = Ui.Group(canvas, "Top Centre");
        var clockBack = Panel(topCentre, "Clock Back", Ui.Top, new Vector2(0, 12), new Vector2(230, 74));
        var caption = Ui.Text(clockBack, "Clock Caption", "TIME", Ui.Top, new Vector2(0, 4), new Vector2(220, 18), 16f);
        caption.Color = new Color(190, 200, 220);
        var clock = Ui.Text(clockBack, "Clock", "00 : 00", Ui.Top, new Vector2(0, 22), new Vector2(220, 46), 42f);
        clock.Bold = true;
        var levelBack = Panel(topCentre, "Level Name Back", Ui.Top, new Vector2(0, 90), new Vector2(230, 26));
        var levelName = Ui.Text(levelBack, "Level Name", "", Ui.Center, Vector2.Zero, new Vector2(220, 24), 17f);
        levelName.Color = new Color(230, 235, 245);
        root.AddComponent(new ClockCaption { Caption = caption, Level = levelName });

        // Top right, under the strip the gameplay banner takes (320 x 50 in the corner): the pause button, the nitro
        // gauge beside it.
        var topRight = Ui.Group(canvas, "Top Right");
        var pauseButton = Ui.Button(topRight, "Pause Button", "II", Ui.TopRight, new Vector2(-20, BannerClear), new Vector2(62, 62));
        pauseButton.FontSize = 30f;
        pauseButton.Roundness = 0.5f;
        var nitroBack = Panel(topRight, "Nitro Back", Ui.TopRight, new Vector2(-96, BannerClear + 12), new Vector2(250, 38));
        Ui.Text(nitroBack, "Nitro Label", "NOS", Ui.Left, new Vector2(10, 0), new Vector2(50, 30), 20f).Bold = true;
        NoHit(Ui.Image(nitroBack, "Nitro Track", Ui.Right, new Vector2(-12, 0), new Vector2(176, 16), new Color(40, 44, 58, 230)));
        var bar = NoHit(Ui.Image(nitroBack, "Nitro", Ui.Right, new Vector2(-12, 0), new Vector2(176, 16), new Color(40, 170, 255)));
        var shine = NoHit(Ui.Image(nitroBack, "Nitro Shine", Ui.Right, new Vector2(-12, -4), new Vector2(176, 5), new Color(190, 235, 255)));
        bar.FillMethod = shine.FillMethod = FillMethod.Horizontal;
        var nitro = bar.SceneObject.AddComponent(new NosPress { Image = bar, Image2 = shine });
        var nitroWord = Ui.Text(nitroBack, "Nitro State", "", Ui.Right, new Vector2(-12, 0), new Vector2(176, 16), 16f);
        nitroWord.Bold = true;
        bar.SceneObject.AddComponent(new NitroCue { Bar = bar, Word = nitroWord, Back = nitroBack });

        // Bottom: the speed, and the driving buttons in the corners.
        var bottomCentre = Ui.Group(canvas, "Bottom Centre");
        var dashboard = DashboardUi.Build(bottomCentre);
        var buttons = DrivingControlsUi.Build(canvas);
        root.AddComponent(new NitroButtonLight { Buttons = buttons });
        // A handbrake switched on by the toggle setting stays on untouched: say so above the speed.
        var handbrake = Panel(bottomCentre, "Handbrake On", Ui.Bottom, new Vector2(0, -158), new Vector2(230, 30));
        Ui.Text(handbrake, "Handbrake Text", "HANDBRAKE ON", Ui.Center, Vector2.Zero, new Vector2(220, 26), 18f).Bold = true;
        handbrake.SceneObject.SetActive(false);
        root.AddComponent(new HandbrakeCue { Label = handbrake.SceneObject });

        // Middle: the countdown's backdrop and displays, the mission panel.
        // The four countdown displays lead up to the release (2 s each in a race); "GO!" marks the release itself.
        var displays = new SceneObject[4];
        string[] words = { "READY", "3", "2", "1" };
        var beeps = root.AddComponent(new AudioSource { SpatialBlend = 0f });
        for (int i = 0; i < 4; i++)
            displays[i] = CountdownText(canvas, $"Countdown {words[i]}", words[i], i == 0 ? 120f : 170f, Color.White, i == 0 ? null : beeps, GameSounds.CountdownBeep);
        // "GO!" comes after the countdown's backdrop has gone: it brings its own plate.
        var goPlate = Ui.Panel(canvas, "Countdown GO Plate", Ui.Center, new Vector2(0, -40), new Vector2(440, 210), new Color(10, 14, 24, 200));
        goPlate.Roundness = 0.2f;
        goPlate.RaycastTarget = false;
        goPlate.FloatsOver = true;
        var go = CountdownText(goPlate, "Countdown GO", "GO!", 150f, new Color(140, 255, 120), beeps, GameSounds.CountdownGo, Vector2.Zero, new Vector2(420, 200));
        go.SetActive(true);
        goPlate.SceneObject.SetActive(false);
        root.AddComponent(new GoFlash { Display = goPlate.SceneObject });

        var mission = Panel(canvas, "Mission Info", Ui.Center, new Vector2(0, 40), new Vector2(620, 336));
        mission.Color = new Color(12, 16, 28, 215);
        mission.BorderColor = Accent;
        mission.BorderWidth = 2f;
        var missionTitle = Ui.Text(mission, "Mission Title", "LEVEL 1", Ui.Top, new Vector2(0, 22), new Vector2(560, 50), 40f);
        missionTitle.Bold = true;
        missionTitle.Color = Accent;
        var missionBody = Ui.Text(mission, "Mission Text", "", Ui.Top, new Vector2(0, 82), new Vector2(580, 112), 25f);
        missionBody.Wrap = true;
        var start = Ui.Button(mission, "Mission Start", "START", Ui.Bottom, new Vector2(0, -50), new Vector2(220, 64));
        start.FontSize = 32f;
        start.NormalColor = new Color(200, 110, 20, 240);
        var hint = Ui.Text(mission, "Mission Hint", "Enter / A", Ui.Bottom, new Vector2(0, -16), new Vector2(220, 24), 16f);
        hint.Color = new Color(190, 200, 220);
        var trial = Ui.Text(mission, "Mission Trial", "", Ui.Top, new Vector2(0, 188), new Vector2(580, 28), 21f);
        trial.Color = new Color(255, 214, 70);
        trial.SceneObject.SetActive(false);
        mission.FloatsOver = true;
        mission.SceneObject.AddComponent(new MissionBrief { Title = missionTitle, Body = missionBody, Trial = trial });
        mission.SceneObject.SetActive(false);

        var hud = root.AddComponent(new HudMenuManager { PlayerHealth = health, autoAssist = assist, layerMask = TrackLayers.DrivableMask });
        var timer = root.AddComponent(new Timer { timerLabel = clock });
        var ready = root.AddComponent(new ReadyToGO { TextArray = displays, blackImage = backdrop.SceneObject, rcMobileButton = buttons, MissionInfo = mission.SceneObject });
        start.OnClick.AddListener(ready.StartGame);

        // The pause panel, the results and the revive offer, over the HUD, navigable.
        var panels = Ui.Canvas("HUD Panels", PanelOrder);
        var (pauseObj, pause, settings) = BuildPause(panels);
        pauseButton.OnClick.AddListener(() => { if (!Game.State.MConstants.isGameOver) pauseObj.SetActive(true); });
        var results = Scenes.Results.ResultsScreen.Build(panels, catalog);
        hud.gameOverMenu = results.Root;
        hud.reviveMenu = results.ReviveRoot;
        var keys = root.AddComponent(new HudKeys { pausePanel = pause, readyToGo = ready });
        keys.takesBack = () => { if (!settings.IsOpen) return false; settings.Close(); return true; };
        root.AddComponent<Game.Settings.SettingsApplier>();

        // Over everything: the loading overlay and the black curtain.
        var overlay = Ui.Canvas("HUD Overlay", OverlayOrder);
        overlay.Navigation = false;
        var loading = Ui.Panel(overlay, "Loading", Ui.Center, Vector2.Zero, Vector2.Zero, new Color(8, 10, 16, 240));
        loading.Stretch();
        var loadingText = Ui.Text(loading, "Loading Text", "LOADING", Ui.Center, Vector2.Zero, new Vector2(500, 80), 44f);
        loadingText.Bold = true;
        loading.SceneObject.SetActive(false);
        hud.loading = loading.SceneObject;
        var curtain = Ui.Image(overlay, "Black Curtain", Ui.Center, Vector2.Zero, Vector2.Zero, Color.Black);
        curtain.Stretch();
        curtain.SceneObject.AddComponent(new Fade { Image = curtain, Colour = Color.Black, Seconds = 0.8f, Out = true });
        curtain.SceneObject.SetActive(false);
        hud.BlackCurtain = curtain.SceneObject;

        return new LevelHud
        {
            Hud = hud, Timer = timer, ReadyToGo = ready, Pause = pause, Keys = keys, Nitro = nitro, DrivingButtons = buttons,
            Dashboard = dashboard, Results = results, PauseButton = pauseButton, MissionStart = start, Settings = settings,
        };
    }

    private static SceneObject CountdownText(Component parent, string name, string word, float size, Color colour, AudioSource? sound, AudioClip clip,
        Vector2? position = null, Vector2? box = null)
    {
        var t = Ui.Text(parent, name, word, Ui.Center, position ?? new Vector2(0, -40), box ?? new Vector2(500, 220), size);
        t.Bold = true;
        t.FloatsOver = true;
        t.Color = colour;
        t.SceneObject.AddComponent(new CountdownPop { Label = t, Sound = sound, Clip = sound == null ? null : clip });
        t.SceneObject.SetActive(false);
        return t.SceneObject;
    }

    private static (SceneObject, PauseMenuManager, SettingsPanel) BuildPause(UiCanvas panels)
    {
        var dim = Ui.Panel(panels, "Pause Panel", Ui.Center, Vector2.Zero, Vector2.Zero, Dim);
        dim.Stretch();
        var box = Box(dim, "Pause Box", new Vector2(420, 480));
        var title = Ui.Text(box, "Pause Title", "PAUSED", Ui.Top, new Vector2(0, 24), new Vector2(380, 56), 46f);
        title.Bold = true;
        var pause = dim.SceneObject.AddComponent<PauseMenuManager>();
        var resume = MenuButton(box, "Resume", "RESUME", 104, pause.Resume);
        MenuButton(box, "Retry", "RETRY", 184, pause.Retry);
        var settingsButton = MenuButton(box, "Settings", "SETTINGS", 264, () => { });
        MenuButton(box, "Exit", "EXIT", 344, pause.Continue);
        var settings = SettingsPanel.Build(dim, new Color(16, 20, 32, 240), Accent);
        settings.ReturnTo = box.SceneObject;
        settings.ReturnFocus = settingsButton;
        settingsButton.OnClick.AddListener(settings.Open);
        // Paused again, the pause box shows, not the settings left open.
        dim.SceneObject.AddComponent(new ShowOnEnable { Show = box.SceneObject, Hide = settings.SceneObject });
        var hint = Ui.Text(box, "Pause Hint", "Esc / P / Start to resume", Ui.Bottom, new Vector2(0, -16), new Vector2(380, 24), 17f);
        hint.Color = new Color(190, 200, 220);
        dim.SceneObject.AddComponent(new FocusOnShow { First = resume });
        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, pause, settings);
    }

    private static UiPanel Box(Component parent, string name, Vector2 size)
    {
        var box = Ui.Panel(parent, name, Ui.Center, Vector2.Zero, size, new Color(16, 20, 32, 240));
        box.Roundness = 0.08f;
        box.BorderColor = Accent;
        box.BorderWidth = 2f;
        return box;
    }

    private static UiButton MenuButton(Component parent, string name, string caption, float y, Action click, float height = 64f)
    {
        var b = Ui.Button(parent, name, caption, Ui.Top, new Vector2(0, y), new Vector2(300, height), click);
        b.FontSize = 30f;
        b.Place(Ui.Top, new Vector2(0, y), new Vector2(300, 64));
        return b;
    }

    private static UiPanel Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var p = Ui.Panel(parent, name, anchor, position, size, Backing);
        p.Roundness = 0.3f;
        p.RaycastTarget = false;
        return p;
    }

    private static UiImage NoHit(UiImage image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
