using System.Numerics;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Level;
using StuntDrive.Game.Results;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;
using StuntDrive.Vehicles;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Content.Scenes;

/// <summary>How a run played back came out, beside what was recorded.</summary>
public sealed record ReplayOutcome(RunData Recorded, RunData? Replayed, int FramesPlayed, Vector3 CarPosition)
{
    /// <summary>The playback ended the level as the recording did, on the same clock, bit for bit.</summary>
    public bool Matches => Replayed != null && Replayed.Won == Recorded.Won &&
                           BitConverter.SingleToInt32Bits(Replayed.Clock) == BitConverter.SingleToInt32Bits(Recorded.Clock);
}

/// <summary>
/// Plays a recorded run back headless: the level the run was played in is set up as it was (mode, level, car,
/// sky, steering and assist settings, the autopilot), its scene loads with the run's seed and start state, and
/// each recorded frame runs with its length and its device input.
/// </summary>
public static class RunReplay
{
    /// <summary>A headless game for playing runs back: its files live in memory, so a playback never touches the player's.</summary>
    public static HeadlessHost CreateHost() => new(new RuntimeOptions
    {
        DataFolder = "/replay", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false,
    }, rethrowExceptions: false);

    /// <summary>Sets the game up for the run and loads its level scene (the recorder there takes the run's seed).</summary>
    public static void Begin(Runtime runtime, RunData run)
    {
        runtime.MakeCurrent();
        GameScenes.RegisterAll(runtime);
        RunSession.Replaying = run;
        TryVehicleController.LevelsCount = 0;
        var scene = LevelPlay.Prepare(runtime, new LevelPlayRequest(run.Mode, run.Level, run.Vehicle, run.SkyId, run.Autopilot));
        if (PlayerDataController.Instance?.playerData is { } record) record.isAutoAssistDisabled = run.AssistDisabled;
        SteeringInputSettings.Method = (SteeringMethod)run.SteeringMethod;
        SteeringInputSettings.TiltForFullLock = run.TiltForFullLock;
        ControlBindings.Current = run.Bindings.Length > 0 ? ControlBindings.Deserialize(run.Bindings) : new ControlBindings();
        runtime.Scenes.Load(scene);
    }

    /// <summary>
    /// Plays every frame of the run in <paramref name="host"/> and reports how it ended. <paramref name="afterFrame"/>
    /// sees each frame (the viewer keeps the car's poses from it).
    /// </summary>
    public static ReplayOutcome Play(HeadlessHost host, RunData run, Action<Runtime>? afterFrame = null)
    {
        try
        {
            Begin(host.Runtime, run);
            var recorder = host.Runtime.FindObjectOfType<RunRecorder>();
            var input = new RecordedInput(run);
            while (input.Next(out float dt))
            {
                host.Frame(dt, input);
                afterFrame?.Invoke(host.Runtime);
            }
            var car = VehicleSpawner.instance?.PlayerController;
            return new ReplayOutcome(run, recorder?.Finished, input.FramesPlayed, car?.Transform.Position ?? Vector3.Zero);
        }
        finally
        {
            RunSession.Replaying = null;
            LevelScene.AutopilotOnStart = false;
        }
    }
}
