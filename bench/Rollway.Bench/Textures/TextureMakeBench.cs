using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Rollway.Engine;
using Rollway.World.Textures;

namespace Rollway.Bench.Textures;

/// <summary>Time and memory to make each procedural texture once (target: 20 ms or less for a 256×256 layer).</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10)]
public class TextureMakeBench
{
    public static IEnumerable<string> Paths() => GameTextures.SheetPaths();

    [ParamsSource(nameof(Paths))]
    public string Path { get; set; } = "";

    Func<Texture2D>? make;

    [GlobalSetup]
    public void Setup() => make = GameTextures.MakerFor(Path);

    [Benchmark]
    public Texture2D Make() => SetUp.Made(make)();
}
