using System.Numerics;
using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>Tunnel layers of the elements: fire, clouds, two waters and ice.</summary>
public static class ElementTextures
{
    const int Size = 256;

    static readonly Vector4[] FireRamp =
    [
        Paint.Rgb(0x000000), Paint.Rgb(0x3A0500), Paint.Rgb(0x8E1204), Paint.Rgb(0xE0470A),
        Paint.Rgb(0xFF8A1C), Paint.Rgb(0xFFC83A), Paint.Rgb(0xFFF3B0),
    ];

    /// <summary>Tongues of flame licking towards +v, orange and yellow over dark red, with transparent gaps between them.</summary>
    public static Texture2D Fire()
    {
        var heat = new float[Size * Size];
        var rng = new RandomStream(0xF1AE);
        var swayField = NoiseField((u, v) => TileNoise.Fbm(u, v, 4, 2, 3, 31));
        const int Tongues = 70;
        const float Root = 0.12f;
        // Per tongue: base x, base y, height, half-width at the root; then power and lean.
        var shape = new Vector4[Tongues];
        var style = new Vector2[Tongues];
        for (int i = 0; i < Tongues; i++)
        {
            float bx = rng.Range(0f, Size), by = rng.Range(0f, Size);
            float h = rng.Range(50f, 150f), w = h * rng.Range(0.12f, 0.2f);
            shape[i] = new Vector4(bx, by, h, w);
            style[i] = new Vector2(rng.Range(0.5f, 0.9f), rng.Range(-0.2f, 0.2f));
        }
        new TexCanvas(Size, Size).StampRows(Tongues,
            i => new Vector4(shape[i].X - shape[i].W * 2.5f, shape[i].Y - shape[i].Z * Root, shape[i].X + shape[i].W * 2.5f, shape[i].Y + shape[i].Z),
            (i, x, y, px, py) =>
            {
                var (bx, by, h, w) = (shape[i].X, shape[i].Y, shape[i].Z, shape[i].W);
                float t = (py - by) / h;
                if (t <= -Root || t >= 1f) return;
                float tt = MathF.Max(t, 0f);
                // Waves grow towards the tip, so each tongue stays whole at its root and flickers at its top.
                float sway = swayField[y * Size + x] * w * 2.2f * tt;
                float dx = px - bx - sway - style[i].Y * (py - by);
                float half = t < 0f ? w * MathF.Sqrt(1f - t * t / (Root * Root)) : w * MathF.Pow(1f - tt, 1.3f);
                float across = 1f - MathF.Abs(dx) / MathF.Max(half, 0.35f);
                if (across <= 0f) return;
                // Dim at the very root, brightest a quarter of the way up, fading to the tip: tongues read upward even where they overlap.
                float k = style[i].X * MathF.Sqrt(across) * Paint.Smooth(-Root, 0.25f, t) * MathF.Pow(1f - tt, 0.5f);
                int idx = y * Size + x;
                heat[idx] = 1f - (1f - heat[idx]) * (1f - k);
            });
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            int x = (int)(u * Size), y = (int)(v * Size);
            float licks = 0.65f + 0.7f * TileNoise.Turbulence(u, v, 6, 3, 4, 32);
            float ember = 0.22f * Paint.Smooth(-0.1f, 0.4f, TileNoise.Fbm(u, v, 3, 3, 3, 33));
            float hot = Math.Clamp(heat[y * Size + x] * licks + ember, 0f, 1f);
            var col = Paint.Ramp(FireRamp, hot);
            return Paint.WithAlpha(col, Paint.Smooth(0.04f, 0.4f, hot));
        });
        return c.ToTexture("fire");
    }

    /// <summary>A function of (u, v) sampled at every pixel centre, rows in parallel, for makers that read it many times.</summary>
    static float[] NoiseField(Func<float, float, float> f)
    {
        var field = new float[Size * Size];
        Parallel.For(0, Size, y =>
        {
            for (int x = 0; x < Size; x++) field[y * Size + x] = f((x + 0.5f) / Size, (y + 0.5f) / Size);
        });
        return field;
    }

    /// <summary>Soft white billows (clusters of round puffs with ragged edges) lit from +v with grey-blue undersides; gaps are transparent.</summary>
    public static Texture2D Clouds()
    {
        var puffs = new float[Size * Size];
        var rng = new RandomStream(0xC10D);
        var blobs = new List<Vector3>();
        for (int cluster = 0; cluster < 11; cluster++)
        {
            float cx = rng.Range(0f, Size), cy = rng.Range(0f, Size);
            int count = 8 + rng.Range(0, 7);
            for (int i = 0; i < count; i++)
                blobs.Add(new Vector3(cx + rng.Range(-50f, 50f), cy + rng.Range(-20f, 20f), rng.Range(7f, 22f)));
        }
        new TexCanvas(Size, Size).StampRows(blobs.Count,
            i => new Vector4(blobs[i].X - 2.5f * blobs[i].Z, blobs[i].Y - 2.5f * blobs[i].Z, blobs[i].X + 2.5f * blobs[i].Z, blobs[i].Y + 2.5f * blobs[i].Z),
            (i, x, y, px, py) =>
            {
                var b = blobs[i];
                float d2 = (px - b.X) * (px - b.X) + (py - b.Y) * (py - b.Y);
                puffs[y * Size + x] += MathF.Exp(-d2 / (b.Z * b.Z));
            });
        float Density(int x, int y)
        {
            float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
            return 0.7f * puffs[TileNoise.Wrap(y, Size) * Size + TileNoise.Wrap(x, Size)] + 0.7f * TileNoise.Fbm(u, v, 4, 4, 6, 41, 0.55f);
        }
        // Sunlit tops over sky-blue shade: bright, open air for a look made of clouds alone (CloudAscension).
        var shadow = Paint.Rgb(0x7FA6D8);
        var lit = Paint.Rgb(0xFFFBF0);
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            int x = (int)(u * Size), y = (int)(v * Size);
            float d = Density(x, y);
            // Brighter where the cloud thins towards +v, the side facing the light.
            float light = Math.Clamp(0.75f + (d - Density(x + 2, y + 6)) * 1.4f, 0f, 1f);
            float cover = Paint.Smooth(0.1f, 0.7f, d) * (0.8f + 0.2f * Paint.Smooth(0.6f, 1.1f, d));
            float haze = 0.22f * Paint.Smooth(0.0f, 0.45f, TileNoise.Fbm(u, v, 3, 2, 4, 42));
            return Paint.WithAlpha(Vector4.Lerp(shadow, lit, light), MathF.Max(cover, haze));
        });
        return c.ToTexture("clouds");
    }

    /// <summary>Blue water with bright caustic nets: two layers of bent cell borders, thick where they cross.</summary>
    public static Texture2D Water()
    {
        var deep = Paint.Rgb(0x07306B);
        var mid = Paint.Rgb(0x1474C4);
        var glint = Paint.Rgb(0xB4F0FF);
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            float wx = TileNoise.Fbm(u, v, 3, 3, 3, 51) * 0.06f, wy = TileNoise.Fbm(u, v, 3, 3, 3, 52) * 0.06f;
            var a = TileNoise.Cells(u + wx, v + wy, 5, 5, 53);
            var b = TileNoise.Cells(u - wy * 1.3f, v + wx * 1.3f, 8, 8, 54);
            float lines = MathF.Exp(-MathF.Pow(a.Edge / 0.055f, 2f)) + 0.7f * MathF.Exp(-MathF.Pow(b.Edge / 0.07f, 2f));
            float body = 0.5f + TileNoise.Fbm(u, v, 2, 2, 4, 55);
            var col = Vector4.Lerp(deep, mid, Math.Clamp(body + 0.3f * a.F1, 0f, 1f));
            return Paint.Mix(col, glint, Math.Clamp(lines * 0.85f, 0f, 1f));
        });
        return c.ToTexture("water");
    }

    /// <summary>Deep teal water: long swells across v with rings of ripples from a few drops, shaded by their slopes.</summary>
    public static Texture2D Water2()
    {
        var rng = new RandomStream(0x3A7E);
        var drops = new Vector3[6];
        for (int i = 0; i < drops.Length; i++) drops[i] = new Vector3(rng.NextFloat(), rng.NextFloat(), rng.Range(0.12f, 0.22f));
        float Height(float u, float v)
        {
            float swell = MathF.Sin(MathF.Tau * (3f * v + 0.5f * TileNoise.Fbm(u, v, 2, 2, 3, 61) + 0.08f * MathF.Sin(MathF.Tau * 2f * u)));
            float chop = TileNoise.Fbm(u, v, 6, 4, 3, 62);
            float rings = 0f;
            foreach (var d in drops)
            {
                float dx = Paint.Frac(u - d.X + 0.5f) - 0.5f, dy = Paint.Frac(v - d.Y + 0.5f) - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                rings += MathF.Sin(MathF.Tau * r * 16f) * MathF.Exp(-r / d.Z) * Paint.Smooth(0.5f, 0.3f, r);
            }
            return swell * 0.6f + chop * 0.7f + rings * 0.22f;
        }
        var dark = Paint.Rgb(0x032A30);
        var teal = Paint.Rgb(0x0C7A80);
        var foam = Paint.Rgb(0x9CF2E2);
        var c = new TexCanvas(Size, Size);
        const float E = 1f / Size;
        c.Fill((u, v) =>
        {
            float h = Height(u, v);
            float slope = (Height(u + E, v + E) - h) * Size * 0.02f;
            var col = Vector4.Lerp(dark, teal, Math.Clamp(0.5f + 0.45f * h, 0f, 1f));
            return Paint.Mix(col, foam, Paint.Smooth(0.15f, 0.6f, slope) * 0.8f);
        });
        return c.ToTexture("water2");
    }

    /// <summary>Pale cyan ice: crystal facets that each catch the light their own way, jagged white cracks, star-shaped fractures and frost.</summary>
    public static Texture2D Ice()
    {
        var deep = Paint.Rgb(0x4F9FC4);
        var pale = Paint.Rgb(0xC4EDF8);
        var frost = Paint.Rgb(0xF4FDFF);
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            float wu = u + 0.03f * TileNoise.Fbm(u, v, 8, 8, 2, 72), wv = v + 0.03f * TileNoise.Fbm(u, v, 8, 8, 2, 76);
            var cell = TileNoise.Cells(wu, wv, 4, 4, 71, 1f);
            // A facet is a tilted plane: its brightness changes linearly across the cell, in a direction of its own.
            float nx = ((cell.Id & 0xFF) / 255f - 0.5f) * 2.2f, ny = (((cell.Id >> 8) & 0xFF) / 255f - 0.5f) * 2.2f;
            float facet = 0.55f + nx * cell.Dx + ny * cell.Dy + (cell.Id01 - 0.5f) * 0.3f;
            var col = Vector4.Lerp(deep, pale, Math.Clamp(facet, 0f, 1f));
            float width = 0.01f + 0.025f * MathF.Max(0f, TileNoise.Noise(u, v, 16, 16, 73) + 0.3f);
            float crack = MathF.Exp(-MathF.Pow(cell.Edge / width, 2f));
            float nearCrack = MathF.Exp(-MathF.Pow(cell.Edge / 0.09f, 2f));
            float frosty = Paint.Smooth(0.05f, 0.4f, TileNoise.Fbm(u, v, 3, 3, 4, 74)) * (0.55f + 0.45f * TileNoise.Fbm(u, v, 24, 24, 2, 75));
            col = Paint.Mix(col, frost, Math.Clamp(frosty * 0.65f + nearCrack * 0.3f, 0f, 1f));
            return Paint.Mix(col, Vector4.One, crack);
        });
        var rng = new RandomStream(0x1CE);
        var white = new Vector4(1f, 1f, 1f, 0.8f);
        for (int i = 0; i < 7; i++)
        {
            float cx = rng.Range(0f, Size), cy = rng.Range(0f, Size);
            int rays = 4 + rng.Range(0, 4);
            for (int r = 0; r < rays; r++)
            {
                float angle = (r + rng.Range(-0.3f, 0.3f)) * MathF.Tau / rays, x = cx, y = cy, len = rng.Range(18f, 55f);
                for (int s = 0; s < 3; s++)
                {
                    angle += rng.Range(-0.35f, 0.35f);
                    float nx = x + MathF.Cos(angle) * len / 3f, ny = y + MathF.Sin(angle) * len / 3f;
                    c.GlowLine(x, y, nx, ny, 1.4f, Paint.Rgb(0xDFF8FF), 0.45f);
                    c.Line(x, y, nx, ny, 1.1f - s * 0.2f, white);
                    (x, y) = (nx, ny);
                }
            }
        }
        return c.ToTexture("ice");
    }
}
