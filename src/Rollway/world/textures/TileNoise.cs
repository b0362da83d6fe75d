namespace Rollway.World.Textures;

/// <summary>
/// Periodic 2D noise for tileable textures: u and v run over 0..1 and the lattice wraps after a whole number of cells,
/// so the value at u = 1 equals the value at u = 0. Stateless and thread-safe.
/// </summary>
public static class TileNoise
{
    const int GradientCount = 256;
    static readonly float[] GradX = new float[GradientCount], GradY = new float[GradientCount];

    static TileNoise()
    {
        for (int i = 0; i < GradientCount; i++)
        {
            float a = i * (MathF.Tau / GradientCount);
            GradX[i] = MathF.Cos(a);
            GradY[i] = MathF.Sin(a);
        }
    }

    /// <summary>A well-mixed hash of a lattice point and a seed.</summary>
    public static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x27D4EB2Du ^ (uint)y * 0x165667B1u ^ (uint)seed * 0x9E3779B9u;
        h ^= h >> 15; h *= 0x85EBCA6Bu;
        h ^= h >> 13; h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }

    /// <summary>A hash of a lattice point as a float in [0, 1).</summary>
    public static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) >> 8) * (1f / (1 << 24));

    public static int Wrap(int i, int n) { int r = i % n; return r < 0 ? r + n : r; }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Gradient noise in about -1..1 at (x, y) in lattice cells, repeating every (periodX, periodY) cells.</summary>
    public static float Gradient(float x, float y, int periodX, int periodY, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        int x0 = Wrap(xi, periodX), y0 = Wrap(yi, periodY);
        int x1 = x0 + 1 == periodX ? 0 : x0 + 1, y1 = y0 + 1 == periodY ? 0 : y0 + 1;
        float n00 = Dot(x0, y0, seed, fx, fy), n10 = Dot(x1, y0, seed, fx - 1f, fy);
        float n01 = Dot(x0, y1, seed, fx, fy - 1f), n11 = Dot(x1, y1, seed, fx - 1f, fy - 1f);
        float sx = Fade(fx), sy = Fade(fy);
        float a = n00 + (n10 - n00) * sx, b = n01 + (n11 - n01) * sx;
        return (a + (b - a) * sy) * 1.41f;
    }

    static float Dot(int x, int y, int seed, float dx, float dy)
    {
        uint g = Hash(x, y, seed) & (GradientCount - 1);
        return GradX[g] * dx + GradY[g] * dy;
    }

    /// <summary>Tileable gradient noise at texture coordinates (u, v) with (cellsX, cellsY) lattice cells over the texture.</summary>
    public static float Noise(float u, float v, int cellsX, int cellsY, int seed) =>
        Gradient(u * cellsX, v * cellsY, cellsX, cellsY, seed);

    /// <summary>Fractal sum of tileable noise, each octave twice the cells of the last; about -1..1, mostly -0.5..0.5.</summary>
    public static float Fbm(float u, float v, int cellsX, int cellsY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Gradient(u * cellsX, v * cellsY, cellsX, cellsY, seed + o * 7919);
            norm += amp;
            amp *= gain;
            cellsX *= 2; cellsY *= 2;
        }
        return sum / norm;
    }

    /// <summary>Fractal sum of the absolute noise (billows and flame licks); 0..1, mostly 0..0.5.</summary>
    public static float Turbulence(float u, float v, int cellsX, int cellsY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * MathF.Abs(Gradient(u * cellsX, v * cellsY, cellsX, cellsY, seed + o * 7919));
            norm += amp;
            amp *= gain;
            cellsX *= 2; cellsY *= 2;
        }
        return sum / norm;
    }

    /// <summary>Tileable cellular noise at (u, v) with (cellsX, cellsY) cells, one jittered feature point a cell.</summary>
    public static CellSample Cells(float u, float v, int cellsX, int cellsY, int seed, float jitter = 0.9f)
    {
        float x = u * cellsX, y = v * cellsY;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float bestD = float.MaxValue, secondD = float.MaxValue, bestX = 0, bestY = 0;
        uint bestId = 0;
        Span<float> px = stackalloc float[25];
        Span<float> py = stackalloc float[25];
        int n = 0;
        // Two rings of cells: a strongly jittered point two cells away can still be a neighbour of the nearest.
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int cx = xi + dx, cy = yi + dy;
                uint h = Hash(Wrap(cx, cellsX), Wrap(cy, cellsY), seed);
                float fx = cx + 0.5f + jitter * (((h & 0xFFFF) / 65535f) - 0.5f);
                float fy = cy + 0.5f + jitter * (((h >> 16) / 65535f) - 0.5f);
                px[n] = fx; py[n] = fy; n++;
                float d = (fx - x) * (fx - x) + (fy - y) * (fy - y);
                if (d < bestD) { secondD = bestD; bestD = d; bestX = fx; bestY = fy; bestId = h; }
                else if (d < secondD) secondD = d;
            }
        float edge = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float ex = px[i] - bestX, ey = py[i] - bestY;
            float len2 = ex * ex + ey * ey;
            if (len2 < 1e-8f) continue;
            // Distance from the point to the bisector between the nearest feature and this one.
            float d = ((x - (bestX + px[i]) * 0.5f) * ex + (y - (bestY + py[i]) * 0.5f) * ey) / MathF.Sqrt(len2);
            d = -d;
            if (d < edge) edge = d;
        }
        return new CellSample { F1 = MathF.Sqrt(bestD), F2 = MathF.Sqrt(secondD), Edge = edge, Id = bestId, Dx = x - bestX, Dy = y - bestY };
    }
}
