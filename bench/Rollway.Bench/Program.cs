using BenchmarkDotNet.Running;

namespace Rollway.Bench;

/// <summary>Runs the benchmarks of this assembly; pick them with --filter (for example --filter '*Physics*').</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
