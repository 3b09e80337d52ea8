using BenchmarkDotNet.Running;

namespace StuntDrive.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/StuntDrive.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
