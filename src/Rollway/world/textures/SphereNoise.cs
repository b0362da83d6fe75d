using System.Numerics;

namespace Rollway.World.Textures;

/// <summary>
/// 3D noise sampled at points of the unit sphere, for ball skins: a pattern made in 3D has no seam in u and no pinch at the poles.
/// Stateless and thread-safe.
/// </summary>
public static class SphereNoise
{
    /// <summary>The point of the unit sphere at texture coordinates (u around, v from the south pole to the north pole).</summary>
    public static Vector3 Direction(float u, float v)
    {
        float lon = u * MathF.Tau, lat = (v - 0.5f) * MathF.PI;
        float c = MathF.Cos(lat);
        return new Vector3(c * MathF.Cos(lon), MathF.Sin(lat), c * MathF.Sin(lon));
    }

    static uint Hash(int x, int y, int z, int seed)
    {
        uint h = (uint)x * 0x27D4EB2Du ^ (uint)y * 0x165667B1u ^ (uint)z * 0xD3A2646Cu ^ (uint)seed * 0x9E3779B9u;
        h ^= h >> 15; h *= 0x85EBCA6Bu;
        h ^= h >> 13; h *= 0xC2B2AE35u;
        h ^= h >> 16;
        return h;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Grad(int x, int y, int z, int seed, float dx, float dy, float dz)
    {
        // The twelve cube-edge directions (four repeated), as in improved gradient noise.
        switch (Hash(x, y, z, seed) & 15)
        {
            case 0: return dx + dy;
            case 1: return -dx + dy;
            case 2: return dx - dy;
            case 3: return -dx - dy;
            case 4: return dx + dz;
            case 5: return -dx + dz;
            case 6: return dx - dz;
            case 7: return -dx - dz;
            case 8: return dy + dz;
            case 9: return -dy + dz;
            case 10: return dy - dz;
            case 11: return -dy - dz;
            case 12: return dx + dy;
            case 13: return -dx + dy;
            case 14: return -dy + dz;
            default: return -dy - dz;
        }
    }

    /// <summary>Gradient noise in about -1..1.</summary>
    public static float Noise(Vector3 p, int seed)
    {
        int xi = (int)MathF.Floor(p.X), yi = (int)MathF.Floor(p.Y), zi = (int)MathF.Floor(p.Z);
        float fx = p.X - xi, fy = p.Y - yi, fz = p.Z - zi;
        float sx = Fade(fx), sy = Fade(fy), sz = Fade(fz);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float x00 = Lerp(Grad(xi, yi, zi, seed, fx, fy, fz), Grad(xi + 1, yi, zi, seed, fx - 1, fy, fz), sx);
        float x10 = Lerp(Grad(xi, yi + 1, zi, seed, fx, fy - 1, fz), Grad(xi + 1, yi + 1, zi, seed, fx - 1, fy - 1, fz), sx);
        float x01 = Lerp(Grad(xi, yi, zi + 1, seed, fx, fy, fz - 1), Grad(xi + 1, yi, zi + 1, seed, fx - 1, fy, fz - 1), sx);
        float x11 = Lerp(Grad(xi, yi + 1, zi + 1, seed, fx, fy - 1, fz - 1), Grad(xi + 1, yi + 1, zi + 1, seed, fx - 1, fy - 1, fz - 1), sx);
        return Lerp(Lerp(x00, x10, sy), Lerp(x01, x11, sy), sz) * 0.95f;
    }

    /// <summary>Fractal sum of noise at a frequency that doubles each octave; about -1..1, mostly -0.5..0.5.</summary>
    public static float Fbm(Vector3 p, float frequency, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Noise(p * frequency, seed + o * 7919);
            norm += amp;
            amp *= gain;
            frequency *= 2f;
        }
        return sum / norm;
    }

    /// <summary>Cellular noise in 3D at a frequency: distances to the nearest features and to the nearest cell border.</summary>
    public static CellSample Cells(Vector3 p, float frequency, int seed)
    {
        p *= frequency;
        int xi = (int)MathF.Floor(p.X), yi = (int)MathF.Floor(p.Y), zi = (int)MathF.Floor(p.Z);
        Span<Vector3> pts = stackalloc Vector3[27];
        float best = float.MaxValue, second = float.MaxValue;
        int bestI = 0; uint bestId = 0; int n = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    uint h = Hash(xi + dx, yi + dy, zi + dz, seed);
                    var f = new Vector3(xi + dx + 0.15f + 0.7f * (h & 0x3FF) / 1023f,
                                        yi + dy + 0.15f + 0.7f * ((h >> 10) & 0x3FF) / 1023f,
                                        zi + dz + 0.15f + 0.7f * ((h >> 20) & 0x3FF) / 1023f);
                    pts[n] = f;
                    float d = Vector3.DistanceSquared(f, p);
                    if (d < best) { second = best; best = d; bestI = n; bestId = h; }
                    else if (d < second) second = d;
                    n++;
                }
        float edge = float.MaxValue;
        var a = pts[bestI];
        for (int i = 0; i < n; i++)
        {
            if (i == bestI) continue;
            var e = pts[i] - a;
            float d = -Vector3.Dot(p - (a + pts[i]) * 0.5f, e) / e.Length();
            if (d < edge) edge = d;
        }
        return new CellSample { F1 = MathF.Sqrt(best), F2 = MathF.Sqrt(second), Edge = edge, Id = bestId, Dx = p.X - a.X, Dy = p.Y - a.Y };
    }
}
