using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.UI;
using StuntDrive.Game.Level;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;

namespace StuntDrive.Content.Scenes;

/// <summary>
/// The replay viewer's scene ("Replay"): the run of <see cref="RunSession.Watching"/> is first played back from its
/// inputs in a game of its own (headless, files in memory, the game's statics put back afterwards), keeping the car
/// at every frame; then its level is built as it was played and the viewer shows the car on that track, with a bar
/// at the bottom: the seek bar, the time, the clock as it read, and the controls.
/// </summary>
public static class ReplayScene
{
    /// <summary>
    /// What the viewer's exit does (null: back to the menu scene when the game has one, on the level selection of the
    /// run's mode with the way back through the environments, the modes and the garage; else quit).
    /// </summary>
    public static Action? Leave { get; set; }

    private static void DefaultLeave()
    {
        var runtime = Runtime.Current;
        if (!runtime.Scenes.IsRegistered(PauseMenuManager.MenuScene))
        {
            runtime.Services.Quit();
            return;
        }
        Game.Menus.MainMenuManager.isGoToLevels = true;
        runtime.Scenes.Load(PauseMenuManager.MenuScene);
    }

    public static void Register(Runtime runtime, LevelCatalog catalog) =>
        runtime.Scenes.Register(RunSession.ReplayScene, scene => Build(scene, catalog));

    /// <summary>Plays the run back headless and keeps the car of every frame.</summary>
    public static ReplayTrack Bake(RunData run)
    {
        var outer = Runtime.CurrentOrNull;
        // The playback is a game of its own: it starts from the app-start statics (its own progress record, no ads
        // manager of the game around it) and leaves the game's statics as it found them.
        var restore = GameStatics.Save();
        GameStatics.Reset();
        var track = new ReplayTrack(run);
        try
        {
            using var host = RunReplay.CreateHost();
            var outcome = RunReplay.Play(host, run, r =>
            {
                var car = VehicleSpawner.instance?.PlayerController;
                if (car == null) return;
                var wp = new Vector3[car.Wheels.Length];
                var wr = new Quaternion[car.Wheels.Length];
                for (int i = 0; i < wp.Length; i++)
                    if (car.Wheels[i].Visual is { } v) { wp[i] = v.Transform.LocalPosition; wr[i] = v.Transform.LocalRotation; }
                track.Frames.Add(new ReplayFrame((float)r.Clock.Now, car.Transform.Position, car.Transform.Rotation, wp, wr,
                    Game.Level.Timer.Instance?.tempTime ?? 0f, car.Speed));
            });
            track.MatchesRecording = outcome.Matches;
        }
        finally
        {
            restore();
            outer?.MakeCurrent();
        }
        if (!track.MatchesRecording && run.Won)
            Log.Warning("The replay did not end as the run did (a run recorded by another version of the game?); it is shown as it plays back.");
        return track;
    }

    private static void Build(Scene scene, LevelCatalog catalog)
    {
        var run = RunSession.Watching;
        if (run == null)
        {
            var c = Ui.Canvas("Replay Canvas");
            Ui.Text(c, "No Replay", "NO RUN TO REPLAY", Ui.Center, Vector2.Zero, new Vector2(800, 80), 40f);
            return;
        }
        var track = Bake(run);
        // The level is set up with the run's car and level; the player's own choices (the car, the environment, the
        // level chosen in each mode: the one the run unlocked, say) come back when the viewer goes.
        var record = PlayerDataController.Instance?.playerData;
        var kept = record == null ? null : new
        {
            record.CurrentSelectedVehicle, record.CurrentEnvironment, record.currentSelectLevel, record.CurrentSelectEndlessLevel,
            record.CurrentSelectMultiLevel, record.CurrentSelectMegaLevel, record.CurrentSelectMegaRampLevel,
        };
        int sky = MConstants.CurrentEnvSkyID, levelNumber = MConstants.CurrentLevelNumber;
        LevelPlay.Prepare(Runtime.Current, new LevelPlayRequest(run.Mode, run.Level, run.Vehicle, run.SkyId));
        RunSession.Replaying = run;
        LevelScene.Build(scene, catalog, autopilot: false);

        var canvas = Ui.Canvas("Replay Canvas", sortOrder: 5);
        var bar = Ui.Panel(canvas, "Replay Bar", Ui.Bottom, new Vector2(0, 0), new Vector2(1280, 118), new Color(12, 16, 28, 200));
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Size = new Vector2(0, 118);
        var title = Ui.Text(canvas, "Replay Title", $"REPLAY  {LevelOutcome.ModeName(run.Mode).ToUpperInvariant()} {run.Level}  {(run.Won ? "FINISHED IN" : "ENDED AFTER")} {run.Clock.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s",
            Ui.Top, new Vector2(0, 20), new Vector2(900, 40), 28f);
        title.Bold = true;
        var seek = Ui.Add<UiSlider>(bar, "Seek Bar", Ui.Top, new Vector2(0, 18), new Vector2(1180, 26));
        seek.FillColor = new Color(255, 150, 30);
        var time = Ui.Text(bar, "Replay Time", "", Ui.Left, new Vector2(50, 20), new Vector2(300, 30), 24f, TextAlign.Left);
        time.Pivot = new Vector2(0, 0.5f);
        var clock = Ui.Text(bar, "Replay Clock", "", Ui.Center, new Vector2(0, 20), new Vector2(360, 30), 24f);
        var status = Ui.Text(bar, "Replay Status", "", Ui.Right, new Vector2(-50, 20), new Vector2(420, 30), 22f, TextAlign.Right);
        status.Pivot = new Vector2(1, 0.5f);
        var hint = Ui.Text(bar, "Replay Keys", "Space pause   1-4 speed   \u2190 \u2192 5 s   C camera   Q/E or drag: orbit   Z/X zoom   Esc exit",
            Ui.Bottom, new Vector2(0, -10), new Vector2(1100, 24), 17f);
        hint.Color = new Color(190, 200, 220);

        var orbit = new SceneObject("Orbit Camera").AddComponent<Camera>();
        orbit.FarClip = 1500f;
        var viewer = new SceneObject("Replay Viewer").AddComponent(new ReplayViewer
        {
            Track = track, seekBar = seek, timeLabel = time, clockLabel = clock, statusLabel = status, ownCanvas = canvas, orbitCamera = orbit,
            Leave = Leave ?? DefaultLeave,
            Restore = () =>
            {
                MConstants.CurrentEnvSkyID = sky;
                MConstants.CurrentLevelNumber = levelNumber;
                if (record == null || kept == null) return;
                record.CurrentSelectedVehicle = kept.CurrentSelectedVehicle;
                record.CurrentEnvironment = kept.CurrentEnvironment;
                record.currentSelectLevel = kept.currentSelectLevel;
                record.CurrentSelectEndlessLevel = kept.CurrentSelectEndlessLevel;
                record.CurrentSelectMultiLevel = kept.CurrentSelectMultiLevel;
                record.CurrentSelectMegaLevel = kept.CurrentSelectMegaLevel;
                record.CurrentSelectMegaRampLevel = kept.CurrentSelectMegaRampLevel;
            },
        });
        // The way out for the pointer (Escape and the gamepad's B leave too).
        var exit = Ui.Button(canvas, "Replay Exit", "EXIT", Ui.TopRight, new Vector2(-24, 18), new Vector2(140, 48), () => viewer.Leave?.Invoke());
        exit.FontSize = 22f;
    }
}
