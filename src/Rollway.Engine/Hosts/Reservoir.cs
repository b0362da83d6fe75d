namespace Rollway.Engine;

/// <summary>
/// The values of a run of any length in bounded memory: every value while they fit, then a uniform sample of them
/// (reservoir sampling), so percentiles stay true to the whole run; the count, mean and largest value are exact.
/// </summary>
public sealed class Reservoir
{
    /// <summary>Values kept at most: 65,536 (18 minutes of frames at 60 a second are all kept).</summary>
    public const int DefaultCapacity = 1 << 16;

    readonly int capacity;
    double[] kept;
    int stored;
    ulong state = 0x9E3779B97F4A7C15UL; // its own generator: the game's random sequence is left alone

    public Reservoir(int capacity = DefaultCapacity, int expected = 0)
    {
        this.capacity = Math.Max(capacity, 1);
        kept = new double[Math.Min(Math.Max(expected, 16), this.capacity)];
    }

    public long Count { get; private set; }
    public double Sum { get; private set; }
    public double Max { get; private set; } = double.NegativeInfinity;
    public double Mean => Count == 0 ? 0 : Sum / Count;

    /// <summary>How many values are held now (at most the capacity).</summary>
    public int Kept => stored;

    public void Add(double value)
    {
        Count++;
        Sum += value;
        if (value > Max) Max = value;
        if (stored < capacity)
        {
            if (stored == kept.Length) Array.Resize(ref kept, Math.Min(capacity, kept.Length * 2));
            kept[stored++] = value;
            return;
        }
        ulong j = Next() % (ulong)Count;
        if (j < (ulong)capacity) kept[j] = value;
    }

    ulong Next()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>The value below which <paramref name="percentile"/> (0..100) of the values lie; 0 when there are none.</summary>
    public double Percentile(double percentile)
    {
        if (stored == 0) return 0;
        var sorted = kept.AsSpan(0, stored).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(sorted.Length * percentile / 100.0), 0, sorted.Length - 1)];
    }
}
