/*
 * Reduces a clip's first channel to a band shape, a level curve and a duration, so that DistanceTo
 * can compare two clips as points in space. The constructor does all the work: BandShape cuts the
 * samples into windowed frames and sums the energy that Transform finds in each band. Both shapes
 * are taken relative to the clip's own total or peak, which cancels its gain.
 */
using Rollway.Engine;

namespace Rollway.Tests.Audio;

/// <summary>
/// A coarse fingerprint of a sound, blind to its gain: how its energy spreads over octave bands, how its level moves
/// over its length, and how long it is. Two clips that a listener would take for the same sound sit close together.
/// </summary>
sealed class ClipSignature
{
    /// <summary>
    /// Must be a power of two for Transform. The twiddle tables are sized from it, so the arrays
    /// given to Transform must have exactly this length.
    /// </summary>
    const int Fft = 1024;
    /// <summary>
    /// The last edge lies above any real frequency, so the band search in BandShape stops before it
    /// runs off the array.
    /// </summary>
    static readonly double[] BandEdges = { 0, 125, 250, 500, 1000, 2000, 4000, 8000, 16000, 1e9 };
    const int Segments = 12;
    static readonly double[] Cos = Twiddles(Math.Cos), Sin = Twiddles(Math.Sin);

    static double[] Twiddles(Func<double, double> f)
    {
        var t = new double[Fft / 2];
        for (int k = 0; k < t.Length; k++) t[k] = f(-2 * Math.PI * k / Fft);
        return t;
    }

    public double[] Bands { get; }
    public double[] Envelope { get; }
    public double Seconds { get; }

    public ClipSignature(AudioClip clip)
    {
        var x = ClipMeasure.Channel(clip, 0);
        Seconds = x.Length / (double)clip.SampleRate;
        Bands = BandShape(x, clip.SampleRate);
        Envelope = new double[Segments];
        // A tiny floor instead of zero, so that a silent clip divides to 0 and not to NaN.
        double top = 1e-12;
        for (int s = 0; s < Segments; s++)
        {
            // Multiplying before dividing spreads the remainder and leaves no gaps: 100 samples
            // split at 0, 8, 16, 25 and so on up to 100.
            int a = s * x.Length / Segments, b = (s + 1) * x.Length / Segments;
            double sum = 0;
            for (int i = a; i < b; i++) sum += x[i] * (double)x[i];
            Envelope[s] = Math.Sqrt(sum / Math.Max(1, b - a));
            top = Math.Max(top, Envelope[s]);
        }
        for (int s = 0; s < Segments; s++) Envelope[s] /= top;
    }

    public double DistanceTo(ClipSignature o)
    {
        double d = 0;
        for (int i = 0; i < Bands.Length; i++) d += Sq(Bands[i] - o.Bands[i]);
        for (int i = 0; i < Segments; i++) d += Sq(Envelope[i] - o.Envelope[i]);
        // One octave of length counts 1: 2 s against 1 s gives log2 of 2, and the reverse gives
        // -1, which squares to the same. Both lengths must be above zero.
        d += Sq(Math.Log2(Seconds / o.Seconds));
        return Math.Sqrt(d);
    }

    static double Sq(double v) => v * v;

    /// <summary>log10 of each band's share of the energy (floored at 1e-4), from Hann-windowed FFT frames.</summary>
    static double[] BandShape(float[] x, int rate)
    {
        var energy = new double[BandEdges.Length - 1];
        var re = new double[Fft];
        var im = new double[Fft];
        // Frames overlap by half, and Max grants a short clip one frame. With 2048 samples the
        // starts are 0, 512 and 1024, and the last frame ends exactly at the clip's end.
        for (int start = 0; start < Math.Max(1, x.Length - Fft / 2); start += Fft / 2)
        {
            for (int i = 0; i < Fft; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Fft);
                re[i] = start + i < x.Length ? x[start + i] * w : 0;
                im[i] = 0;
            }
            Transform(re, im);
            // Bin 0 is skipped, so a constant offset does not count as bass.
            for (int k = 1; k < Fft / 2; k++)
            {
                double hz = k * (double)rate / Fft;
                int band = 0;
                while (hz >= BandEdges[band + 1]) band++;
                energy[band] += re[k] * re[k] + im[k] * im[k];
            }
        }
        double total = 1e-30;
        foreach (double e in energy) total += e;
        var shape = new double[energy.Length];
        // A share of 0.01 becomes -2, and anything under 0.0001 becomes -4, which keeps near-empty
        // bands from dominating the distance.
        for (int i = 0; i < shape.Length; i++) shape[i] = Math.Log10(Math.Max(energy[i] / total, 1e-4));
        return shape;
    }

    /// <summary>In-place radix-2 FFT.</summary>
    static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by reversed index bits, as the passes below expect; for length 8, 1
        // swaps with 4 and 3 with 6. The test i < j keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            int stride = n / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Cos[k * stride], wi = Sin[k * stride];
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    // The b half is written first because it needs the old values of a.
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
        }
    }
}
