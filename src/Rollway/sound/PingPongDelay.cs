using System.Runtime.CompilerServices;

namespace Rollway.Sound;

/// <summary>A stereo echo that bounces between the channels, darker with each repeat; run over a loop so its echoes wrap around.</summary>
internal static class PingPongDelay
{
    /// <summary>Adds the echoes of a mono loop into a stereo pair of loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddLoop(float[] input, int delayFrames, float feedback, float wet, float[] left, float[] right, int preRoll)
    {
        int n = input.Length;
        var dl = new float[delayFrames];
        var dr = new float[delayFrames];
        int p = 0;
        float lowL = 0, lowR = 0;
        preRoll = Math.Min(preRoll, n);
        for (int k = -preRoll; k < n; k++)
        {
            int i = k < 0 ? k + n : k;
            float outL = dl[p], outR = dr[p];
            // One-pole low-pass in the loop: each echo loses some top end.
            lowL += 0.45f * (outL - lowL);
            lowR += 0.45f * (outR - lowR);
            dl[p] = input[i] + lowR * feedback;
            dr[p] = lowL * feedback;
            p = p + 1 == delayFrames ? 0 : p + 1;
            if (k >= 0)
            {
                left[i] += outL * wet;
                right[i] += outR * wet;
            }
        }
    }
}
