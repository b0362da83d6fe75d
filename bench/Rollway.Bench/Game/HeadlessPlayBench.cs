using BenchmarkDotNet.Attributes;
using Rollway.Engine;

namespace Rollway.Bench.Game;

/// <summary>One second (60 frames) of a run played by the built-in player on the headless host: the game's simulation cost.</summary>
[MemoryDiagnoser]
public class HeadlessPlayBench
{
    HeadlessHost host;

    [GlobalSetup]
    public void Setup()
    {
        Rand.Seed(1);
        host = new HeadlessHost(new MemoryStore());
        Log.ConsoleLevel = LogLevel.Error;
        host.Engine.Scenes.Register("Playing", Scenes.PlayingScene.Build);
        Rollway.World.Textures.GameTextures.RegisterAll();
        host.Engine.Scenes.Load("Playing");
        new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        host.Step(600); // into the run, past the first pieces
    }

    [Benchmark(OperationsPerInvoke = 60)]
    public void Frame() => host.Step(60);
}
