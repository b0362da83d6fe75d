/*
 * Turns a time in seconds, a pitch and a strength into Tone settings and adds them to the Signal
 * the caller passes in. MusicScore decides when and what is played, and MusicTrack gives each
 * instrument group its own Signal, so groups can render in parallel. Nothing is stored between
 * calls: the noise varies only through the seeds, so the same arguments give the same Tone
 * settings. Where a method takes a velocity, it scales the levels and leaves envelopes and filters
 * alone.
 */
namespace Rollway.Sound;

/// <summary>The music's drum kit and synths, each adding one hit or note into its track.</summary>
internal static class MusicInstruments
{
    /// <summary>
    /// Lasts 0.34 s against a beat of 0.476 s at 126 BPM, so kicks on successive beats do not
    /// overlap.
    /// </summary>
    public static void Kick(Signal s, double at, float vel)
    {
        s.Add(new Tone { At = at, Length = 0.34, Hz = 160, HzEnd = 47, PitchTau = 0.03, Amp = 0.95f * vel, Drive = 1.3f, Attack = 0.0008, Decay = 0.15, Release = 0.06 });
        Voices.Tick(s, at, 3500, 0.25f * vel, 0.003, seed: 1, FilterMode.Lowpass);
    }

    /// <summary>
    /// The seed reaches only the noise layer; the pitched body is the same for equal velocities.
    /// </summary>
    public static void Snare(Signal s, double at, float vel, ulong seed)
    {
        s.Add(new Tone { At = at, Length = 0.12, Hz = 210, HzEnd = 175, PitchTau = 0.02, Wave = Waveform.Triangle, Amp = 0.45f * vel, Attack = 0.001, Decay = 0.04, Release = 0.03 });
        s.Add(new Tone
        {
            At = at, Length = 0.26, Wave = Waveform.Noise, Amp = 0.5f * vel, Attack = 0.001, Decay = 0.07, Release = 0.05,
            Filter = FilterMode.Bandpass, Cutoff = 3800, Q = 0.6, Seed = seed,
        });
    }

    /// <summary>Three quick bursts and a short tail, the way hands clap a little apart.</summary>
    public static void Clap(Signal s, double at, float vel, ulong seed)
    {
        // Shared settings; the copies below must supply time, length, level, decay and seed.
        var burst = new Tone { Wave = Waveform.Noise, Filter = FilterMode.Bandpass, Cutoff = 1400, Q = 1.2, Attack = 0.0005, Release = 0.002 };
        // Bursts start at 0, 9 and 18 ms and last 12 ms, so neighbours overlap by 3 ms.
        for (int i = 0; i < 3; i++)
            s.Add(burst with { At = at + i * 0.009, Length = 0.012, Amp = 0.45f * vel, Decay = 0.004, Seed = seed + (ulong)i });
        // The tail starts where a fourth burst would, at 3 * 9 ms. A clap uses seeds from seed to
        // seed + 7, so callers should space theirs wider; Snares passes 210 and 230.
        s.Add(burst with { At = at + 0.027, Length = 0.22, Amp = 0.4f * vel, Decay = 0.055, Release = 0.05, Seed = seed + 7 });
    }

    /// <summary>
    /// A closed hat (0.06 s) ends within one sixteenth (0.119 s at 126 BPM), while an open one (0.3
    /// s) rings over the next two steps.
    /// </summary>
    public static void Hat(Signal s, double at, float vel, bool open, ulong seed)
    {
        s.Add(new Tone
        {
            At = at, Length = open ? 0.3 : 0.06, Wave = Waveform.Noise, Amp = 0.3f * vel, Attack = 0.0005,
            Decay = open ? 0.11 : 0.016, Release = open ? 0.08 : 0.02, Filter = FilterMode.Highpass, Cutoff = open ? 6500 : 8000, Seed = seed,
        });
    }

    public static void Crash(Signal s, double at)
    {
        s.Add(new Tone
        {
            At = at, Length = 1.8, Wave = Waveform.Noise, Amp = 0.2f, Attack = 0.001, Decay = 0.5, Release = 0.4,
            Filter = FilterMode.Highpass, Cutoff = 4500, CutoffEnd = 7000, Q = 0.8, Seed = 901,
        });
        // Adds pings at 3100, 4470 and 5840 Hz, which are not whole multiples of one another, for
        // a metallic rather than a tuned ring.
        for (int i = 0; i < 3; i++) Voices.Ping(s, at, 3100 + 1370 * i, 0.04f, 0.35, 1.37 + i * 0.21, 2.5);
    }

