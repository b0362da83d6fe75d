using System.Runtime.CompilerServices;

namespace Rollway.Sound;

/// <summary>One channel of a Schroeder-Moorer reverb (eight damped combs into four allpasses, Freeverb's tunings); the other channel uses a small spread.</summary>
internal sealed class Reverb
{
    static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] AllpassTunings = { 556, 441, 341, 225 };
    const int Block = 256;

    sealed class Line
    {
        public readonly float[] Buffer;
        public int Pos;
        public float Store;
        public Line(int length) => Buffer = new float[length];
    }

    readonly Line[] combs, allpasses;
    readonly float feedback, damp;

    public Reverb(int spread, float roomSize = 0.86f, float damping = 0.3f)
    {
        combs = Array.ConvertAll(CombTunings, t => new Line(t + spread));
        allpasses = Array.ConvertAll(AllpassTunings, t => new Line(t + spread));
        feedback = roomSize;
        damp = damping;
    }

    /// <summary>Reverberates a loop so that its tail wraps around: the reverb first hears the loop's last seconds, then the whole loop.</summary>
    public float[] ProcessLoop(float[] input, int preRoll)
    {
        int n = input.Length;
        var output = new float[n];
        preRoll = Math.Min(preRoll, n);
        Run(input.AsSpan(n - preRoll), null);
        Run(input, output);
        return output;
    }

    // Each comb and allpass runs over a whole block before the next one: their state stays in registers.
    void Run(ReadOnlySpan<float> input, float[]? output)
    {
        Span<float> x = stackalloc float[Block];
        Span<float> sum = stackalloc float[Block];
        for (int b = 0; b < input.Length; b += Block)
        {
            int len = Math.Min(Block, input.Length - b);
            var xs = x[..len];
            var acc = sum[..len];
            for (int i = 0; i < len; i++) xs[i] = input[b + i] * 0.015f;
            acc.Clear();
            foreach (var c in combs) Comb(c, xs, acc, feedback, damp);
            foreach (var a in allpasses) Allpass(a, acc);
            if (output != null) acc.CopyTo(output.AsSpan(b, len));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Comb(Line line, ReadOnlySpan<float> x, Span<float> acc, float feedback, float damp)
    {
        var buf = line.Buffer;
        int p = line.Pos;
        float store = line.Store, keep = 1 - damp;
        for (int i = 0; i < x.Length; i++)
        {
            float y = buf[p];
            store = y * keep + store * damp;
            buf[p] = x[i] + store * feedback;
            if (++p == buf.Length) p = 0;
            acc[i] += y;
        }
        line.Pos = p;
        line.Store = store;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Allpass(Line line, Span<float> acc)
    {
        var buf = line.Buffer;
        int p = line.Pos;
        for (int i = 0; i < acc.Length; i++)
        {
            float b = buf[p], s = acc[i];
            buf[p] = s + b * 0.5f;
            if (++p == buf.Length) p = 0;
            acc[i] = b - s;
        }
        line.Pos = p;
    }
}
