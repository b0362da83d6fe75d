/*
 * Checks that the game's clips can be told apart by ear, using ClipSignature distance as the
 * measure. The bank's named effects and the shared music are reduced to signatures and compared
 * pair by pair. A second test guards the measure itself: it must ignore volume yet put a plain
 * tone beyond the same limit, or the first test would prove little.
 */
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Audio;

[Collection(MusicCollection.Name)]
public class DistinctClipsTests
{
    const double Apart = 1.5;
    readonly AudioClip music;

    public DistinctClipsTests(MusicFixture f) => music = f.Music;

    [Fact]
    public void Every_two_clips_sound_different()
    {
        var clips = new List<AudioClip>();
        foreach (var name in SoundBank.EffectNames) clips.Add(SoundBank.Get(name));
        clips.Add(music);
        var sigs = clips.ConvertAll(c => new ClipSignature(c));
        var close = new List<string>();
        // Starting j at i + 1 visits each pair once and never compares a clip with itself, whose
        // distance would fall under the limit.
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
            {
                double d = sigs[i].DistanceTo(sigs[j]);
                if (d < Apart) close.Add($"{clips[i].Name}~{clips[j].Name} {d:0.00}");
            }
        // Close pairs are gathered first, so one failure names them all with their distances.
        Assert.True(close.Count == 0, string.Join(", ", close));
    }

    [Fact]
    public void Signature_ignores_gain_but_sees_another_sound()
    {
        var gem = SoundBank.CollectGem;
        var quieter = new AudioClip("quieter", Array.ConvertAll(gem.Samples, v => v * 0.3f), gem.SampleRate);
        var sig = new ClipSignature(gem);
        Assert.InRange(sig.DistanceTo(new ClipSignature(quieter)), 0, 0.01);
        // A pure tone of the gem's length is far from it.
        var tone = new float[gem.Samples.Length];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / gem.SampleRate);
        Assert.True(sig.DistanceTo(new ClipSignature(new AudioClip("tone", tone, gem.SampleRate))) > Apart);
    }
}