    /// <summary>A noise rise over a given time that stops just at its end.</summary>
    public static void Riser(Signal s, double at, double length)
    {
        // The attack fills 95 % of the length, so the peak comes just before the end. The
        // remaining 5 % holds the 0.03 s release only from 0.6 s upwards; the score's two bars
        // last 3.81 s.
        s.Add(new Tone
        {
            At = at, Length = length, Wave = Waveform.Noise, Amp = 0.22f, Attack = length * 0.95, Release = 0.03,
            Filter = FilterMode.Bandpass, Cutoff = 300, CutoffEnd = 7000, Q = 1.8, Seed = 902,
        });
    }

    public static void Bass(Signal s, double at, double length, int midi, float vel)
    {
        double hz = Pitch.Hz(midi);
        // The release is capped at 30 % of the note, so short notes keep their body: 0.1 s gives
        // 0.03 s, and from about 0.17 s the 0.05 s limit applies.
        s.Add(new Tone
        {
            At = at, Length = length, Hz = hz, Wave = Waveform.Saw, Unison = 2, Spread = 0.004, Amp = 0.38f * vel,
            Attack = 0.003, Decay = 0.18, Sustain = 0.6f, Release = Math.Min(0.05, length * 0.3),
            Filter = FilterMode.Lowpass, Cutoff = 2200, CutoffEnd = 320, CutoffTau = 0.07, Q = 1.3, Seed = (ulong)midi,
        });
        // Same pitch without a filter, so the fundamental holds while the saw's cutoff falls to
        // 320 Hz.
        s.Add(new Tone { At = at, Length = length, Hz = hz, Amp = 0.3f * vel, Attack = 0.004, Release = Math.Min(0.05, length * 0.3) });
    }

    /// <summary>A warm detuned-saw chord note; the two sides of the stereo pad differ only in their seeds.</summary>
    public static void Pad(Signal s, double at, double length, int midi, double cutoff, ulong seed)
    {
        // The level is low because Pads stacks four notes a bar, each running 0.25 s into the next
        // bar.
        s.Add(new Tone
        {
            At = at, Length = length, Hz = Pitch.Hz(midi), Wave = Waveform.Saw, Unison = 3, Spread = 0.007, Amp = 0.11f,
            Attack = 0.22, Release = 0.45, Filter = FilterMode.Lowpass, Cutoff = cutoff, Q = 0.8, Seed = seed,
        });
    }

    public static void Arp(Signal s, double at, double length, int midi, float vel)
    {
        s.Add(new Tone
        {
            At = at, Length = length, Hz = Pitch.Hz(midi), Wave = Waveform.Square, Width = 0.3, Amp = 0.13f * vel,
            Attack = 0.002, Decay = 0.06, Sustain = 0.3f, Release = length * 0.4,
            Filter = FilterMode.Lowpass, Cutoff = 5200, CutoffEnd = 1300, CutoffTau = 0.05, Seed = (ulong)midi,
        });
    }

    /// <summary>A soft electric-piano-like voice that first states the hook.</summary>
    public static void Keys(Signal s, double at, double length, int midi)
    {
        // The added 0.15 s matches the release, so the note fades after its written length instead
        // of inside it.
        s.Add(new Tone
        {
            At = at, Length = length + 0.15, Hz = Pitch.Hz(midi), Amp = 0.26f, Attack = 0.002, Decay = 0.35, Sustain = 0.25f, Release = 0.15,
            FmRatio = 1, FmIndex = 1.4, FmDecay = 0.12,
        });
    }

    public static void Lead(Signal s, double at, double length, int midi, float vel)
    {
        double hz = Pitch.Hz(midi);
        // Vibrato needs more than 0.3 s, about one and a half of its 5.5 Hz cycles; shorter notes
        // stay steady.
        s.Add(new Tone
        {
            At = at, Length = length, Hz = hz, Wave = Waveform.Saw, Unison = 2, Spread = 0.005, Amp = 0.2f * vel,
            Attack = 0.008, Decay = 0.3, Sustain = 0.7f, Release = Math.Min(0.08, length * 0.3),
            Filter = FilterMode.Lowpass, Cutoff = 5500, CutoffEnd = 2600, CutoffTau = 0.15, Q = 1.1,
            VibratoHz = 5.5, VibratoDepth = length > 0.3 ? 0.005 : 0, Seed = (ulong)midi,
        });
        // An octave above at a quarter of the saw's level, adding brightness; its release follows
        // the same rule so both layers end together.
        s.Add(new Tone
        {
            At = at, Length = length, Hz = hz * 2, Wave = Waveform.Square, Width = 0.5, Amp = 0.05f * vel,
            Attack = 0.008, Decay = 0.2, Sustain = 0.5f, Release = Math.Min(0.08, length * 0.3),
            Filter = FilterMode.Lowpass, Cutoff = 4000,
        });
    }
}
