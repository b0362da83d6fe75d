using System.Runtime.CompilerServices;
using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>Loudness in LUFS-like units: K-weighted mean square (the broadcast loudness weighting), so that sounds can be balanced by ear-like numbers.</summary>
public static class Loudness
{
    /// <summary>What silence reads as.</summary>
    public const double Silence = -120;

    /// <summary>Gated integrated loudness (400 ms blocks, 75 % overlap, absolute gate -70, relative gate -10): for music.</summary>
    public static double Integrated(AudioClip clip)
    {
        int hop = clip.SampleRate / 10;
        var bins = WeightedPower(clip, hop);
        if (bins.Length < 4) return ToLufs(Sum(bins, 0, bins.Length) / Math.Max(1, clip.Samples.Length / clip.Channels));
        var blocks = new double[bins.Length - 3];
        for (int b = 0; b < blocks.Length; b++) blocks[b] = Sum(bins, b, b + 4) / (4.0 * hop);
        double Gated(double gate)
        {
            double sum = 0;
            int count = 0;
            foreach (double b in blocks) if (ToLufs(b) > gate) { sum += b; count++; }
            return count == 0 ? 0 : sum / count;
        }
        double relative = ToLufs(Gated(-70)) - 10;
        return ToLufs(Gated(Math.Max(relative, -70)));
    }

    /// <summary>The loudness of the loudest 100 ms (in steps of 10 ms), silence around the clip counting in: how loud a short effect sounds.</summary>
    public static double LoudestWindow(AudioClip clip)
    {
        int hop = clip.SampleRate / 100, width = 10;
        var bins = WeightedPower(clip, hop);
        double best = 0;
        for (int b = 0; b < Math.Max(1, bins.Length - width + 1); b++)
            best = Math.Max(best, Sum(bins, b, Math.Min(bins.Length, b + width)));
        return ToLufs(best / (width * hop));
    }

    static double ToLufs(double meanSquare) => meanSquare <= 1e-12 ? Silence : -0.691 + 10 * Math.Log10(meanSquare);

    static double Sum(double[] x, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += x[i];
        return s;
    }

    /// <summary>The K-weighted squares, summed over the channels and over bins of <paramref name="hop"/> frames (the last bin may be short).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double[] WeightedPower(AudioClip clip, int hop)
    {
        int ch = clip.Channels, frames = clip.Samples.Length / ch, rate = clip.SampleRate;
        var x = clip.Samples;
        var bins = new double[(frames + hop - 1) / hop];
        for (int c = 0; c < ch; c++)
        {
            var shelf = Biquad.HighShelf(1681.974450955533, 3.999843853973347, 0.7071752369554196, rate);
            var high = Biquad.Highpass(38.13547087602444, 0.5003270373238773, rate);
            for (int b = 0; b < bins.Length; b++)
            {
                int end = Math.Min(frames, (b + 1) * hop);
                double sum = 0;
                for (int i = b * hop; i < end; i++)
                {
                    double y = high.Process(shelf.Process(x[i * ch + c]));
                    sum += y * y;
                }
                bins[b] += sum;
            }
        }
        return bins;
    }

    struct Biquad
    {
        double b0, b1, b2, a1, a2, z1, z2;

        // The two stages of the K-weighting, from their analogue prototypes by the bilinear transform, so any sample rate works.
        public static Biquad HighShelf(double f0, double gainDb, double q, int rate)
        {
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = (vh + vb * k / q + k * k) / a0,
                b1 = 2 * (k * k - vh) / a0,
                b2 = (vh - vb * k / q + k * k) / a0,
                a1 = 2 * (k * k - 1) / a0,
                a2 = (1 - k / q + k * k) / a0,
            };
        }

        public static Biquad Highpass(double f0, double q, int rate)
        {
            double k = Math.Tan(Math.PI * f0 / rate), a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = 1,
                b1 = -2,
                b2 = 1,
                a1 = 2 * (k * k - 1) / a0,
                a2 = (1 - k / q + k * k) / a0,
            };
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public double Process(double x)
        {
            // Transposed direct form II.
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
