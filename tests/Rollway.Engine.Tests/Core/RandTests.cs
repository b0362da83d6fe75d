/*
 * Checks the static Rand: how a step count becomes a float between two ends, and what whole-number
 * and float draws give after a known seed. The draws share one generator state, so the tests that
 * draw set the seed first and their results do not depend on what ran before.
 */
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Core;

[Collection(ProcessWide.Name)] // seeds the random generator, which is the process's
public class RandTests
{
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3f, 3f)]
    [InlineData(2.5f, 2.5f)]
    public void Float_ranges_reach_both_ends_exactly(float min, float max)
    {
        Assert.Equal(min, Rand.Lerp(min, max, Rand.ToUnit(0)));
        // UnitSteps maps to 1, and Lerp must then return max itself; min + (max - min) * 1 can
        // miss it by a rounding.
        Assert.Equal(max, Rand.Lerp(min, max, Rand.ToUnit(Rand.UnitSteps)));
    }

    [Fact]
    public void Integer_ranges_exclude_the_upper_end_and_an_empty_range_gives_its_lower_end()
    {
        Rand.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(Rand.Range(0, 3));
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        Assert.Equal(5, Rand.Range(5, 5));
        // An upper end below the lower one counts as empty too, and does not swap the ends.
        Assert.Equal(5, Rand.Range(5, 2));
    }

    [Fact]
    public void Values_stay_in_range_and_a_seed_replays_the_same_sequence()
    {
        Rand.Seed(42);
        var first = Enumerable.Range(0, 100).Select(_ => Rand.Range(-1f, 1f)).ToArray();
        Rand.Seed(42);
        var second = Enumerable.Range(0, 100).Select(_ => Rand.Range(-1f, 1f)).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, -1f, 1f));
        Rand.Seed(1);
        for (int i = 0; i < 1000; i++) Assert.InRange(Rand.Value, 0f, 1f);
    }
}
