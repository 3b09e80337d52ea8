using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using StuntDrive.Content.Layouts;
using StuntDrive.Content.TrackKit;
using StuntDrive.Engine;

namespace StuntDrive.Benchmarks;

/// <summary>
/// A long layout of straights, read and laid out (the route, the clearance check, the jumps) and then built into
/// scene objects with their meshes and colliders: 200 pieces as the baseline, 2,000 (the size that must build in
/// under a second) and the loader's cap of 5,000. The clearance check compared every pair of route samples before
/// (2,000 straights took 71 s); its work now grows with the route.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LayoutBuildBenchmarks
{
    [Params(200, 2000, LayoutLoader.MaxEntries - 2)]
    public int Pieces;

    private byte[] file = null!;
    private LayoutDescription description = null!;
    private Runtime? runtime;

    [GlobalSetup]
    public void Setup()
    {
        var pieces = string.Join(",\n", Enumerable.Repeat("""    { "kind": "straight", "length": 20 }""", Pieces));
        file = System.Text.Encoding.UTF8.GetBytes(
            $$"""{ "time": 600, "isTimedMission": false, "isSurvivalMission": false, "pieces": [ { "kind": "start", "ahead": 4 }, {{pieces}}, { "kind": "finish" } ] }""");
        description = LayoutLoader.Parse(file, "straights.json");
    }

    [Benchmark, BenchmarkCategory("Read and lay out")]
    public int ReadAndLayOut() => TrackLayout.Build(LayoutLoader.Parse(file, "straights.json")).Route.Count;

    [IterationSetup(Target = nameof(BuildScene))]
    public void NewGame() => runtime = new Runtime(new RuntimeOptions { LogToConsole = false, LogToFile = false });

    [IterationCleanup(Target = nameof(BuildScene))]
    public void EndGame() => runtime?.Dispose();

    /// <summary>What a level scene does with a layout: lay it out and build every piece, marker and collider.</summary>
    [Benchmark, BenchmarkCategory("Build the scene")]
    public int BuildScene()
    {
        var root = LayoutBuilder.Build(description, new TrackMaterials());
        runtime!.Frame(0.01f); // the colliders reach the physics world in the first step
        return root.Checkpoints.Count;
    }
}
