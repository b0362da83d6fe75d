using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Audio;

[Collection(MusicCollection.Name)]
public class EffectClipTests
{
    readonly AudioClip music;

    public EffectClipTests(MusicFixture f) => music = f.Music;

    // Each effect and the length it is meant to have, in seconds.
    public static TheoryData<string, double, double> Effects => new()
    {
        { "click", 0.02, 0.1 },
        { "ballExplosion", 0.8, 1.2 },
        { "collectGem", 0.08, 0.3 },
        { "nextLevel", 0.8, 2.0 },
        { "rewarded", 0.6, 2.0 },
        { "unlockBall", 0.8, 2.0 },
        { "pickBall", 0.05, 0.3 },
        { "noEnoughGem", 0.2, 0.6 },
        { "buyItem", 0.3, 1.2 },
        { "tunnelSwitch", 0.5, 1.5 },
        { "itemBoxCollect", 0.3, 1.0 },
    };

    public static TheoryData<string> Names => new(SoundBank.EffectNames);

    [Fact]
    public void Every_effect_of_the_bank_is_checked_here()
    {
        var listed = new HashSet<string>();
        foreach (var row in Effects) listed.Add((string)row[0]);
        Assert.Equal(listed.OrderBy(n => n), SoundBank.EffectNames.OrderBy(n => n));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_clean_and_as_long_as_meant(string name, double minSeconds, double maxSeconds)
    {
        var clip = SoundBank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.True(ClipMeasure.AllFinite(clip));
        Assert.InRange(ClipMeasure.Peak(clip), 0.05f, SoundBank.PeakLimit);
        Assert.InRange(Math.Abs(ClipMeasure.Means(clip)[0]), 0, 0.002);

        // No click at either end: it rises out of silence (a step would show in the first tenth of a millisecond)
        // and its tail has faded out by its last millisecond.
        int ms = clip.SampleRate / 1000, frames = clip.Samples.Length;
        Assert.InRange(Math.Abs(clip.Samples[0]), 0, 1e-3f);
        for (int i = 0; i < 4; i++) Assert.InRange(Math.Abs(clip.Samples[i]), 0, 0.05f);
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0, 1e-3f);
        Assert.InRange(ClipMeasure.Rms(clip, frames - ms, ms), 0, 0.01);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Effect_sounds_a_few_decibels_over_the_music_at_its_game_volume(string name)
    {
        double bed = Loudness.Integrated(music);
        double played = Loudness.LoudestWindow(SoundBank.Get(name)) + 20 * Math.Log10(SoundBank.VolumeOf(name));
        Assert.InRange(played - bed, 1.0, 10.0);
        // And close to what the bank aims at: the aim is only missed when the peak limit holds a sound back.
        Assert.InRange(played - bed, SoundBank.AboveMusicOf(name) - 1.0, SoundBank.AboveMusicOf(name) + 0.5);
    }

    [Fact]
    public void CollectGem_is_bright_and_levelled_for_its_quieter_game_volume()
    {
        Assert.Equal(0.35f, SoundBank.VolumeOf("collectGem"));
        // Bands 5.. start at 2 kHz: nearly all of the sparkle lies above it.
        var bands = new ClipSignature(SoundBank.CollectGem).Bands;
        double high = 0;
        for (int b = 5; b < bands.Length; b++) high += Math.Pow(10, bands[b]);
        Assert.True(high > 0.8, $"share above 2 kHz {high:0.00}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Effect_renders_to_the_same_samples_every_time(string name)
    {
        Assert.Equal(SoundBank.RenderEffect(name).Samples, SoundBank.RenderEffect(name).Samples);
        Assert.Equal(SoundBank.Get(name).Samples, SoundBank.RenderEffect(name).Samples);
    }
}
