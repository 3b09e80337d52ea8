using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Engine.Input;
using StuntDrive.Engine.Services;
using StuntDrive.Game.Runs;
using StuntDrive.Game.State;
using StuntDrive.Vehicles.Input;

namespace StuntDrive.Benchmarks;

/// <summary>
/// The runs' costs. Record: what the recorder adds to a physics step (the frame's input captured and appended, as
/// if every step had its own frame, and a pose every fifth step) against what the car already does each step with
/// the same input (reading the devices into a drive command). File: a minute of play at a window's uneven 60 frames
/// a second, encoded and decoded (its size is printed). Seek: the viewer's jump to a point of a 3-minute replay,
/// against the frame look-up alone; and, once per viewer, playing a 3-minute run back from its inputs.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RunBenchmarks
{
    private const int Steps = 6000;
    private readonly InputState input = new();
    private readonly RunFrameWriter writer = new();
    private readonly List<PoseSample> poses = new(Steps / RunRecorder.PoseInterval + 1);
    private InputFrame scratch;
    private RunData minute = null!;
    private byte[] minuteFile = null!;
    private ReplayTrack track = null!;
    private RunData threeMinutes = null!;
    private readonly Random random = new(7);

    [GlobalSetup]
    public void Setup()
    {
        input.SetKey(Key.W, true);
        minute = MinuteOfPlay();
        minuteFile = RunCodec.Encode(minute);
        Console.WriteLine($"// one-minute run file: {minuteFile.Length} bytes ({minute.FrameCount} frames, {minute.Poses.Count} poses)");
        track = new ReplayTrack(minute);
        for (int i = 0; i < 3 * 60 * 60; i++)
            track.Frames.Add(new ReplayFrame(i / 60f, new Vector3(i, 20f, i * 0.5f), Quaternion.Identity,
                new Vector3[4], new[] { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity }, i / 60f, 100f));
        threeMinutes = RecordFreeRide(180f);
    }

    /// <summary>A minute of keyboard driving at a window's frame lengths, with a pose every fifth step.</summary>
    private static RunData MinuteOfPlay()
    {
        var w = new RunFrameWriter();
        var state = new InputState();
        var frame = new InputFrame();
        var run = new RunData { Mode = MConstants.GAME_MODES.LEVEL, Level = 1, Vehicle = 1, Won = true, Clock = 60f };
        var rnd = new Random(3);
        for (int f = 0; f < 3600; f++)
        {
            state.SetKey(Key.W, f % 400 < 350);
            state.SetKey(Key.A, f % 90 < 20);
            state.SetKey(Key.D, f % 130 is > 60 and < 75);
            state.SetKey(Key.LeftShift, f % 600 < 60);
            state.Capture(ref frame);
            w.Append(1f / 60f + (float)(rnd.NextDouble() - 0.5) * 0.002f, frame);
        }
        run.FrameBytes = w.ToArray();
        run.FrameCount = w.FrameCount;
        for (int i = 0; i < 6000 / RunRecorder.PoseInterval; i++)
        {
            float t = i * 0.05f;
            run.Poses.Add(new PoseSample(t, new Vector3(MathF.Sin(t * 0.3f) * 80f, 20f + MathF.Sin(t) * 2f, t * 30f),
                Quaternion.CreateFromYawPitchRoll(t * 0.3f, 0.02f * MathF.Sin(t * 2f), 0.01f)));
        }
        for (int c = 0; c < 8; c++) run.CheckpointTimes.Add(c * 7.1f);
        return run;
    }

    /// <summary>Free ride driven by a script for <paramref name="seconds"/>, as recorded.</summary>
    private static RunData RecordFreeRide(float seconds)
    {
        var files = new MemoryFileSystem();
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = "/b", FileSystem = files, LogToConsole = false, LogToFile = false });
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(MConstants.GAME_MODES.FREE, 1)));
        for (int f = 0; f < seconds * 60f; f++)
        {
            if (f % 300 < 250) host.Input.Hold(Key.W); else host.Input.Release(Key.W);
            if (f % 200 < 30) host.Input.Hold(Key.A); else host.Input.Release(Key.A);
            host.Frame(1f / 60f);
        }
        var run = host.Runtime.FindObjectOfType<RunRecorder>()!.Capture();
        GameStatics.Reset();
        return run;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps), BenchmarkCategory("Record")]
    public float ReadInputPerStep()
    {
        float sum = 0f;
        for (int i = 0; i < Steps; i++) sum += PlayerInputReader.Read(input, null).Gas;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Steps), BenchmarkCategory("Record")]
    public int RecordPerStep()
    {
        writer.Clear();
        poses.Clear();
        for (int i = 0; i < Steps; i++)
        {
            input.SetKey(Key.A, (i & 32) != 0);
            input.Capture(ref scratch);
            writer.Append(i % 3 == 0 ? 0.0166f : 0.0167f, scratch);
            if (i % RunRecorder.PoseInterval == 0) poses.Add(new PoseSample(i * 0.01f, new Vector3(i, 0, 0), Quaternion.Identity));
        }
        return writer.Length + poses.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("File")]
    public int EncodeMinute() => RunCodec.Encode(minute).Length;

    [Benchmark, BenchmarkCategory("File")]
    public int DecodeMinute() => RunCodec.Decode(minuteFile).FrameCount;

    [Benchmark(Baseline = true), BenchmarkCategory("Seek")]
    public int FrameLookUp() => track.IndexAt((float)(random.NextDouble() * track.Duration));

    [Benchmark, BenchmarkCategory("Seek")]
    public float SeekThreeMinuteReplay() => track.At((float)(random.NextDouble() * track.Duration)).Position.X;

    [Benchmark, BenchmarkCategory("Open")]
    public int PlayBackThreeMinutesFromInputs() => ReplayScene.Bake(threeMinutes).Frames.Count;
}

/// <summary>
/// The recorder in a real level: a second of free ride (100 physics steps) with the recorder at work against the
/// same second with it switched off, in the same run; the difference over 100 is its cost per physics step (frame
/// capture included), the allocation column its allocation.
/// </summary>
[MemoryDiagnoser]
public class RecorderInLevelBenchmarks
{
    private HeadlessHost host = null!;
    private RunRecorder recorder = null!;

    [Params(false, true)]
    public bool Recording;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { DataFolder = "/b", FileSystem = new MemoryFileSystem(), LogToConsole = false, LogToFile = false });
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(MConstants.GAME_MODES.FREE, 1)));
        recorder = host.Runtime.FindObjectOfType<RunRecorder>()!;
        recorder.Enabled = Recording;
        host.Input.Hold(Key.W);
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    [Benchmark]
    public long OneSecondOfFreeRide()
    {
        for (int i = 0; i < 60; i++)
        {
            // Round the loop of the free-ride deck: steer a little now and then.
            if (i == 20) host.Input.Hold(Key.A);
            if (i == 30) host.Input.Release(Key.A);
            host.Frame(1f / 60f);
        }
        return host.Runtime.Clock.PhysicsStepCount;
    }
}
