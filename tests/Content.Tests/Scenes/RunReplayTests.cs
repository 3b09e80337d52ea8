/*
 * Drives whole levels headless, with the autopilot or scripted keys, and checks that a recorded
 * run can be replayed, stored, raced as a ghost, viewed and used as an author time. Play builds a
 * host and loads a level, Recorder and CarState read the run and the car's physics state, and the
 * tests compare these with what a second host does. Game state sits in statics such as
 * VehicleSpawner.instance, so a test reads what it needs while a host is alive, disposes of it and
 * calls GameStatics.Reset before starting the next.
 */
using System.Numerics;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Physics;
using StuntDrive.Engine.Rendering;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Level;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;
using StuntDrive.Testing;
using Xunit.Abstractions;
using Modes = StuntDrive.Game.State.MConstants.GAME_MODES;

namespace StuntDrive.Content.Tests.Scenes;

public class RunReplayTests : GameStaticsTest
{
    private readonly ITestOutputHelper output;
    public RunReplayTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The caller owns the returned host and must dispose of it. Without files the host gets an
    /// empty file system of its own; passing the same one to several plays lets a later play find
    /// the runs an earlier one stored.
    /// </summary>
    private static HeadlessHost Play(Modes mode, int level, bool autopilot, MemoryFileSystem? files = null, int seed = 5, Action? beforeLoad = null)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = "/data", FileSystem = files ?? new MemoryFileSystem(), LogToConsole = false, LogToFile = false, Seed = seed,
        });
        GameScenes.RegisterAll(host.Runtime);
        var scene = LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(mode, level, null, null, autopilot));
        // Runs before the scene is loaded, so a key binding changed here is already in force on
        // the level's first frame.
        beforeLoad?.Invoke();
        host.Runtime.Scenes.Load(scene);
        return host;
    }

    private static RunRecorder Recorder(HeadlessHost host) => host.Runtime.FindObjectOfType<RunRecorder>()!;

    // The simulated state (a window shows the car blended between two steps; the body is where it is).
    private static (Vector3 Position, Quaternion Rotation, Vector3 Velocity) CarState() =>
        VehicleSpawner.instance!.PlayerController is { Body: { } body }
            ? (body.Position, body.Rotation, body.Velocity)
            : throw new InvalidOperationException("no car");

    /// <summary>
    /// Plays a level to a win, then feeds the decoded recording to a fresh host and compares clock,
    /// checkpoint times and the car's final state.
    /// </summary>
    [Theory]
    [InlineData(Modes.LEVEL, 1)]
    [InlineData(Modes.MULTIPLAYER, 1)]
    public void A_recorded_run_played_back_headless_finishes_on_the_same_clock_at_the_same_place(Modes mode, int level)
    {
        RunData recorded;
        (Vector3, Quaternion, Vector3) end;
        using (var host = Play(mode, level, autopilot: true))
        {
            Assert.True(LevelPlay.RunToEnd(host, 300f)!.Won);
            recorded = Recorder(host).Finished!;
            // Taken before the host is disposed of, because CarState goes through the static
            // spawner and not through a host passed to it.
            end = CarState();
        }
        GameStatics.Reset();
        // Through the file, as the replay command reads it.
        var fromFile = RunCodec.Decode(RunCodec.Encode(recorded));
        using var replay = RunReplay.CreateHost();
        var outcome = RunReplay.Play(replay, fromFile);
        output.WriteLine($"{recorded.FrameCount} frames, clock {recorded.Clock} / {outcome.Replayed?.Clock}, {RunCodec.Encode(recorded).Length} bytes");
        Assert.True(outcome.Matches, $"recorded {recorded.Clock} s won={recorded.Won}, replayed {outcome.Replayed?.Clock} won={outcome.Replayed?.Won}");
        Assert.Equal(recorded.CheckpointTimes, outcome.Replayed!.CheckpointTimes);
        // Compared without a tolerance: position, rotation and velocity must all come out equal,
        // so the smallest drift in the simulation fails here.
        Assert.Equal(end, CarState());
        Assert.Equal(0, replay.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_car_bit_for_bit_after_a_minute_of_driving()
    {
        // A player's minute in free ride: throttle, steering both ways, the handbrake, nitro, a reset, at the uneven
        // frame lengths of a window, with the window's blended poses.
        float[] frameLengths = { 1f / 60f, 1f / 47f, 1f / 144f, 1f / 60f, 1f / 30f };
        RunData recorded;
        (Vector3, Quaternion, Vector3) after;
        // The throttle is also on K (set in the controls screen before the level): the playback must drive with the
        // bindings of the run.
        using (var host = Play(Modes.FREE, 1, autopilot: false, seed: 11,
                   beforeLoad: () => Assert.Null(ControlBindings.Current.TryBind(ControlAction.Gas, InputBinding.Of(Key.K)))))
        {
            // Drawn as the window draws it, blended between steps; the playback below is not.
            host.Runtime.Physics.Interpolation = true;
            var input = host.Input;
            int frame = 0;
            float elapsed = 0f;
            // The five frame lengths add up to about 0.095 s, so a minute takes roughly 3160
            // frames. Keys are set again before each frame from the whole second reached, which
            // makes the input depend on elapsed time alone.
            while (elapsed < 60f)
            {
                int second = (int)elapsed;
                // W is up in seconds 2, 6, 10 and so on, when K takes over the throttle, and in
                // multiples of 7. In second 7 neither is held, so the car coasts; in second 14 K
                // drives it. A playback that lost the K binding would drift off from second 2.
                if (second % 7 == 0 || second % 4 == 2) input.Release(Key.W); else input.Hold(Key.W);
                if (second % 4 == 2) input.Hold(Key.K); else input.Release(Key.K);
                if (second % 5 == 1) input.Hold(Key.A); else input.Release(Key.A);
                if (second % 6 == 3) input.Hold(Key.D); else input.Release(Key.D);
                if (second % 9 == 4) input.Hold(Key.LeftShift); else input.Release(Key.LeftShift);
                if (second % 11 == 8) input.Hold(Key.Space); else input.Release(Key.Space);
                // Frame 2400 comes at about 45.5 s, so the reset falls in the middle of the drive
                // and the playback has to reproduce the driving after it too.
                if (frame == 2400) input.Tap(Key.R);
                float dt = frameLengths[frame++ % frameLengths.Length];
                host.Frame(dt);
                elapsed += dt;
            }
            // The ride has not ended, so the recording is captured as it stands instead of being
            // taken from Finished.
            recorded = Recorder(host).Capture();
            after = CarState();
        }
        Assert.True(after.Item1.Length() > 0f);
        GameStatics.Reset();
        using var replay = RunReplay.CreateHost();
        var outcome = RunReplay.Play(replay, RunCodec.Decode(RunCodec.Encode(recorded)));
        // Every recorded frame must have been played, otherwise the two car states would belong to
        // different moments.
        Assert.Equal(recorded.FrameCount, outcome.FramesPlayed);
        Assert.Equal(after, CarState());
    }

    /// <summary>
    /// Four plays share one file system: the first stores a best run, the second races its ghost,
    /// the third switches the ghost off and the fourth meets a damaged file. Their order matters,
    /// as each builds on what the earlier ones left in the files.
    /// </summary>
    [Fact]
    public void A_finished_run_is_kept_the_next_play_has_its_ghost_and_a_damaged_file_is_set_aside()
    {
        var files = new MemoryFileSystem();
        RunData best;
        using (var host = Play(Modes.LEVEL, 1, autopilot: true, files))
        {
            Assert.True(LevelPlay.RunToEnd(host, 300f)!.Won);
            var recorder = Recorder(host);
            Assert.True(recorder.Kept!.Value.IsNewBest);
            best = recorder.Finished!;
            Assert.NotEqual(0u, best.Layout);
            var store = RunStore.Of(host.Runtime);
            Assert.Equal(best.Clock, store.LoadBest(Modes.LEVEL, 1)!.Clock);
            Assert.NotNull(store.LoadLast(Modes.LEVEL, 1));
            // Requires more than nine tenths of clock × 100 / PoseInterval poses, so a pose track
            // that stops early or has large gaps fails, while a few missing samples at the ends do
            // not.
            Assert.True(best.Poses.Count > best.Clock * 100f / RunRecorder.PoseInterval * 0.9f);
        }
        GameStatics.Reset();

        // Played again: the ghost drives the best run, drawn only, and the gap shows at the checkpoints.
        using (var host = Play(Modes.LEVEL, 1, autopilot: true, files))
        {
            var ghost = host.Runtime.FindObjectOfType<GhostCar>()!;
            host.RunFrames(5);
            Assert.NotNull(ghost.Ghost);
            Assert.NotEmpty(ghost.Ghost!.GetComponentsInChildren<MeshRenderer>(true));
            // The search includes inactive children. With no collider and no rigid body the ghost
            // cannot push or block the car being driven.
            Assert.Empty(ghost.Ghost.GetComponentsInChildren<Collider>(true));
            Assert.Null(ghost.Ghost.GetComponentInChildren<RigidBody>(true));
            Assert.True(host.RunUntil(() => ghost.LastGap != null, 60 * 60));
            // The same autopilot on the same seed drives the same run: no gap at all.
            Assert.Equal(0f, ghost.LastGap!.Value);
            // A gap of exactly zero is printed with the minus sign, as a gap ahead would be.
            Assert.Equal("-0.00", ghost.gapLabel!.Text);
            Assert.True(ghost.gapLabel.SceneObject.ActiveInHierarchy);
            float clock = Game.Level.Timer.Instance!.time;
            // The best run's poses are sampled at the level's own clock, so the ghost has to be
            // where that run was at the same race time, within half a metre.
            var expected = PoseTrack.Sample(best.Poses, clock);
            Assert.True(Vector3.Distance(expected.Position, ghost.Ghost.Transform.Position) < 0.5f);
        }
        GameStatics.Reset();

        // Switched off: no ghost.
        using (var host = Play(Modes.LEVEL, 1, autopilot: true, files))
        {
            GhostCar.SetEnabled(host.Runtime.Services.Settings, false);
            host.RunFrames(5);
            Assert.Null(host.Runtime.FindObjectOfType<GhostCar>()!.Ghost);
        }
        GameStatics.Reset();

        // A damaged best file: set aside with a log line, the level plays on without a ghost.
        var path = "/data/runs/level-01.best.run";
        var bytes = files.ReadAllBytes(path);
        // XOR with a non-zero value is certain to change the byte while the file keeps its length,
        // so the damage has to be noticed from the content.
        bytes[^3] ^= 0x5A;
        files.WriteAllBytes(path, bytes);
        using (var host = Play(Modes.LEVEL, 1, autopilot: true, files))
        {
            // The ghost is switched on again after the previous play turned it off; otherwise its
            // absence would say nothing about the damaged file.
            GhostCar.SetEnabled(host.Runtime.Services.Settings, true);
            host.RunFrames(5);
            Assert.Null(host.Runtime.FindObjectOfType<GhostCar>()!.Ghost);
            Assert.False(files.FileExists(path));
            Assert.Contains(files.FileNames("/data/runs"), f => f.Contains("level-01.best.run.damaged-"));
            Assert.Equal(0, host.Runtime.ExceptionCount);
            Assert.True(LevelPlay.RunToEnd(host, 300f)!.Won);
            // With the damaged file out of the way, the finished run is taken as the new best.
            Assert.True(Recorder(host).Kept!.Value.IsNewBest);
        }
    }

    [Fact]
    public void The_replay_viewer_plays_the_run_back_pauses_slows_down_and_seeks()
    {
        RunData recorded;
        using (var host = Play(Modes.LEVEL, 1, autopilot: true))
        {
            Assert.True(LevelPlay.RunToEnd(host, 300f)!.Won);
            recorded = Recorder(host).Finished!;
        }
        GameStatics.Reset();
        using var viewerHost = new HeadlessHost(new RuntimeOptions { DataFolder = "/data", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false });
        GameScenes.RegisterAll(viewerHost.Runtime);
        // The game around the viewer keeps its own record: the playback inside does not touch it.
        var controller = LevelPlay.CreateProgressController(viewerHost.Runtime);
        // Marker values set before the viewer opens: the gold is read back while it runs, the
        // vehicle after it is left.
        controller.playerData.PlayerGold = 123;
        controller.playerData.CurrentSelectedVehicle = 4;
        Assert.True(RunSession.Watch(recorded));
        viewerHost.RunFrames(3);
        Assert.Same(controller, PlayerDataController.Instance);
        Assert.Equal(123, controller.playerData.PlayerGold);
        var viewer = viewerHost.Runtime.FindObjectOfType<ReplayViewer>()!;
        var track = viewer.Track!;
        Assert.True(track.MatchesRecording);
        // The track may run on past the finish clock, by up to 30 s, but must not be shorter than
        // the run.
        Assert.InRange(track.Duration, recorded.Clock, recorded.Clock + 30f);

        viewer.Seek(20f);
        viewerHost.RunFrames(60);
        // Sixty frames at normal speed move the playhead one second, from 20 to 21.
        Assert.Equal(21f, viewer.Playhead, 2);
        var car = VehicleSpawner.instance!.PlayerController!;
        Assert.Equal(track.At(viewer.Playhead).Position, car.Transform.Position);
        // Nothing of the level runs on: the car passes its gates unseen, the clock stays where it was.
        Assert.False(MConstants.isGameStarted);

        // The argument picks a speed setting and is not a factor: with 0 the playhead still moves,
        // 0.25 s in the next sixty frames, which is quarter speed.
        viewer.SetSpeed(0);
        viewerHost.RunFrames(60);
        Assert.Equal(21.25f, viewer.Playhead, 2);
        viewer.TogglePause();
        viewerHost.RunFrames(30);
        Assert.Equal(21.25f, viewer.Playhead, 2);

        // Back to a point already passed: the car is where the run had it then.
        viewer.Seek(5f);
        // The viewer is still paused, so the playhead stays at exactly 5 and this frame only has
        // to place the car there.
        viewerHost.Frame();
        Assert.Equal(track.At(5f).Position, car.Transform.Position);
        Assert.Equal(0, viewerHost.Runtime.ExceptionCount);
        Assert.DoesNotContain(VehicleSpawner.instance.PlayerVehicle!.GetComponentsInChildren<Collider>(true), c => c.Enabled);

        // Leaving: the player's car choice is theirs again.
        viewerHost.Runtime.Scenes.Register(Game.Level.PauseMenuManager.MenuScene, _ => new SceneObject("Menu"));
        viewerHost.Input.Tap(Key.Escape);
        viewerHost.RunFrames(3);
        Assert.Equal(Game.Level.PauseMenuManager.MenuScene, viewerHost.Runtime.ActiveScene.Name);
        Assert.Equal(4, controller.playerData.CurrentSelectedVehicle);
        Assert.Null(RunSession.Replaying);
    }

    [Fact]
    public void The_author_time_is_the_autopilots_winning_time_and_the_table_survives_bad_entries()
    {
        // Deliberately a different mode from the one measured, so that a measurement which left
        // its own mode behind would show.
        MConstants.CurrentGameMode = Modes.CHALLENGE_MODE;
        float? author = StuntDrive.Content.Data.AuthorTimes.Measure(Modes.LEVEL, 1);
        Assert.InRange(author!.Value, 20f, 75f);
        // The game around the measurement is left as it was.
        Assert.Equal(Modes.CHALLENGE_MODE, MConstants.CurrentGameMode);
        Assert.Null(PlayerDataController.Instance);

        var path = Path.Combine(Path.GetTempPath(), $"author-{Guid.NewGuid():N}.json");
        try
        {
            // The text value for race-02 must give null for that race alone, with the entries
            // around it still loaded.
            File.WriteAllText(path, "{\"level-01\": 40.07, \"race-02\": \"fast\", \"mega-01\": -3, \"megaramp-01\": 61.5}");
            var table = StuntDrive.Content.Data.AuthorTimes.Load(path);
            Assert.Equal(40.07f, table.Author(Modes.LEVEL, 1));
            Assert.Null(table.Author(Modes.MULTIPLAYER, 2));
            // The four times fit 1, 1.1, 1.25 and 1.5 times the author time to one decimal: 61.5,
            // 67.65, 76.875 and 92.25.
            Assert.Equal(new Game.Results.MedalTimes(61.5f, 67.7f, 76.9f, 92.3f), table.Medals(Modes.MEGARAMP, 1));
            File.WriteAllText(path, "{ not json");
            // A file that cannot be parsed gives an empty table and no exception; the table loaded
            // before it stays usable for the lines below.
            Assert.Empty(StuntDrive.Content.Data.AuthorTimes.Load(path).All);
            table.Set(Modes.LEVEL, 2, 33.333f);
            Assert.Contains("\"level-02\": 33.33", table.ToJson());
        }
        finally { File.Delete(path); }
    }
}
