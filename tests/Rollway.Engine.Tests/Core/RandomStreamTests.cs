/*
 * Pins down RandomStream, the generator behind an engine's Random: exact outputs for fixed seeds,
 * the ends of its ranges, the evenness of integer draws, and replay. A stream moves on with each
 * draw, so a test seeds it again where a second run of draws must begin at the start. Most tests
 * need only a stream of their own; a HeadlessHost is made where Rand or Engine.Random takes part.
 */
using Rollway.Engine;

namespace Rollway.Engine.Tests.Core;

public class RandomStreamTests
{
    // The first outputs for each seed, from the algorithm's published reference code (xoshiro256** seeded by
    // SplitMix64) run outside .NET; the unit draws are k of 2^24, the digits Range(0, 10).
    [Theory]
    [InlineData(0UL, new[] { 0x99EC5F36CB75F2B4UL, 0xBF6E1F784956452AUL, 0x1A5F849D4933E6E0UL, 0x6AA594F1262D2D2CUL },
        new[] { 10087519, 12545568, 1728388, 6989205 }, new[] { 6, 7, 1, 4, 7, 9, 4, 5 })]
    [InlineData(1UL, new[] { 0xB3F2AF6D0FC710C5UL, 0x853B559647364CEAUL, 0x92F89756082A4514UL, 0x642E1C7BC266A3A7UL },
        new[] { 11793072, 8731478, 9631895, 6565404 }, new[] { 7, 5, 5, 3, 6, 1, 0, 3 })]
    [InlineData(42UL, new[] { 0x15780B2E0C2EC716UL, 0x6104D9866D113A7EUL, 0xAE17533239E499A1UL, 0xECB8AD4703B360A1UL },
        new[] { 1406987, 6358233, 11409235, 15513774 }, new[] { 0, 3, 6, 9, 9, 7, 7, 8 })]
    public void The_first_values_of_a_seed_are_the_reference_ones(ulong seed, ulong[] bits, int[] unitSteps, int[] digits)
    {
        var r = new RandomStream(seed);
        // The expected array only sets how many draws are made, one for each element and in order.
        Assert.Equal(bits, bits.Select(_ => r.NextULong()));
        // Seeding again takes the stream back to its first output, so the three kinds of draw are
        // checked against the same raw values.
        r.Seed(seed);
        // A draw scales the 64-bit output to the 2^24 + 1 steps from 0 to 2^24. For seed 0 the
        // second output is about 0.74777 of 2^64, which gives 12545568.2 and so step 12545568.
        Assert.Equal(unitSteps.Select(k => k / (float)RandomStream.UnitSteps), unitSteps.Select(_ => r.Value));
        r.Seed(seed);
        // The same output scaled to ten values: 0.74777 × 10 is 7.4, so the second digit for seed
        // 0 is 7.
        Assert.Equal(digits, digits.Select(_ => r.Range(0, 10)));
    }

