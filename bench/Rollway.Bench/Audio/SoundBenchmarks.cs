using BenchmarkDotNet.Attributes;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Bench.Audio;

/// <summary>How long the synthesized sounds take to make: every effect, one effect, the music, and the music read from its cache.</summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    readonly string cache = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Environment.ProcessId);

    [GlobalSetup]
    public void Setup()
    {
        MusicCache.Save(cache, MusicTrack.Render());
        if (MusicCache.TryLoad(cache) == null) throw new InvalidOperationException($"the music saved to {cache} does not load back");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(cache, true);

    /// <summary>All effects one after the other on one thread.</summary>
    [Benchmark]
    public int AllEffects()
    {
        int n = 0;
        foreach (var name in SoundBank.EffectNames) n += SoundBank.RenderEffect(name).Samples.Length;
        return n;
    }

    [Benchmark]
    public AudioClip CollectGem() => SoundBank.RenderEffect("collectGem");

    [Benchmark]
    public AudioClip Music() => MusicTrack.Render();

    [Benchmark]
    public AudioClip? MusicFromCache() => MusicCache.TryLoad(cache);
}
