/*
 * Covers audio clips whose samples come from a render function instead of a ready array. The
 * length must be known without rendering, the first read must render once even when threads
 * compete, and silent playback must run on length alone. A renderer that returns the wrong number
 * of samples must fail with an error.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Audio;

public class RenderedClipTests
{
    static float[] Ramp(int count)
    {
        var x = new float[count];
        // Climbs from -0.5 to just under 0.5, so samples out of place would show; a count of 0
        // gives an empty array.
        for (int i = 0; i < count; i++) x[i] = i / (float)count - 0.5f;
        return x;
    }

    [Theory]
    [InlineData(2646, 44100, 1)]
    [InlineData(48510, 44100, 1)]
    [InlineData(1000, 22050, 2)]
    [InlineData(0, 44100, 1)]
    public void A_clip_with_a_renderer_has_its_length_before_its_samples_and_makes_them_once(int frames, int rate, int channels)
    {
        int renders = 0;
        var made = new AudioClip("made", Ramp(frames * channels), rate, channels);
        // The sleep keeps the render going long enough for the other readers to arrive while it is
        // unfinished.
        var later = new AudioClip("later", frames, () => { Interlocked.Increment(ref renders); Thread.Sleep(20); return Ramp(frames * channels); }, rate, channels);

        Assert.True(made.SamplesMade);
        Assert.False(later.SamplesMade);
        Assert.Equal(made.Length, later.Length);
        Assert.Equal(0, renders);

        // Read from several threads at once: one render, one array for everybody.
        var seen = new float[8][];
        // Each slot keeps the array its reader got, so the check below can compare references and
        // not just contents.
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i => seen[i] = later.Samples);
        Assert.Equal(1, renders);
        Assert.True(later.SamplesMade);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(made.Samples, later.Samples);
        Assert.Equal(made.Length, later.Length);
    }

    [Fact]
    public void The_silent_host_plays_a_clip_for_its_length_without_making_its_samples()
    {
        using var host = new HeadlessHost();
        // A renderer that throws turns any read of the samples into a failure; the clip lasts half
        // a second.
        var clip = new AudioClip("tone", 44100 / 2, () => throw new InvalidOperationException("the samples were read"));
        var backend = Assert.IsType<SilentAudio>(Rollway.Engine.Audio.Backend);

        int voice = backend.Play(clip, 0.5f, loop: false);
        // 0.4 s is inside the clip and 0.6 s in total is past its end.
        host.RunSeconds(0.4);
        Assert.True(backend.IsPlaying(voice));
        host.RunSeconds(0.2);
        Assert.False(backend.IsPlaying(voice));
        // Enough plays that the backend forgets the finished voices.
        for (int i = 0; i < 80; i++) backend.Play(clip, 1f, loop: false);
        // The finished first voice is not counted, and the 80 new ones have not ended because no
        // time has passed.
        Assert.Equal(80, backend.PlayingCount);
        Assert.False(clip.SamplesMade);
    }

    [Fact]
    public void A_renderer_that_makes_another_number_of_samples_than_the_clip_has_is_an_error()
    {
        var clip = new AudioClip("short", 100, () => new float[99], 44100, 1);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("short", e.Message);
        // 100 stereo frames need 200 samples, so 100 is half of what is required.
        var stereo = new AudioClip("stereo", 100, () => new float[100], 44100, 2);
        Assert.Throws<InvalidOperationException>(() => stereo.Samples);
    }
}
