/*
 * Pins the loudness meter to known values, using synthetic sines whose level can be worked out by
 * hand. Sine builds the input; the tests then compare Integrated and LoudestWindow with absolute
 * levels or with each other. Other audio tests judge the music and the effects by this meter, so
 * an error here would shift their results too.
 */
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Audio;

public class LoudnessTests
{
    /// <summary>
    /// Frames are interleaved, with the same value in each channel, and the silent tail is just the
    /// zeros left in the array. For 0.025 s plus 0.5 s of silence that is 1102 tone frames followed
    /// by 22050 empty ones.
    /// </summary>
    static AudioClip Sine(double hz, float amp, double seconds, int channels = 1, double silenceAfter = 0)
    {
        int rate = 44100, frames = (int)(seconds * rate), total = frames + (int)(silenceAfter * rate);
        var x = new float[total * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) x[i * channels + c] = amp * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return new AudioClip("sine", x, rate, channels);
    }

    /// <summary>
    /// A full-scale sine has a mean square of 0.5, and 10·log10(0.5) is -3.01. A tenth of the
    /// amplitude is 20 dB less, hence -23.01.
    /// </summary>
    [Theory]
    [InlineData(1f, -3.01)]
    [InlineData(0.1f, -23.01)]
    public void Full_scale_reference_tone_reads_as_the_standard_says(float amp, double lufs)
    {
        // The reference point of the loudness standard: a 997 Hz sine at full scale in one channel is -3.01.
        Assert.InRange(Loudness.Integrated(Sine(997, amp, 5)), lufs - 0.05, lufs + 0.05);
    }

    /// <summary>
    /// Channel powers are summed, so an identical second channel doubles the power: 10·log10(2) is
    /// 3.01 dB.
    /// </summary>
    [Fact]
    public void Second_channel_adds_three_decibels()
    {
        double mono = Loudness.Integrated(Sine(997, 0.5f, 3));
        Assert.InRange(Loudness.Integrated(Sine(997, 0.5f, 3, channels: 2)), mono + 2.96, mono + 3.06);
    }

    [Fact]
    public void K_weighting_favours_highs_over_lows()
    {
        Assert.True(Loudness.Integrated(Sine(4000, 0.5f, 3)) > Loudness.Integrated(Sine(1000, 0.5f, 3)) + 3);
        Assert.True(Loudness.Integrated(Sine(40, 0.5f, 3)) < Loudness.Integrated(Sine(1000, 0.5f, 3)) - 3);
    }

    [Fact]
    public void Gating_leaves_silence_out_of_music()
    {
        // Only the few blocks that straddle the tone's end, partly silent, pull it down a little.
        double tone = Loudness.Integrated(Sine(997, 0.5f, 5));
        // Without gating, 5 s of tone in 15 s would read about 4.8 dB low, far outside this range.
        Assert.InRange(Loudness.Integrated(Sine(997, 0.5f, 5, silenceAfter: 10)), tone - 0.2, tone);
    }

    [Fact]
    public void Loudest_window_reads_a_short_burst_as_its_share_of_the_window()
    {
        var longTone = Sine(997, 0.5f, 1);
        var burst = Sine(997, 0.5f, 0.025, silenceAfter: 0.5);
        double full = Loudness.LoudestWindow(longTone);
        Assert.InRange(full, Loudness.Integrated(longTone) - 0.05, Loudness.Integrated(longTone) + 0.05);
        // A quarter of the 100 ms window: 6 dB down.
        Assert.InRange(Loudness.LoudestWindow(burst), full - 6.1, full - 5.9);
        Assert.Equal(Loudness.Silence, Loudness.LoudestWindow(new AudioClip("silence", new float[4410])));
    }
}
