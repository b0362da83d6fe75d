using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>The recipes of the sounds heard while rolling, before the bank levels them.</summary>
internal static class PlaySounds
{
    /// <summary>A thump, a burst of falling noise, a distorted crunch and a tail of glassy debris.</summary>
    public static void BallExplosion(Signal s)
    {
        s.Add(new Tone { Length = 0.6, Hz = 140, HzEnd = 38, PitchTau = 0.07, Amp = 0.9f, Drive = 1.8f, Attack = 0.002, Decay = 0.17, Release = 0.1 });
        s.Add(new Tone
        {
            Length = 0.95, Wave = Waveform.Noise, Amp = 0.85f, Attack = 0.001, Decay = 0.17, Release = 0.1,
            Filter = FilterMode.Lowpass, Cutoff = 9000, CutoffEnd = 280, CutoffTau = 0.2, Q = 0.9, Seed = 1,
        });
        s.Add(new Tone
        {
            Length = 0.22, Wave = Waveform.Noise, Amp = 0.5f, Drive = 3f, Attack = 0.001, Decay = 0.05, Release = 0.05,
            Filter = FilterMode.Bandpass, Cutoff = 1700, Q = 1.1, Seed = 2,
        });
        var rng = new RandomStream(7);
        for (int i = 0; i < 46; i++)
        {
            double u = rng.NextFloat();
            double at = 0.06 + 0.9 * u * u;
            float amp = (float)(0.22 * (1 - at / 1.05));
            if (rng.NextFloat() < 0.5f) Voices.Ping(s, at, rng.Range(2500, 7000), amp, rng.Range(0.006f, 0.02f), rng.Range(1.1f, 2.9f), 2);
            else Voices.Tick(s, at, rng.Range(900, 5000), amp * 1.6f, rng.Range(0.004f, 0.012f), seed: (ulong)(50 + i), FilterMode.Bandpass, 4);
        }
    }

    /// <summary>Two quick bright bell notes a fifth apart, high up, with a breath of sparkle: short, so it stays pleasant when it repeats.</summary>
    public static void CollectGem(Signal s)
    {
        // A little drive squares the sines off: brighter, and louder for the same peak.
        var bell = new Tone { Amp = 0.5f, Drive = 1.4f, Attack = 0.0015, Release = 0.03, FmRatio = 2, FmIndex = 0.6, FmDecay = 0.02 };
        s.Add(bell with { Length = 0.09, Hz = Pitch.Hz("C7"), Decay = 0.05 });
        s.Add(bell with { At = 0.06, Length = 0.14, Hz = Pitch.Hz("G7"), Decay = 0.06 });
        s.Add(new Tone { At = 0.06, Length = 0.12, Hz = Pitch.Hz("C8"), Amp = 0.1f, Attack = 0.002, Decay = 0.03, Release = 0.03 });
        Voices.Tick(s, 0.002, 9000, 0.1f, 0.012, seed: 31);
    }

    /// <summary>A rising noise whoosh into a quick major arpeggio that lands on a held chord.</summary>
    public static void NextLevel(Signal s)
    {
        s.Add(new Tone
        {
            Length = 0.75, Wave = Waveform.Noise, Amp = 0.55f, Attack = 0.45, Decay = 0.12, Release = 0.12,
            Filter = FilterMode.Bandpass, Cutoff = 250, CutoffEnd = 5000, Q = 1.6, Seed = 61,
        });
        string[] arp = { "C5", "E5", "G5" };
        for (int i = 0; i < arp.Length; i++) Voices.Pluck(s, 0.42 + i * 0.08, 0.14, Pitch.Hz(arp[i]), 0.35f);
        foreach (var n in new[] { "C6", "G5", "E6" }) Voices.Pluck(s, 0.66, 0.72, Pitch.Hz(n), 0.3f, 0.35);
        s.Add(new Tone { At = 0.66, Length = 0.72, Hz = Pitch.Hz("C7"), Amp = 0.12f, Attack = 0.004, Decay = 0.25, Release = 0.2 });
        for (int i = 0; i < 4; i++) Voices.Ping(s, 0.7 + i * 0.05, Pitch.Hz("C8") * (1 + i * 0.125), 0.08f, 0.05, 2, 0.4);
    }

    /// <summary>A warp: a rising resonant supersaw against a falling warbling FM tone, over a whoosh.</summary>
    public static void TunnelSwitch(Signal s)
    {
        s.Add(new Tone
        {
            Length = 1.05, Hz = 70, HzEnd = 900, Wave = Waveform.Saw, Unison = 3, Spread = 0.012, Amp = 0.4f,
            Attack = 0.06, Release = 0.4, Filter = FilterMode.Lowpass, Cutoff = 250, CutoffEnd = 5000, Q = 5, Seed = 71,
        });
        s.Add(new Tone
        {
            Length = 1.0, Hz = 1800, HzEnd = 180, Amp = 0.3f, Attack = 0.08, Decay = 0.45, Release = 0.2,
            FmRatio = 0.5, FmIndex = 2.5, VibratoHz = 13, VibratoDepth = 0.035,
        });
        s.Add(new Tone
        {
            Length = 0.9, Wave = Waveform.Noise, Amp = 0.3f, Attack = 0.35, Decay = 0.2, Release = 0.2,
            Filter = FilterMode.Bandpass, Cutoff = 3500, CutoffEnd = 500, Q = 2, Seed = 72,
        });
    }

    /// <summary>A round pop, then an ascending whole-tone shimmer over airy noise.</summary>
    public static void ItemBoxCollect(Signal s)
    {
        s.Add(new Tone { Length = 0.08, Hz = 900, HzEnd = 160, PitchTau = 0.012, Amp = 0.8f, Attack = 0.0008, Decay = 0.03, Release = 0.02 });
        Voices.Tick(s, 0, 3000, 0.35f, 0.008, seed: 81, FilterMode.Lowpass);
        int c6 = Pitch.Midi("C6");
        for (int i = 0; i < 12; i++)
        {
            double at = 0.035 + i * 0.035;
            float amp = 0.2f * (1 - i / 16f);
            Voices.Ping(s, at, Pitch.Hz(c6 + 2 * i), amp, 0.06, 2, 0.5);
        }
        s.Add(new Tone
        {
            At = 0.03, Length = 0.6, Wave = Waveform.Noise, Amp = 0.1f, Attack = 0.15, Decay = 0.15, Release = 0.15,
            Filter = FilterMode.Highpass, Cutoff = 7000, Seed = 82,
        });
    }
}
