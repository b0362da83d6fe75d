using BenchmarkDotNet.Running;

namespace Rollway.Bench;

/// <summary>
/// Runs the benchmarks of this assembly; pick them with --filter (for example --filter '*Physics*'). The first
/// argument "floor-ratio" runs the drawn frame against the floor instead (see <see cref="Rendering.FloorRatio"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "floor-ratio") return Rendering.FloorRatio.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
