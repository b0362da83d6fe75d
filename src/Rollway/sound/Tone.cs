using System.Runtime.CompilerServices;
using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>One synthesized note or noise burst: oscillator, pitch glide, envelope, filter and modulation; zero fields mean "off".</summary>
internal record struct Tone
{
    public double At, Length;
    public double Hz, HzEnd, PitchTau;
    public Waveform Wave;
    /// <summary>Pulse width of a square (0 = 0.5).</summary>
    public double Width;
    public float Amp;
    /// <summary>Linear attack, exponential decay time constant (0 = hold) towards <see cref="Sustain"/>, linear release at the end.</summary>
    public double Attack, Decay, Release;
    public float Sustain;
    public FilterMode Filter;
    public double Cutoff, CutoffEnd, CutoffTau, Q;
    /// <summary>Gain into a soft clipper before the filter (0 = clean).</summary>
    public float Drive;
    public double VibratoHz, VibratoDepth;
    public double FmRatio, FmIndex, FmDecay;
    /// <summary>Several detuned copies of the oscillator, spread over ± <see cref="Spread"/> (a fraction of the pitch).</summary>
    public int Unison;
    public double Spread;
    public ulong Seed;

    const int ControlBlock = 128;

    /// <summary>Where a glide from a to b stands at time t: exponential approach with a time constant, else even in log-frequency.</summary>
    static double Glide(double a, double b, double t, double tau, double length)
    {
        if (b <= 0 || b == a) return a;
        double u = tau > 0 ? 1 - Math.Exp(-t / tau) : Math.Min(t / length, 1);
        return a * Math.Pow(b / a, u);
    }

    /// <summary>Adds the tone into a signal, one control block at a time (pitch and cutoff move per block, audio per sample).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly void Render(Signal s)
    {
        int rate = s.Rate, frames = s.Frames;
        int n = (int)Math.Round(Length * rate);
        int start = s.Index(At);
        if (s.Wraps) start = ((start % frames) + frames) % frames;
        else n = Math.Min(n, frames - start);
        if (n <= 0) return;

        var rng = new RandomStream(Seed + 1);
        int voices = Math.Clamp(Unison, 1, 8);
        Span<uint> phase = stackalloc uint[voices];
        for (int v = 0; v < voices; v++) phase[v] = voices == 1 ? 0 : rng.NextUInt();
        uint noise = rng.NextUInt() | 1;
        double perSample = Osc.PhaseScale / rate;
        uint widthPhase = (uint)((Width > 0 ? Width : 0.5) * Osc.PhaseScale);
        float voiceGain = voices > 1 ? 1f / MathF.Sqrt(voices) : 1f;
        double fmMul = FmDecay > 0 ? Math.Exp(-1.0 / (FmDecay * rate)) : 1;
        double fm = FmIndex, vibPhase = 0;
        uint modPhase = 0;
        var env = new Envelope(n, Attack, Decay, Release, Sustain, Amp, rate);
        // Past this a decaying tone is inaudible (-90 dB): stop there rather than add zeros.
        bool fades = Decay > 0 && Sustain == 0;
        var filter = new Svf();
        Span<float> block = stackalloc float[ControlBlock];

        for (int b0 = 0; b0 < n; b0 += ControlBlock)
        {
            if (fades && env.Decayed < 3e-5) return;
            int len = Math.Min(ControlBlock, n - b0);
            var x = block[..len];
            x.Clear();
            double t = (double)b0 / rate;
            double hz = Glide(Hz, HzEnd, t, PitchTau, Length);
            if (VibratoDepth > 0)
            {
                hz *= 1 + VibratoDepth * Osc.Sine(vibPhase);
                vibPhase += VibratoHz * len / rate;
            }

            if (Wave == Waveform.Noise)
                Osc.AddNoise(x, ref noise);
            else if (Wave == Waveform.Sine && FmIndex > 0)
                Osc.AddFmBlock(x, ref phase[0], ref modPhase, (uint)(hz * perSample), (uint)(hz * FmRatio * perSample), ref fm, fmMul);
            else
                for (int v = 0; v < voices; v++)
                {
                    double detune = voices == 1 ? 1 : 1 + Spread * (2.0 * v / (voices - 1) - 1);
                    Osc.AddBlock(x, Wave, ref phase[v], (uint)(hz * detune * perSample), widthPhase, voiceGain);
                }

            if (Drive > 0) Osc.Saturate(x, Drive);
            if (Filter != FilterMode.None)
            {
                filter.Set(Glide(Cutoff, CutoffEnd, t, CutoffTau, Length), Q > 0 ? Q : 0.7071, rate);
                filter.Process(x, Filter);
            }
            env.Apply(x, b0);
            s.AddAt(start + b0, x);
        }
    }
}
