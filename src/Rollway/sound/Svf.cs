/*
 * Set turns cutoff and Q into coefficients without touching the two state values, so it can run
 * between Process calls on successive blocks, and it has to run before the first.
 */
using System.Runtime.CompilerServices;

namespace Rollway.Sound;

/// <summary>A state-variable filter (trapezoidal, after Zavalishin and Simper): stable while its cutoff moves; the band output peaks at unity.</summary>
internal struct Svf
{
    float a1, a2, a3, k, ic1, ic2;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(double cutoff, double q, int rate)
    {
        // The tangent below blows up at half the rate, so the cutoff stops at 0.45 of it: 19845 Hz
        // at 44100.
        double fc = Math.Clamp(cutoff, 10, rate * 0.45);
        double g = Math.Tan(Math.PI * fc / rate);
        double kk = 1 / Math.Max(q, 0.05);
        double b1 = 1 / (1 + g * (g + kk));
        a1 = (float)b1;
        a2 = (float)(g * b1);
        a3 = (float)(g * g * b1);
        k = (float)kk;
    }

    /// <summary>Filters a block in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> x, FilterMode mode)
    {
        float s1 = ic1, s2 = ic2;
        for (int i = 0; i < x.Length; i++)
        {
            float v0 = x[i];
            float v3 = v0 - s2;
            float v1 = a1 * s1 + a2 * v3;
            float v2 = s2 + a2 * s1 + a3 * v3;
            s1 = 2 * v1 - s1;
            s2 = 2 * v2 - s2;
            // The three outputs sum to the input, so the high-pass is what the other two leave.
            x[i] = mode == FilterMode.Lowpass ? v2 : mode == FilterMode.Bandpass ? k * v1 : v0 - k * v1 - v2;
        }
        ic1 = s1;
        ic2 = s2;
    }
}
