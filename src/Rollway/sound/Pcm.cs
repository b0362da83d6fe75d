using System.Runtime.CompilerServices;

namespace Rollway.Sound;

/// <summary>Whole-buffer operations on interleaved PCM: peak, gain, edge fades, DC removal, 16-bit rounding.</summary>
internal static class Pcm
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (float v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>Raised-cosine fades over the first and last frames, so a clip starts and ends at exact silence.</summary>
    public static void FadeEdges(Span<float> x, int channels, int rate, double fadeIn, double fadeOut)
    {
        int frames = x.Length / channels;
        int a = Math.Min(frames, Math.Max(1, (int)(fadeIn * rate)));
        int b = Math.Min(frames, Math.Max(1, (int)(fadeOut * rate)));
        for (int i = 0; i < a; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
            for (int c = 0; c < channels; c++) x[i * channels + c] *= g;
        }
        for (int i = 0; i < b; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / b);
            int f = frames - 1 - i;
            for (int c = 0; c < channels; c++) x[f * channels + c] *= g;
        }
    }

    /// <summary>A gentle high-pass (about 12 Hz) that takes out DC and sub-sonic drift from a one-shot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> x, int channels, int rate)
    {
        float r = 1f - (float)(2 * Math.PI * 12.0 / rate);
        for (int c = 0; c < channels; c++)
        {
            float prevX = 0, prevY = 0;
            for (int i = c; i < x.Length; i += channels)
            {
                float y = x[i] - prevX + r * prevY;
                prevX = x[i];
                x[i] = y;
                prevY = y;
            }
        }
    }

    /// <summary>Subtracts each channel's mean: takes DC out of a loop without breaking its periodicity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveMean(Span<float> x, int channels)
    {
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = c; i < x.Length; i += channels) sum += x[i];
            float mean = (float)(sum / (x.Length / channels));
            for (int i = c; i < x.Length; i += channels) x[i] -= mean;
        }
    }

    public static short ToInt16(float x) => (short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f);

    public static float FromInt16(short s) => Math.Max(-1f, s / 32767f);

    /// <summary>Rounds every sample to its 16-bit value, so a clip equals what a 16-bit file of it reads back as.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RoundTo16Bit(Span<float> x)
    {
        for (int i = 0; i < x.Length; i++) x[i] = FromInt16(ToInt16(x[i]));
    }
}
