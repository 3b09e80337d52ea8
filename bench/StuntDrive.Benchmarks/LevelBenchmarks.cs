using BenchmarkDotNet.Attributes;
using StuntDrive.Content.Autopilot;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.Level;
using StuntDrive.Game.State;

namespace StuntDrive.Benchmarks;

/// <summary>
/// A level in play, headless at 60 frames per second of game time: the endless mode's level 3 (bridges, a loop,
/// jumps) with the autopilot at the wheel and every component of the level scene live (level manager, spawner,
/// checkpoints, clock, arrow, HUD with its canvases, countdown, chase camera, dashboard, driving buttons). Three
/// frames hold exactly five physics steps; the baseline is those five physics steps of the same scene alone (the
/// car's own physics, Jitter2, triggers), so the ratio shows what the game adds on top of the physics.
/// The car is taken back to the start before the finish, and the clock with it, so the level plays on for as long
/// as the run lasts (a clock past 99:59, hours into a run, would make a text each step).
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private const float Frame = 1f / 60f, Step = 0.01f;

    private HeadlessHost host = null!;
    private AutopilotDriver driver = null!;
    private VehicleSpawner spawner = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false, Seed = 1 });
        LevelScene.Register(host.Runtime);
        MConstants.CurrentGameMode = MConstants.GAME_MODES.STUNTMODE;
        MConstants.CurrentLevelNumber = 3;
        MConstants.CurrentEnvSkyID = 1;
        LevelScene.AutopilotOnStart = true;
        host.Runtime.Scenes.Load(LevelScene.Endless);
        for (int i = 0; i < 300; i++) host.Frame(Frame);
        driver = host.Runtime.FindObjectOfType<LevelAutopilot>()!.Driver!;
        spawner = VehicleSpawner.instance!;
        // Steady state: well past the start, the JIT's tiers and the pools' growth.
        for (int i = 0; i < 3000; i++) LevelFrames();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void KeepPlaying()
    {
        if (driver.Progress <= driver.Layout!.RouteLength - 150f) return;
        spawner.PutPlayerVehicleAt(spawner.LastKnownPosition, spawner.LastKnownRotation);
        StuntDrive.Game.Level.Timer.Instance?.resetTime();
    }

    [Benchmark(Baseline = true, Description = "5 physics steps of the level scene")]
    public void PhysicsSteps()
    {
        var physics = host.Runtime.Physics;
        for (int i = 0; i < 5; i++) physics.Step(Step);
        KeepPlaying();
    }

    [Benchmark(Description = "3 frames of the level in play (5 physics steps)")]
    public void LevelFrames()
    {
        host.Frame(Frame);
        host.Frame(Frame);
        host.Frame(Frame);
        KeepPlaying();
    }
}

/// <summary>
/// Loading a level scene to its first playable frame (the car on its start marker, the clock shown): with 100
/// layouts (25 in each level set; the shipped ones repeated) against the same scene with one layout per set.
/// Every layout but the one played stands unbuilt until it is activated.
/// </summary>
[MemoryDiagnoser]
public class LevelSceneLoadBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false, Seed = 1 });
        var shipped = LevelCatalog.Shipped;
        IReadOnlyList<LayoutDescription?> Cycle(IReadOnlyList<LayoutDescription?> set, int count) =>
            Enumerable.Range(0, count).Select(i => set[i % set.Count]).ToArray();
        LevelCatalog Catalog(int perSet) => new(Cycle(shipped.Levels, perSet), Cycle(shipped.MultiLevels, perSet),
            Cycle(shipped.ChallengeLevels, perSet), Cycle(shipped.MegaLevels, perSet), shipped.Free);
        var hundred = Catalog(25);
        var four = Catalog(1);
        host.Runtime.Scenes.Register("levels-100", s => LevelScene.Build(s, hundred));
        host.Runtime.Scenes.Register("levels-4", s => LevelScene.Build(s, four));
        MConstants.CurrentGameMode = MConstants.GAME_MODES.LEVEL;
        MConstants.CurrentLevelNumber = 1;
        MConstants.CurrentEnvSkyID = 1;
        LevelScene.AutopilotOnStart = false;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private void LoadAndPlay(string scene)
    {
        host.Runtime.Scenes.Load(scene);
        host.Frame(1f / 60f);
        if (VehicleSpawner.instance?.PlayerController == null) throw new InvalidOperationException("no car after the first frame");
    }

    [Benchmark(Baseline = true, Description = "level scene, 4 layouts + free track, to the first frame")]
    public void FourLayouts() => LoadAndPlay("levels-4");

    [Benchmark(Description = "level scene, 100 layouts + free track, to the first frame")]
    public void HundredLayouts() => LoadAndPlay("levels-100");
}
