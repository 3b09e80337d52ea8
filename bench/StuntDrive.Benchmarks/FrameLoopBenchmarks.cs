using BenchmarkDotNet.Attributes;
using StuntDrive.Engine;

namespace StuntDrive.Benchmarks;

/// <summary>
/// One frame of the loop with 10,000 components that have frame and physics-step work: the per-call overhead of
/// the runtime, against a plain virtual-call loop over the same components as the baseline.
/// </summary>
[MemoryDiagnoser]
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

    private Runtime runtime = null!;
    private Spinner[] spinners = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, LogToFile = false });
        spinners = new Spinner[ComponentCount];
        for (int i = 0; i < ComponentCount; i++)
            spinners[i] = new SceneObject($"s{i}").AddComponent<Spinner>();
        // Frame time equal to the physics step: exactly one physics step and one frame call per component.
        for (int i = 0; i < 100; i++) runtime.Frame(0.01f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>The floor: two direct calls per component, no runtime.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 2 * ComponentCount)]
    public void DirectCalls()
    {
        var s = spinners;
        for (int i = 0; i < s.Length; i++) { s[i].DirectPhysics(); s[i].DirectFrame(); }
    }

    /// <summary>A full runtime frame: 10,000 physics-step calls and 10,000 frame calls (time per component call).</summary>
    [Benchmark(OperationsPerInvoke = 2 * ComponentCount)]
    public void RuntimeFrame() => runtime.Frame(0.01f);
}
