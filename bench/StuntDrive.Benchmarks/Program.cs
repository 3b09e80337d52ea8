using BenchmarkDotNet.Running;

namespace StuntDrive.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/StuntDrive.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/StuntDrive.Benchmarks -- paired-frames 600   (under xvfb-run)
    public static void Main(string[] args)
    {
        if (args is ["paired-frames", var n] && int.TryParse(n, out int pairs) && pairs > 0)
        {
            WindowFrameBenchmarks.Paired(pairs, Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
