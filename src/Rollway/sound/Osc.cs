using System.Runtime.CompilerServices;

namespace Rollway.Sound;

/// <summary>Oscillators that add a block of samples at a time; saw and square are band-limited with polyBLEP so high notes do not alias.</summary>
internal static class Osc
{
    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    const int TableMask = TableSize - 1;

    // A table with linear interpolation: error below 1e-6, much cheaper than Math.Sin per sample.
    static readonly float[] sine = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in cycles, any value (negative or above one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        i &= TableMask;
        return sine[i] + (sine[i + 1] - sine[i]) * f;
    }

    /// <summary>Cycles to the 32-bit phase the oscillators count in: it wraps by itself, with no branch in the loop.</summary>
    public const double PhaseScale = 4294967296.0;
    const float ToUnit = 1f / 4294967296f;
    const int FracBits = 32 - TableBits;
    const float FracScale = 1f / (1 << FracBits);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Lookup(float[] table, uint phase)
    {
        int i = (int)(phase >> FracBits);
        float f = (phase & ((1u << FracBits) - 1)) * FracScale;
        float a = table[i];
        return a + (table[i + 1] - a) * f;
    }

    /// <summary>Adds one oscillator's block into <paramref name="dst"/>; <paramref name="phase"/> carries over to the next block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddBlock(Span<float> dst, Waveform wave, ref uint phase, uint step, uint width, float gain)
    {
        uint p = phase;
        var table = sine;
        float dt = step * ToUnit;
        switch (wave)
        {
            case Waveform.Sine:
                for (int i = 0; i < dst.Length; i++, p += step) dst[i] += Lookup(table, p) * gain;
                break;
            case Waveform.Triangle:
                for (int i = 0; i < dst.Length; i++, p += step)
                {
                    float v = 4 * (p * ToUnit);
                    dst[i] += (p < 0x80000000u ? v - 1 : 3 - v) * gain;
                }
                break;
            case Waveform.Saw:
                for (int i = 0; i < dst.Length; i++, p += step)
                {
                    float t = p * ToUnit;
                    dst[i] += (2 * t - 1 - Blep(t, dt)) * gain;
                }
                break;
            case Waveform.Square:
                for (int i = 0; i < dst.Length; i++, p += step)
                {
                    float up = p < width ? 1 : -1;
                    dst[i] += (up + Blep(p * ToUnit, dt) - Blep((p - width) * ToUnit, dt)) * gain;
                }
                break;
        }
        phase = p;
    }

    /// <summary>Adds a phase-modulated sine; the modulation index decays by <paramref name="indexMul"/> each sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddFmBlock(Span<float> dst, ref uint phase, ref uint modPhase, uint step, uint modStep, ref double index, double indexMul)
    {
        uint p = phase, m = modPhase;
        float k = (float)(index * PhaseScale), kMul = (float)indexMul;
        var table = sine;
        for (int i = 0; i < dst.Length; i++, p += step, m += modStep)
        {
            uint q = p + (uint)(long)(k * Lookup(table, m));
            dst[i] += Lookup(table, q);
            k *= kMul;
        }
        phase = p;
        modPhase = m;
        index = k / PhaseScale;
    }

    /// <summary>Adds white noise from a xorshift generator whose state carries over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(Span<float> dst, ref uint state)
    {
        uint x = state;
        for (int i = 0; i < dst.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            dst[i] += (int)x * (1f / 2147483648f);
        }
        state = x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Drives a block into the soft clipper.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(Span<float> x, float drive)
    {
        for (int i = 0; i < x.Length; i++) x[i] = SoftClip(x[i] * drive);
    }

    /// <summary>A smooth saturator close to tanh, exact at 0 and reaching ±1 at ±3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}
