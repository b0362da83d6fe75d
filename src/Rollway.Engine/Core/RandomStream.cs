using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// A seeded random generator whose sequence is fixed here, whatever the runtime: the same seed gives the same values
/// on every machine and every .NET version, so a seed replays a run.
/// </summary>
/// <remarks>
/// The algorithm is xoshiro256** (Blackman and Vigna, "Scrambled linear pseudorandom number generators", 2018): 256
/// bits of state, a period of 2^256 − 1, every output bit sound, and a few shifts and multiplies a value. It was chosen
/// over PCG32 because each step gives 64 good bits, enough for a double or two 32-bit draws, and over the runtime's own
/// generator because that one's seeded sequence is not promised across versions. The four words of state are filled
/// from the seed by SplitMix64, as the authors advise: any seed, 0 included, gives a well-mixed state that is never all
/// zero. A stream number, mixed into the seed, gives further streams from one seed that do not follow one another, so
/// that each use (the run, the aim's wander, the sounds' choices, each texture) draws from its own.
/// </remarks>
public sealed class RandomStream
{
    /// <summary>The steps of <see cref="Value"/>: 2^24 of them between 0 and 1, as many as a float holds below 1.</summary>
    public const int UnitSteps = 1 << 24;

    ulong s0, s1, s2, s3;

    public RandomStream(ulong seed, ulong stream = 0) => Seed(seed, stream);

    /// <summary>The seed and stream the generator last started from.</summary>
    public ulong StartSeed { get; private set; }
    public ulong StreamNumber { get; private set; }

    /// <summary>Restarts the generator from a seed (and a stream number; 0 is the seed's own stream).</summary>
    public void Seed(ulong seed, ulong stream = 0)
    {
        StartSeed = seed;
        StreamNumber = stream;
        ulong x = seed ^ Mix(stream);
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>Another stream from the same seed; drawing from it leaves this one's sequence as it is.</summary>
    public RandomStream Split(ulong stream) => new(StartSeed, stream);

    /// <summary>A seed from the clock, different for each call, for a generator nobody seeded.</summary>
    public static ulong ClockSeed() => Mix((ulong)System.Diagnostics.Stopwatch.GetTimestamp() ^ (ulong)Environment.ProcessId << 40);

    /// <summary>The next 64 bits.</summary>
    public ulong NextULong()
    {
        ulong result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 45);
        return result;
    }

    /// <summary>The next 32 bits (the upper half of the next 64).</summary>
    public uint NextUInt() => (uint)(NextULong() >> 32);

    /// <summary>A float in [0, 1), in 2^24 even steps: 1 never comes.</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / UnitSteps);

    /// <summary>A double in [0, 1), in 2^53 even steps.</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A value in [0, 1], both ends possible, in 2^24 even steps.</summary>
    public float Value => ToUnit((int)Below(UnitSteps + 1));

    /// <summary>A float in [min, max], both ends possible.</summary>
    public float Range(float min, float max) => Lerp(min, max, Value);

    /// <summary>An integer in [min, max), the upper end excluded, every value equally likely; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : (int)(min + (long)Below((uint)((long)max - min)));

    /// <summary>True with the probability <paramref name="p"/> (never at 0, always at 1).</summary>
    public bool Chance(float p) => NextFloat() < p;

    /// <summary>A uniformly random rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            // Shoemake's method: uniform on the unit sphere of quaternions.
            double u1 = NextDouble(), u2 = NextDouble() * 2 * Math.PI, u3 = NextDouble() * 2 * Math.PI;
            double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
            return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
        }
    }

    /// <summary>
    /// An integer in [0, n) for n ≥ 1 without the bias of a remainder (Lemire's multiply-and-reject): the 32 random
    /// bits times n, whose low half below 2^32 mod n is drawn again, so that each result stands for as many draws.
    /// </summary>
    uint Below(uint n)
    {
        ulong m = (ulong)NextUInt() * n;
        uint low = (uint)m;
        if (low < n)
        {
            uint threshold = (0u - n) % n;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * n;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    /// <summary>Maps 0..2^24 onto [0, 1] with both ends reached exactly.</summary>
    internal static float ToUnit(int k) => k / (float)UnitSteps;

    /// <summary>The point t of the way from min to max, exactly min at 0 and exactly max at 1.</summary>
    internal static float Lerp(float min, float max, float t) => t <= 0f ? min : t >= 1f ? max : min + (max - min) * t;

    static ulong SplitMix(ref ulong x) => Mix(x += 0x9E3779B97F4A7C15UL);

    /// <summary>SplitMix64's finaliser: a bijection that spreads every input bit over the output (0 stays 0).</summary>
    static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
