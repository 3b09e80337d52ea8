using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using StuntDrive.Engine;

namespace StuntDrive.Benchmarks;

/// <summary>
/// One frame of the loop with 10,000 components that have frame and physics-step work: the per-call overhead of
/// the runtime, against a plain virtual-call loop over the same components as the baseline. The lookups that game
/// code makes every frame (by tag, by name, by type, over the loaded roots) run over the same 10,000 roots plus a
/// small level branch at the end, against a hand-written walk of the scene's roots as their baseline.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FrameLoopBenchmarks
{
    public const int ComponentCount = 10_000;

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnFrame() => Angle += 0.5f;
        protected override void OnPhysicsStep() => Angle -= 0.25f;
        public void DirectFrame() => Angle += 0.5f;
        public void DirectPhysics() => Angle -= 0.25f;
    }

    private sealed class Marker : Component { }

    private Runtime runtime = null!;
    private Spinner[] spinners = null!;
    private readonly List<Marker> markers = new();

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        spinners = new Spinner[ComponentCount];
        for (int i = 0; i < ComponentCount; i++)
            spinners[i] = new SceneObject($"s{i}").AddComponent<Spinner>();
        // A level branch last: what the lookups look for sits three levels down.
        var level = new SceneObject("level");
        for (int i = 0; i < 4; i++)
        {
            var section = new SceneObject($"section{i}");
            section.Transform.SetParent(level.Transform);
            var gate = new SceneObject($"gate{i}") { Tag = i == 3 ? "Finish" : "Checkpoint" };
            gate.Transform.SetParent(section.Transform);
            gate.AddComponent<Marker>();
        }
        // Frame time equal to the physics step: exactly one physics step and one frame call per component.
        for (int i = 0; i < 100; i++) runtime.Frame(0.01f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>The floor: two direct calls per component, no runtime.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 2 * ComponentCount), BenchmarkCategory("Frame")]
    public void DirectCalls()
    {
        var s = spinners;
        for (int i = 0; i < s.Length; i++) { s[i].DirectPhysics(); s[i].DirectFrame(); }
    }

    /// <summary>A full runtime frame: 10,000 physics-step calls and 10,000 frame calls (time per component call).</summary>
    [Benchmark(OperationsPerInvoke = 2 * ComponentCount), BenchmarkCategory("Frame")]
    public void RuntimeFrame() => runtime.Frame(0.01f);

    /// <summary>The floor of a lookup: a hand-written depth-first walk of the active scene's roots for a tag.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Lookups")]
    public SceneObject? HandWalkForTag()
    {
        var roots = runtime.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = WalkForTag(roots[i], "Finish");
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? WalkForTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = WalkForTag(children[i].Object, tag);
            if (found != null) return found;
        }
        return null;
    }

    [Benchmark, BenchmarkCategory("Lookups")]
    public SceneObject? FindWithTag() => runtime.FindWithTag("Finish");

    [Benchmark, BenchmarkCategory("Lookups")]
    public SceneObject? FindByName() => runtime.Find("gate3");

    [Benchmark, BenchmarkCategory("Lookups")]
    public int FindObjectsOfTypeIntoList()
    {
        runtime.FindObjectsOfType(markers);
        return markers.Count;
    }

    [Benchmark, BenchmarkCategory("Lookups")]
    public int WalkLoadedRoots()
    {
        int n = 0;
        foreach (var root in runtime.LoadedRoots) n += root.Transform.ChildCount;
        return n;
    }
}
