using Rollway.Engine;

namespace Rollway.Tests.Audio;

/// <summary>Measurements the audio tests share: peak, mean, edge levels, one channel's steps.</summary>
static class ClipMeasure
{
    public static float Peak(AudioClip clip)
    {
        float p = 0;
        foreach (float v in clip.Samples) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static bool AllFinite(AudioClip clip)
    {
        foreach (float v in clip.Samples) if (!float.IsFinite(v)) return false;
        return true;
    }

    /// <summary>Each channel's mean.</summary>
    public static double[] Means(AudioClip clip)
    {
        var m = new double[clip.Channels];
        for (int i = 0; i < clip.Samples.Length; i++) m[i % clip.Channels] += clip.Samples[i];
        for (int c = 0; c < m.Length; c++) m[c] /= clip.Samples.Length / clip.Channels;
        return m;
    }

    /// <summary>Root mean square of the frames in [from, from + count).</summary>
    public static double Rms(AudioClip clip, int from, int count)
    {
        double s = 0;
        int ch = clip.Channels;
        for (int i = from * ch; i < (from + count) * ch; i++) s += clip.Samples[i] * (double)clip.Samples[i];
        return Math.Sqrt(s / (count * ch));
    }

    public static float[] Channel(AudioClip clip, int c)
    {
        var x = new float[clip.Samples.Length / clip.Channels];
        for (int i = 0; i < x.Length; i++) x[i] = clip.Samples[i * clip.Channels + c];
        return x;
    }

    /// <summary>How far a loop jumps from its last sample back to its first, against the q-quantile of its own sample-to-sample steps.</summary>
    public static (float seam, float typical) SeamAgainstSteps(float[] x, double q)
    {
        var steps = new float[x.Length - 1];
        for (int i = 0; i + 1 < x.Length; i++) steps[i] = Math.Abs(x[i + 1] - x[i]);
        Array.Sort(steps);
        return (Math.Abs(x[0] - x[^1]), steps[(int)(q * (steps.Length - 1))]);
    }
}