    [Fact]
    public void The_games_seed_reaches_the_generator_as_its_64_bit_twos_complement()
    {
        using var host = new HeadlessHost();
        Rand.Seed(-7);
        // As a ulong, -7 is 2^64 - 7; this is the first output of that seed.
        Assert.Equal(0xF305399B3B63F2C2UL, host.Engine.Random.NextULong());
        Rand.Seed(42);
        // The range holds 1005 values. The first output of seed 42 is about 0.08386 of 2^64, and
        // 0.08386 × 1005 = 84.28, so the draw is -5 + 84 = 79.
        Assert.Equal(new[] { 79, 375, 678, 924 }, Enumerable.Range(0, 4).Select(_ => Rand.Range(-5, 1000)));
        // StartSeed still gives the seed after four draws; it is not the moving state.
        Assert.Equal(42UL, host.Engine.Random.StartSeed);
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3f, 3f)]
    [InlineData(2.5f, 2.5f)]
    public void Float_ranges_reach_both_ends_exactly(float min, float max)
    {
        Assert.Equal(0f, RandomStream.ToUnit(0));
        // The top step is included, and 2^24 is the limit up to which a float holds every whole
        // number exactly.
        Assert.Equal(1f, RandomStream.ToUnit(RandomStream.UnitSteps));
        Assert.Equal(min, RandomStream.Lerp(min, max, RandomStream.ToUnit(0)));
        Assert.Equal(max, RandomStream.Lerp(min, max, RandomStream.ToUnit(RandomStream.UnitSteps)));
        var r = new RandomStream(3);
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(min, max), min, max);
    }

    [Fact]
    public void Unit_draws_cover_0_to_1_and_the_half_open_ones_never_give_1()
    {
        var r = new RandomStream(9);
        // Each starts at the opposite end, so the first draw replaces them whatever it is.
        float low = 1, high = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float v = r.Value, f = r.NextFloat();
            double d = r.NextDouble();
            Assert.InRange(v, 0f, 1f);
            Assert.True(f >= 0f && f < 1f && d >= 0 && d < 1, $"{f} {d}");
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }
        // With 100,000 even draws the chance that none falls below 1e-4 is about e^-10, and the
        // fixed seed makes the outcome the same on each run.
        Assert.True(low < 1e-4f && high > 1 - 1e-4f, $"{low}..{high}");
        Assert.False(r.Chance(0f));
        Assert.True(r.Chance(1f));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal(1f, r.Rotation.Length(), 4));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void Integer_ranges_give_every_value_below_the_upper_end(int min, int max)
    {
        var r = new RandomStream(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(min, max));
        // Enumerable.Range takes a count, not an end: for -2 and 2 it gives the four values -2,
        // -1, 0 and 1.
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max) => Assert.Equal(min, new RandomStream(1).Range(min, max));

    [Fact]
    public void Integer_ranges_have_no_remainder_bias_even_at_the_widest()
    {
        var r = new RandomStream(5);
        // 3 × 2^30 values: taking 32 random bits modulo the width would give the first third half of the draws.
        const int n = 60_000, upper = 1 << 30;
        int inFirstThird = 0;
        for (int i = 0; i < n; i++)
        {
            int v = r.Range(int.MinValue, upper);
            Assert.InRange(v, int.MinValue, upper - 1);
            if (v < int.MinValue + (1 << 30)) inFirstThird++;
        }
        // An even draw gives 1/3. The standard deviation over 60,000 draws is about 0.002, so
        // these limits lie some seven deviations away, while the biased method would give 0.5.
        Assert.InRange(inFirstThird / (double)n, 0.32, 0.347);
        bool negative = false, positive = false;
        for (int i = 0; i < 100; i++)
        {
            // The width here is 2^32 - 1, which wraps to -1 as an int, so it has to be worked out
            // in a wider or unsigned type.
            int v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void A_seed_replays_its_stream_and_split_streams_leave_it_as_it_is()
    {
        var a = new RandomStream(123);
        var first = Enumerable.Range(0, 50).Select(_ => a.NextULong()).ToArray();
        a.Seed(123);
        // Both splits are made before a draws again. If Split took a value from the stream, the
        // draws below would no longer equal the first run.
        var split = a.Split(1);
        var other = a.Split(2);
        var fromSplit = Enumerable.Range(0, 50).Select(_ => split.NextULong()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => a.NextULong()));
        Assert.Empty(fromSplit.Intersect(first));
        Assert.Empty(fromSplit.Intersect(Enumerable.Range(0, 50).Select(_ => other.NextULong())));
        // A split made right after seeding is the stream built from the same seed and split
        // number, so it can be made again without its parent.
        var again = new RandomStream(123, 1);
        Assert.Equal(fromSplit, Enumerable.Range(0, 50).Select(_ => again.NextULong()));
    }

    [Fact]
    public void Each_engine_has_its_own_generator()
    {
        using var firstHost = new HeadlessHost();
        var first = firstHost.Engine;
        first.Random.Seed(8);
        using var secondHost = new HeadlessHost();
        var second = secondHost.Engine;
        // If the engines shared a generator, this seed and the draw after it would leave the first
        // engine at the second output of seed 8, and the comparison below would fail.
        Rand.Seed(8);
        second.Random.NextULong();
        Assert.Equal(new RandomStream(8).NextULong(), first.Random.NextULong());
        Assert.NotSame(first.Random, second.Random);
    }
}
