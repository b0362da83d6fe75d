using System.Numerics;

namespace Rollway.Content;

/// <summary>The difficulty waves, one per level: the contact speed and cap rise, hard groups and rocking grow.</summary>
public static class Waves
{
    // speed cap, contact speed, rocking %, group 1/2/3 weights, pieces in the level (after its gate)
    static readonly (float allow, float contact, float rate, float g1, float g2, float g3, int pieces)[] table =
    {
        (13, 10, 0, 1.0f, 0.0f, 0.0f, 8),
        (14, 11, 5, 1.0f, 0.3f, 0.0f, 10),
        (15, 12, 10, 1.0f, 0.6f, 0.0f, 10),
        (16, 13, 15, 0.8f, 1.0f, 0.1f, 12),
        (17, 14, 20, 0.6f, 1.0f, 0.3f, 12),
        (18, 15, 30, 0.5f, 1.0f, 0.5f, 14),
        (19, 16, 40, 0.4f, 1.0f, 0.8f, 14),
        (20, 17, 50, 0.3f, 1.0f, 1.0f, 16),
        (21, 18, 60, 0.2f, 0.8f, 1.0f, 16),
        (22, 19, 70, 0.1f, 0.7f, 1.0f, 18),
        (24, 20, 80, 0.1f, 0.6f, 1.0f, 20),
        (26, 21, 99, 0.1f, 0.5f, 1.0f, 30),
    };

    public static int Count => table.Length;

    public static UpdateWave[] Make()
    {
        var waves = new UpdateWave[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var w = table[i];
            // A weight of exactly 0 would hand the choice back to the templates' own weights (all 0): the group is left out.
            float along = w.contact / MathF.Sqrt(2f);
            waves[i] = new UpdateWave
            {
                velocityContactPath = new Vector3(0, -along, along),
                rateRotate = w.rate,
                speedBallAllow = w.allow,
                path1Weight = w.g1,
                path2Weight = w.g2,
                path3Weight = w.g3,
                spawnPaths = w.pieces,
            };
        }
        return waves;
    }
}
