using StuntDrive.Engine;
using StuntDrive.Engine.Input;
using StuntDrive.Game.Level;
using Timer = StuntDrive.Game.Level.Timer;
using StuntDrive.Game.State;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Game.Runs;

/// <summary>
/// Records the level run of its scene. Created first in the level scene, it gives the game's random source the
/// run's seed (a fresh one, or the seed of the run being played back, with that run's start state of the clock).
/// From the scene's first frame it appends every frame's length and device input; in the physics steps it notes
/// the clock at each checkpoint passed and, every <see cref="PoseInterval"/> steps of driving, the car's pose.
/// When the end panel opens the run is finished: kept as the level's last run and, if it beats it, its best
/// (nothing is kept of a run being played back, or in free mode).
/// </summary>
public sealed class RunRecorder : Component
{
    public const int PoseInterval = 5;

    /// <summary>
    /// Room made for the run's input at the start: ten minutes at 60 frames per second of a gamepad's sticks moving
    /// every frame (the mask, the axes and a pointer change, 26-34 bytes; keys alone take 1-2 bytes a frame), so the
    /// buffer does not grow, copying what it holds, during a level.
    /// </summary>
    public const int FrameBytesReserved = 10 * 60 * 60 * 28;

    private RunData run = new();
    private RunFrameWriter frames = new();
    private InputFrame scratch;
    private SceneObject? lastResetPoint;
    private bool sawResetPoint;
    private float lastClock;
    private int drivingSteps;

    /// <summary>Raised in the physics step after the player passes a checkpoint: its number (0 = the first passed) and the clock.</summary>
    public event Action<int, float>? CheckpointPassed;

    /// <summary>Raised once, when the run is finished.</summary>
    public event Action<RunData>? RunFinished;

    /// <summary>Write the finished run to the data folder (off for fixtures that only look at the data).</summary>
    public bool KeepFiles = true;

    /// <summary>The autopilot drives this run (set by the scene builder that put it at the wheel).</summary>
    public bool Autopilot
    {
        get => autopilot;
        set { autopilot = value; run.Autopilot = value; }
    }
    private bool autopilot;

    /// <summary>The run so far (its frames are filled in when it is finished).</summary>
    public RunData Run => run;

    /// <summary>The finished run, once the end panel opened.</summary>
    public RunData? Finished { get; private set; }

    /// <summary>What keeping the finished run did (null before, or when nothing is kept).</summary>
    public RunKept? Kept { get; private set; }

    public int FramesRecorded => frames.FrameCount;

    protected override void OnCreated()
    {
        var clock = Runtime.Clock;
        var replay = RunSession.Replaying;
        run = new RunData
        {
            Mode = MConstants.CurrentGameMode,
            Level = MConstants.CurrentLevelNumber,
            SkyId = MConstants.CurrentEnvSkyID,
            PhysicsStep = clock.PhysicsStep,
            Autopilot = autopilot,
            AssistDisabled = PlayerDataController.Instance?.playerData?.isAutoAssistDisabled ?? MConstants.isAutoAssistDisabled,
            SteeringMethod = (int)SteeringInputSettings.Method,
            TiltForFullLock = SteeringInputSettings.TiltForFullLock,
            Bindings = ControlBindings.Current.Serialize(),
        };
        frames = new RunFrameWriter(FrameBytesReserved);
        // Ten minutes of driving: no sample makes the list grow within a level.
        run.Poses.Capacity = 10 * 60 * 100 / PoseInterval;
        if (replay != null)
        {
            run.Seed = replay.Seed;
            clock.Scale = replay.StartScale;
            clock.RestoreAccumulated(replay.StartAccumulator);
        }
        else
        {
            run.Seed = (int)Runtime.Random.NextUInt();
        }
        run.StartScale = clock.Scale;
        run.StartAccumulator = clock.Accumulated;
        Runtime.Random.Reseed(run.Seed);
    }

    protected override void OnPhysicsStep()
    {
        if (Finished != null) return;
        var timer = Timer.Instance;
        float clock = timer?.time ?? 0f;
        if (clock < lastClock - 1e-5f) run.Revived = true;
        lastClock = clock;

        if (run.Layout == 0) run.Layout = LayoutFingerprint.Of(LevelsManager.instance?.ActiveLevel);

        var point = CheckPointController.instance?.resetPoint;
        if (!sawResetPoint)
        {
            if (point != null) { sawResetPoint = true; lastResetPoint = point; }
        }
        else if (point != null && point != lastResetPoint)
        {
            lastResetPoint = point;
            run.CheckpointTimes.Add(clock);
            CheckpointPassed?.Invoke(run.CheckpointTimes.Count - 1, clock);
        }

        var car = VehicleSpawner.instance?.PlayerController;
        if (car == null || run.Revived) return;
        bool driving = MConstants.isGameStarted && !MConstants.isGameOver;
        if (run.Poses.Count == 0 || (driving && ++drivingSteps % PoseInterval == 0))
            run.Poses.Add(new PoseSample(clock, car.Transform.Position, car.Transform.Rotation));
    }

    // Late in the frame: the calls scheduled for this frame (the end panel opens from one) have run.
    protected override void OnLateFrame()
    {
        if (Finished != null) return;
        Runtime.Input.Capture(ref scratch);
        frames.Append(Runtime.Clock.RealDelta, scratch);
        if (HudMenuManager.instance?.gameOverMenu is { ActiveInHierarchy: true }) Finish();
    }

    /// <summary>The run as recorded so far, frames included, without finishing it (a copy: recording goes on).</summary>
    public RunData Capture()
    {
        var copy = new RunData
        {
            Mode = run.Mode, Level = run.Level, Vehicle = Math.Max(1, (VehicleSpawner.instance?.VehicleIndex ?? 0) + 1), SkyId = run.SkyId,
            Seed = run.Seed, Layout = run.Layout, PhysicsStep = run.PhysicsStep, StartScale = run.StartScale, StartAccumulator = run.StartAccumulator,
            Autopilot = run.Autopilot, AssistDisabled = run.AssistDisabled, SteeringMethod = run.SteeringMethod,
            TiltForFullLock = run.TiltForFullLock, Bindings = run.Bindings, Revived = run.Revived,
            Clock = Timer.Instance?.time ?? 0f, FrameBytes = frames.ToArray(), FrameCount = frames.FrameCount,
        };
        copy.CheckpointTimes.AddRange(run.CheckpointTimes);
        copy.Poses.AddRange(run.Poses);
        return copy;
    }

    private void Finish()
    {
        run.Won = MConstants.isPlayerWin;
        run.Clock = Timer.Instance?.time ?? 0f;
        run.Vehicle = Math.Max(1, (VehicleSpawner.instance?.VehicleIndex ?? 0) + 1);
        run.FrameBytes = frames.ToArray();
        run.FrameCount = frames.FrameCount;
        if (run.Poses.Count > 0 && !run.Revived && VehicleSpawner.instance?.PlayerController is { } car)
            run.Poses.Add(new PoseSample(run.Clock, car.Transform.Position, car.Transform.Rotation));
        Finished = run;
        if (RunSession.Replaying == null)
        {
            RunSession.LastFinished = run;
            if (KeepFiles && run.Mode != MConstants.GAME_MODES.FREE) Kept = RunStore.Of(Runtime).Keep(run);
        }
        Log.Info($"Run of {RunStore.ModeName(run.Mode)} {run.Level} finished: {(run.Won ? "won" : "lost")}, clock {run.Clock:0.00} s, {run.FrameCount} frames, {run.CheckpointTimes.Count} checkpoints.");
        RunFinished?.Invoke(run);
    }
}
