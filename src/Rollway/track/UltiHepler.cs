using Rollway.Engine;

namespace Rollway;

/// <summary>Weighted random choice.</summary>
public static class UltiHepler
{
    /// <summary>
    /// The index picked with probability proportional to its weight; the first infinite weight always wins;
    /// zero, negative and NaN weights are never picked; -1 when nothing can be picked.
    /// </summary>
    public static int GetRandomWeightedIndex(List<float> weights)
    {
        if (weights == null || weights.Count == 0) return -1;
        float total = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            float w = weights[i];
            if (float.IsPositiveInfinity(w)) return i;
            if (w >= 0f && !float.IsNaN(w)) total += w;
        }
        return Pick(weights, total, Rand.Value);
    }

    public static int GetRandomWeightedIndex(float[] weights)
    {
        if (weights == null || weights.Length == 0) return -1;
        float total = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float w = weights[i];
            if (float.IsPositiveInfinity(w)) return i;
            if (w >= 0f && !float.IsNaN(w)) total += w;
        }
        return Pick(weights, total, Rand.Value);
    }

    /// <summary>The second pass: the first entry whose running share reaches r.</summary>
    internal static int Pick(IReadOnlyList<float> weights, float total, float r)
    {
        float sum = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            float w = weights[i];
            if (!(w > 0f)) continue;
            sum += w / total;
            if (sum >= r) return i;
        }
        return -1;
    }
}
