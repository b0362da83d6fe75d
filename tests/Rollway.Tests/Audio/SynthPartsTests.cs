/*
 * Tests the synthesizer's building blocks with small inputs whose results can be worked out by
 * hand: mixing blocks into a Signal, wrapping at the loop end, reusing rendered tones, and turning
 * a text pattern into timed notes. Wrapping matters most for the music, whose notes may ring past
 * the last bar.
 */
using Rollway.Sound;

namespace Rollway.Tests.Audio;

public class SynthPartsTests
{
    [Fact]
    public void Block_past_the_end_of_a_loop_lands_at_its_start()
    {
        // The whole number 10 gives ten samples here, while the double 1.0 in the next test gives
        // one second. Samples 1 and 2 land at 8 and 9, then 3 and 4 wrap to 0 and 1.
        var loop = new Signal(10, 100, wraps: true);
        loop.AddAt(8, new float[] { 1, 2, 3, 4 });
        Assert.Equal(new float[] { 3, 4, 0, 0, 0, 0, 0, 0, 1, 2 }, loop.Data);

        var once = new Signal(10, 100, wraps: false);
        once.AddAt(8, new float[] { 1, 2, 3, 4 });
        // Without wrapping, whatever lies outside is dropped: 5 and 6 fall before the start and 7
        // lands at 0.
        once.AddAt(-2, new float[] { 5, 6, 7 });
        Assert.Equal(new float[] { 7, 0, 0, 0, 0, 0, 0, 0, 1, 2 }, once.Data);
    }

    [Fact]
    public void Tone_running_past_the_loop_end_wraps_as_if_the_loop_went_on()
    {
        // The same note placed 0.1 s before the end of a 1 s loop, and at the start of a 2 s buffer:
        // the loop's start holds the note's last part.
        var tone = new Tone { Length = 0.3, Hz = 440, Amp = 0.5f, Attack = 0.01, Decay = 0.1, Release = 0.05 };
        var loop = new Signal(1.0, 44100, wraps: true);
        loop.Add(tone with { At = 0.9 });
        var line = new Signal(2.0, 44100);
        line.Add(tone with { At = 0.9 });
        // Folding the second half of the long buffer onto the first gives what the loop should
        // hold.
        for (int i = 0; i < 44100; i++) Assert.Equal(line.Data[i] + line.Data[i + 44100], loop.Data[i], 6);
    }

    [Fact]
    public void Reused_tones_sound_the_same_as_fresh_ones()
    {
        var fresh = new Signal(2.0);
        var reusing = new Signal(2.0);
        reusing.ReuseTones();
        // Pitch repeats every 2 notes and seed every 3, so notes 6 and 7 equal notes 0 and 1
        // except for their start, which gives reuse something to do.
        foreach (var s in new[] { fresh, reusing })
            for (int i = 0; i < 8; i++)
                s.Add(new Tone { At = i * 0.25, Length = 0.2, Hz = i % 2 == 0 ? 220 : 330, Wave = Waveform.Saw, Amp = 0.3f, Decay = 0.05, Filter = FilterMode.Lowpass, Cutoff = 2000, Seed = (ulong)(i % 3) });
        Assert.Equal(fresh.Data, reusing.Data);
    }

    [Fact]
    public void Pattern_holds_notes_over_ties_and_skips_rests()
    {
        var q = new Sequencer(120);
        var notes = new List<(double at, double len, string note)>();
        q.Play("E5 - - . D5 . x - ", 1, (at, len, n) => notes.Add((at, len, n)));
        // At 120 beats a minute a step is a quarter of a 0.5 s beat, and bar 1 starts at 2 s. E5
        // with two ties lasts 0.375 s; D5 follows at 2.5 s.
        double step = 0.125, bar = 16 * step;
        Assert.Equal(new[] { (bar, 3 * step, "E5"), (bar + 4 * step, step, "D5"), (bar + 6 * step, 2 * step, "x") }, notes);
        Assert.Equal(76, Pitch.Midi("E5"));
        Assert.Equal(440, Pitch.Hz("A4"), 9);
        Assert.Equal(Pitch.Midi("C#4"), Pitch.Midi("Db4"));
    }
}
