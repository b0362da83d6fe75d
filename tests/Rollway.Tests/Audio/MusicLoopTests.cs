/*
 * Checks that the rendered music can loop without a gap or click: its length is whole bars, its
 * level is on target, its two sides differ, no bar is nearly silent and the wrap from end to start
 * is smooth. The tests read the one render held by the collection's fixture, so none of them may
 * change its samples. The seam measure is itself tested on a loop that is known to be bad.
 */
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Audio;

[Collection(MusicCollection.Name)]
public class MusicLoopTests
{
    readonly AudioClip music;

    public MusicLoopTests(MusicFixture f) => music = f.Music;

    [Fact]
    public void Music_is_a_stereo_loop_of_whole_bars()
    {
        Assert.Equal("music", music.Name);
        Assert.Equal(2, music.Channels);
        Assert.Equal(SoundBank.SampleRate, music.SampleRate);
        int frames = music.Samples.Length / music.Channels;
        double barSeconds = 60.0 / MusicTrack.Bpm * MusicTrack.BeatsPerBar;
        Assert.Equal(0, frames % MusicTrack.FramesPerBar);
        // The bar length worked out from the tempo must already be a whole number of frames.
        // Otherwise rounding would add up over the bars and the loop would drift off the beat.
        Assert.Equal(MusicTrack.FramesPerBar, barSeconds * music.SampleRate, 6);
        Assert.Equal(MusicTrack.Bars, frames / MusicTrack.FramesPerBar);
        Assert.InRange(music.Length, 30, 48);
    }

    [Fact]
    public void Music_is_clean_and_at_its_loudness()
    {
        Assert.True(ClipMeasure.AllFinite(music));
        Assert.InRange(ClipMeasure.Peak(music), 0.2f, SoundBank.PeakLimit);
        foreach (double mean in ClipMeasure.Means(music)) Assert.InRange(Math.Abs(mean), 0, 1e-4);
        Assert.InRange(Loudness.Integrated(music), MusicTrack.Loudness - 0.5, MusicTrack.Loudness + 0.5);
        // Both sides carry sound, and not the same sound: the pads and echoes are spread.
        var left = ClipMeasure.Channel(music, 0);
        var right = ClipMeasure.Channel(music, 1);
        double diff = 0;
        // Sums the absolute gap between the sides; identical channels would give exactly 0.
        for (int i = 0; i < left.Length; i++) diff += Math.Abs(left[i] - right[i]);
        Assert.True(diff / left.Length > 0.005);
    }

    [Fact]
    public void Loop_seam_jumps_no_more_than_the_track_does_from_sample_to_sample()
    {
        for (int c = 0; c < music.Channels; c++)
        {
            // The seam is judged against the track's own 99th percentile step, so the limit
            // follows the material and needs no fixed threshold.
            var (seam, typical) = ClipMeasure.SeamAgainstSteps(ClipMeasure.Channel(music, c), 0.99);
            Assert.True(seam <= typical, $"channel {c}: seam {seam:0.0000}, 99th percentile step {typical:0.0000}");
        }
    }

    [Fact]
    public void Seam_check_catches_a_loop_cut_mid_cycle()
    {
        // 440 Hz for 0.5 s ends 0.3 of the way through a cycle: a loop of it jumps.
        var x = new float[22050 + 30];
        // The last sample is near 0.48 and the first is 0, while neighbouring samples differ by at
        // most about 0.03, so the wrap stands out clearly.
        for (int i = 0; i < x.Length; i++) x[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f);
        var (seam, typical) = ClipMeasure.SeamAgainstSteps(x, 0.99);
        Assert.True(seam > typical);
    }

    [Fact]
    public void Loop_has_no_silent_stretch()
    {
        // A loop whose arrangement fell apart (a missing track, a bad wrap) shows as a near-silent bar.
        int bar = MusicTrack.FramesPerBar;
        double quietest = double.MaxValue;
        // Takes the minimum over bars, since an average over the track would hide a single empty
        // one.
        for (int b = 0; b < MusicTrack.Bars; b++) quietest = Math.Min(quietest, ClipMeasure.Rms(music, b * bar, bar));
        Assert.True(quietest > 0.03, $"quietest bar rms {quietest:0.000}");
    }

    [Fact]
    public void Music_renders_to_the_same_samples_every_time()
    {
        Assert.Equal(music.Samples, MusicTrack.Render().Samples);
    }
}
