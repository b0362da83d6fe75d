namespace Rollway.Engine;

/// <summary>The one global random generator; seedable so that a run can be replayed exactly.</summary>
public static class Rand
{
    const int Steps = 1 << 24;
    static Random rng = new Random(Environment.TickCount);

    /// <summary>Restarts the generator from a seed.</summary>
    public static void Seed(int seed) => rng = new Random(seed);

    /// <summary>A value in [0, 1], both ends possible.</summary>
    public static float Value => ToUnit(rng.Next(0, Steps + 1));

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max) => Lerp(min, max, Value);

    /// <summary>Maps 0..2^24 onto [0, 1] with both ends reached exactly.</summary>
    internal static float ToUnit(int k) => k / (float)Steps;

    internal const int UnitSteps = Steps;

    /// <summary>The point t of the way from min to max, exactly min at 0 and exactly max at 1.</summary>
    internal static float Lerp(float min, float max, float t) => t <= 0f ? min : t >= 1f ? max : min + (max - min) * t;

    /// <summary>An integer in [min, max), the upper end excluded; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A uniformly random rotation.</summary>
    public static System.Numerics.Quaternion Rotation
    {
        get
        {
            // Shoemake's method: uniform on the unit sphere of quaternions.
            double u1 = rng.NextDouble(), u2 = rng.NextDouble() * 2 * Math.PI, u3 = rng.NextDouble() * 2 * Math.PI;
            double a = Math.Sqrt(1 - u1), b = Math.Sqrt(u1);
            return new System.Numerics.Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
        }
    }
}
