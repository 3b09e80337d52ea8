using BenchmarkDotNet.Attributes;
using StuntDrive.Content.Scenes;
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.State;

namespace StuntDrive.Benchmarks;

/// <summary>
/// A race simulated headless: race 1 (the player's car with the autopilot and three opponents with their race
/// drivers, every level component live) from the release for <see cref="GameSeconds"/> of game time at 60 frames
/// per second. The baseline is the bare physics of the same scene for as long (its steps alone: the cars' own
/// physics, Jitter2, triggers). Game seconds per wall second = <see cref="GameSeconds"/> / the mean; the ratio shows
/// what the race (drivers, autopilot, HUD, camera, level logic) costs on top of the physics.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class RaceBenchmarks
{
    public const float GameSeconds = 30f;
    private const float Frame = 1f / 60f, Step = 0.01f;

    private HeadlessHost? host;

    /// <summary>A fresh race at the end of its countdown.</summary>
    [IterationSetup]
    public void StartRace()
    {
        host?.Dispose();
        GameStatics.Reset();
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, LogToFile = false, Seed = 3 });
        LevelScene.Register(host.Runtime);
        var scene = LevelPlay.Prepare(host.Runtime, new LevelPlayRequest(MConstants.GAME_MODES.MULTIPLAYER, 1, Autopilot: true));
        host.Runtime.Scenes.Load(scene);
        for (int i = 0; i < 20 * 60 && !MConstants.isGameStarted; i++) host.Frame(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true, Description = "physics of the race scene, 30 game s")]
    public void PhysicsOnly()
    {
        var physics = host!.Runtime.Physics;
        for (int i = 0; i < (int)(GameSeconds / Step); i++) physics.Step(Step);
    }

    [Benchmark(Description = "race: player + 3 opponents, 30 game s")]
    public void Race()
    {
        for (int i = 0; i < (int)(GameSeconds / Frame); i++) host!.Frame(Frame);
    }
}
