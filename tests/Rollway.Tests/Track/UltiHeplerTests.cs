/*
 * Checks the weighted draw: GetRandomWeightedIndex returns an index or -1 when nothing can be
 * picked, and Pick is tested directly with a fixed r so its boundaries can be checked without
 * chance.
 */
namespace Rollway.Tests.Track;

public class UltiHeplerTests
{
    /// <summary>
    /// Gives a float array, so the array overload is exercised beside the list one.
    /// </summary>
    static float[] W(params float[] w) => w;

    [Fact]
    public void Absent_or_empty_lists_give_minus_one()
    {
        Assert.Equal(-1, UltiHepler.GetRandomWeightedIndex((List<float>)null!));
        Assert.Equal(-1, UltiHepler.GetRandomWeightedIndex(new List<float>()));
        Assert.Equal(-1, UltiHepler.GetRandomWeightedIndex(new float[0]));
    }

    [Fact]
    public void The_first_infinite_weight_always_wins()
    {
        Assert.Equal(1, UltiHepler.GetRandomWeightedIndex(new List<float> { 5, float.PositiveInfinity, float.PositiveInfinity }));
        Assert.Equal(2, UltiHepler.GetRandomWeightedIndex(W(0, -1, float.PositiveInfinity)));
    }

    [Fact]
    public void No_positive_weight_picks_nothing()
    {
        _ = new Rollway.Engine.HeadlessHost();
        for (int i = 0; i < 50; i++)
        {
            // NaN fails every ordered comparison, so it can never count as a positive weight.
            Assert.Equal(-1, UltiHepler.GetRandomWeightedIndex(new List<float> { 0, 0, -3, float.NaN }));
        }
    }

    [Theory]
    // weights, r, expected: r = 0 takes the first positive weight; a share equal to r is chosen; negatives count nowhere.
    [InlineData(new float[] { 0, 1, 1 }, 0f, 1)]
    [InlineData(new float[] { 1, 1 }, 0.5f, 0)]
    [InlineData(new float[] { 1, 1 }, 0.5001f, 1)]
    [InlineData(new float[] { 1, -5, 3 }, 0.3f, 2)]
    [InlineData(new float[] { 1, -5, 3 }, 0.25f, 0)]
    [InlineData(new float[] { 2, 0, 2 }, 1f, 2)]
    public void The_second_pass_takes_the_first_share_that_reaches_r(float[] weights, float r, int expected)
    {
        // Pick expects the total of the non-negative weights from its caller. For 1, -5, 3 that is
        // 4, so the running shares are 0.25 and 1: r = 0.25 gives index 0 and r = 0.3 gives index
        // 2.
        float total = 0;
        foreach (var w in weights) if (w >= 0) total += w;
        Assert.Equal(expected, UltiHepler.Pick(weights, total, r));
    }

    [Fact]
    public void Picks_follow_the_weights()
    {
        _ = new Rollway.Engine.HeadlessHost();
        Rollway.Engine.Rand.Seed(11);
        var counts = new int[3];
        var weights = new List<float> { 1, 0, 3 };
        for (int i = 0; i < 4000; i++) counts[UltiHepler.GetRandomWeightedIndex(weights)]++;
        Assert.Equal(0, counts[1]);
        // Weights 1 and 3 should give about 1000 and 3000 of the 4000 draws, a ratio near 3; the
        // seed makes the result repeatable.
        Assert.InRange(counts[2] / (double)counts[0], 2.6, 3.4);
    }
}
