using System.Numerics;

namespace Rollway.Content;

/// <summary>The difficulty waves, one per level: the contact speed and cap rise, hard groups and rocking grow.</summary>
public static class Waves
{
    // speed cap, contact speed, rocking %, group 1/2/3 weights, pieces in the level (after its gate)
    static readonly (float allow, float contact, float rate, float g1, float g2, float g3, int pieces)[] table =
    {
        (13.0f, 10.0f, 0, 1.00f, 0.15f, 0.00f, 8),
        (15.5f, 12.0f, 5, 1.00f, 0.35f, 0.02f, 10),
        (18.0f, 14.5f, 10, 0.90f, 0.60f, 0.05f, 10),
        (19.8f, 16.0f, 15, 0.70f, 0.90f, 0.15f, 12),
        (21.6f, 17.6f, 22, 0.55f, 1.00f, 0.30f, 12),
        (23.0f, 18.8f, 30, 0.45f, 1.00f, 0.45f, 14),
        (23.8f, 19.6f, 40, 0.35f, 1.00f, 0.60f, 15),
        (25.4f, 21.2f, 50, 0.25f, 0.90f, 0.80f, 16),
        (26.2f, 22.0f, 60, 0.20f, 0.80f, 1.00f, 18),
        (27.3f, 23.0f, 70, 0.15f, 0.70f, 1.00f, 20),
        (28.4f, 24.0f, 85, 0.10f, 0.60f, 1.00f, 22),
        (29.5f, 25.0f, 99, 0.10f, 0.50f, 1.00f, 30),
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
