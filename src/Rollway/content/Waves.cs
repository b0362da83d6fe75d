using System.Numerics;

namespace Rollway.Content;

/// <summary>The difficulty waves, one per level: the contact speed and cap rise, hard groups and rocking grow.</summary>
public static class Waves
{
    // speed cap, contact speed, rocking %, group 1/2/3 weights, pieces in the level (after its gate)
    static readonly (float allow, float contact, float rate, float g1, float g2, float g3, int pieces)[] table =
    {
        (12.0f, 9.5f, 0, 1.00f, 0.00f, 0.00f, 8),
        (13.5f, 10.5f, 2, 1.00f, 0.08f, 0.004f, 10),
        (15.0f, 12.0f, 5, 1.00f, 0.20f, 0.010f, 10),
        (16.5f, 13.5f, 10, 0.90f, 0.26f, 0.02f, 12),
        (18.0f, 14.8f, 15, 0.80f, 0.42f, 0.06f, 12),
        (19.5f, 16.0f, 22, 0.70f, 0.80f, 0.12f, 14),
        (21.0f, 17.2f, 30, 0.55f, 1.00f, 0.30f, 14),
        (22.5f, 18.5f, 40, 0.40f, 1.00f, 0.55f, 16),
        (24.0f, 20.0f, 50, 0.30f, 0.90f, 0.70f, 18),
        (25.5f, 21.2f, 65, 0.20f, 0.80f, 1.00f, 20),
        (27.5f, 23.0f, 80, 0.10f, 0.60f, 1.00f, 22),
        (30.0f, 25.5f, 99, 0.05f, 0.40f, 1.00f, 30),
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
