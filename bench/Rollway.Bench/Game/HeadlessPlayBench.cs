using BenchmarkDotNet.Attributes;
using Rollway.Engine;

namespace Rollway.Bench.Game;

/// <summary>One second (60 frames) of a run played by the built-in player on the headless host: the game's simulation cost.</summary>
[MemoryDiagnoser]
public class HeadlessPlayBench
{
    HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = Rollway.Bench.Game.PlayedRun.Start(600); // into the run, past the first pieces
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void Frame() => SetUp.Made(host).Step(60);
}
