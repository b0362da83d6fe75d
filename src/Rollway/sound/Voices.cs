namespace Rollway.Sound;

/// <summary>Small instruments built from tones: bells, coins, pings and plucks that the effects share.</summary>
internal static class Voices
{
    static readonly double[] BellRatios = { 1, 2.0, 2.76, 4.07, 5.4 };
    static readonly float[] BellLevels = { 1f, 0.45f, 0.35f, 0.18f, 0.1f };

    /// <summary>A struck bell: inharmonic partials, the higher ones dying sooner.</summary>
    public static void Bell(Signal s, double at, double hz, float amp, double decay, double length)
    {
        for (int p = 0; p < BellRatios.Length; p++)
        {
            double d = decay / (1 + 0.6 * p);
            s.Add(new Tone
            {
                At = at, Length = Math.Min(length, d * 7), Hz = hz * BellRatios[p], Wave = Waveform.Sine,
                Amp = amp * BellLevels[p], Attack = 0.001, Decay = d, Release = 0.02,
            });
        }
    }

    /// <summary>A metallic ping (phase-modulated sine whose brightness fades fast): coins, sparkles.</summary>
    public static void Ping(Signal s, double at, double hz, float amp, double decay, double ratio = 1.41, double index = 1.2)
    {
        s.Add(new Tone
        {
            At = at, Length = decay * 5, Hz = hz, Wave = Waveform.Sine, Amp = amp,
            Attack = 0.001, Decay = decay, Release = 0.02,
            FmRatio = ratio, FmIndex = index, FmDecay = decay * 0.3,
        });
    }

    /// <summary>A short high tick of filtered noise (a coin's clink, a spark).</summary>
    public static void Tick(Signal s, double at, double cutoff, float amp, double decay, ulong seed, FilterMode mode = FilterMode.Highpass, double q = 0.7)
    {
        s.Add(new Tone
        {
            At = at, Length = decay * 5, Wave = Waveform.Noise, Amp = amp, Attack = 0.0005, Decay = decay,
            Release = 0.003, Filter = mode, Cutoff = cutoff, Q = q, Seed = seed,
        });
    }

    /// <summary>A brassy note: detuned saws behind a filter that opens on the attack.</summary>
    public static void Brass(Signal s, double at, double length, double hz, float amp)
    {
        s.Add(new Tone
        {
            At = at, Length = length, Hz = hz, Wave = Waveform.Saw, Unison = 2, Spread = 0.006, Amp = amp,
            Attack = 0.02, Decay = 0.25, Sustain = 0.65f, Release = Math.Min(0.2, length * 0.4),
            Filter = FilterMode.Lowpass, Cutoff = 700, CutoffEnd = 3200, CutoffTau = 0.06, Q = 0.9,
            VibratoHz = 5.5, VibratoDepth = length > 0.4 ? 0.004 : 0, Seed = (ulong)(hz * 10),
        });
    }

    /// <summary>A bright plucked pulse note for arpeggios.</summary>
    public static void Pluck(Signal s, double at, double length, double hz, float amp, double sustain = 0.25)
    {
        s.Add(new Tone
        {
            At = at, Length = length, Hz = hz, Wave = Waveform.Square, Width = 0.3, Unison = 2, Spread = 0.004,
            Amp = amp, Attack = 0.003, Decay = 0.1, Sustain = (float)sustain, Release = Math.Min(0.25, length * 0.4),
            Filter = FilterMode.Lowpass, Cutoff = 6000, CutoffEnd = 1400, CutoffTau = 0.12, Seed = (ulong)(hz * 10),
        });
    }
}
