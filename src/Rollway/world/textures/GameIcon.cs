using System.Numerics;
using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>
/// The game's icon, drawn at any size: a rounded dark tile holding a glowing tunnel whose rings recede to a vanishing
/// point, the track running into it, and the white ball with its red band rolling towards the viewer. Each pixel is the
/// mean of 4×4 samples, so the small sizes stay clean; outside the tile is transparent.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes shipped with the packages and given to the window.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    const int Samples = 4;
    static readonly Vector2 Vanish = new(0.5f, 0.60f);
    static readonly Vector2 BallCentre = new(0.5f, 0.34f);
    const float BallRadius = 0.205f;

    static readonly Vector4[] TunnelRamp =
    [
        Paint.Rgb(0x05040F), Paint.Rgb(0x1A0B3D), Paint.Rgb(0x4A1270), Paint.Rgb(0x1B3A8C), Paint.Rgb(0x0C1430),
    ];

    /// <summary>The icon as a square texture of the given side (8..1024 pixels).</summary>
    public static Texture2D Make(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 8..1024 pixels");
        var c = new TexCanvas(size, size);
        float step = 1f / (size * Samples);
        c.Fill((u, v) =>
        {
            // u, v are the pixel's centre; average premultiplied samples spread over the pixel.
            var sum = Vector4.Zero;
            float u0 = u - 0.5f / size + step * 0.5f, v0 = v - 0.5f / size + step * 0.5f;
            for (int j = 0; j < Samples; j++)
                for (int i = 0; i < Samples; i++)
                    sum += Sample(u0 + i * step, v0 + j * step);
            return TexCanvas.Straight(sum / (Samples * Samples));
        });
        var t = c.ToTexture($"icon/{size}");
        t.Wrap = TextureWrap.Clamp;
        t.Filter = TextureFilter.Bilinear;
        return t;
    }

    /// <summary>One premultiplied sample of the icon at (x, y) in 0..1, y up.</summary>
    internal static Vector4 Sample(float x, float y)
    {
        float tile = TileCoverage(x, y);
        if (tile <= 0f) return Vector4.Zero;
        var col = Tunnel(x, y);
        col = Over(col, Track(x, y));
        col = Over(col, Ball(x, y));
        return new Vector4(col.X, col.Y, col.Z, 1f) * tile;
    }

    /// <summary>Inside the rounded tile: 1, outside: 0 (a superellipse, so the corners round off smoothly).</summary>
    static float TileCoverage(float x, float y)
    {
        float dx = MathF.Abs(x - 0.5f) / 0.47f, dy = MathF.Abs(y - 0.5f) / 0.47f;
        return MathF.Pow(dx, 5f) + MathF.Pow(dy, 5f) <= 1f ? 1f : 0f;
    }

    /// <summary>The tunnel: a deep ramp outwards from the vanishing point, with glowing rings that crowd together as they recede.</summary>
    static Vector4 Tunnel(float x, float y)
    {
        var d = new Vector2(x, y) - Vanish;
        float r = d.Length();
        var col = Paint.Ramp(TunnelRamp, r / 0.75f);
        // Ring k sits at depth k; its radius on screen is 1/depth, so rings bunch up towards the centre.
        float depth = 0.3f / MathF.Max(r, 0.01f);
        float ring = MathF.Pow(Paint.Tri(depth * 1.0f), 6f) * Paint.Smooth(0.03f, 0.14f, r) * Paint.Smooth(0.75f, 0.35f, r);
        float angle = MathF.Atan2(d.Y, d.X);
        float hue = 0.78f + 0.12f * MathF.Sin(angle * 2f + depth);
        col = Paint.Mix(col, Paint.Hsv(hue, 0.7f, 1f), ring * 0.85f);
        // A pale glow at the far end.
        float glow = MathF.Exp(-r * r / 0.004f);
        col = Paint.Mix(col, Paint.Rgb(0xCFE8FF), glow * 0.9f);
        return col;
    }

    /// <summary>The track: a strip narrowing to the vanishing point, dark tiles between cyan edge lines; transparent off it.</summary>
    static Vector4 Track(float x, float y)
    {
        const float bottom = 0.03f, halfAtBottom = 0.34f, halfAtFar = 0.012f;
        if (y > Vanish.Y || y < bottom) return Vector4.Zero;
        float t = (y - bottom) / (Vanish.Y - bottom);          // 0 near, 1 at the vanishing point
        float half = halfAtBottom + (halfAtFar - halfAtBottom) * MathF.Sqrt(t);
        float across = (x - 0.5f) / half;                        // -1..1 across the strip
        if (MathF.Abs(across) > 1f) return Vector4.Zero;
        var col = Paint.Mix(Paint.Rgb(0x2A3347), Paint.Rgb(0x151A26), t);
        float edge = Paint.Smooth(0.80f, 0.9f, MathF.Abs(across));
        col = Paint.Mix(col, Paint.Rgb(0x3CE6FF), edge);
        // Dashes down the middle, longer near the viewer.
        float along = 1f / (1.05f - t);
        if (MathF.Abs(across) < 0.06f && Paint.Frac(along * 1.5f) < 0.5f) col = Paint.Mix(col, Paint.Rgb(0x2A8FB8), 0.9f);
        float fade = 1f - Paint.Smooth(0.75f, 1f, t);
        return Paint.WithAlpha(col, fade);
    }

    /// <summary>The ball: white with a red band and navy pinstripes, lit from the upper left, with a bright highlight and a dark rim.</summary>
    static Vector4 Ball(float x, float y)
    {
        var p = (new Vector2(x, y) - BallCentre) / BallRadius;
        float rr = p.LengthSquared();
        if (rr > 1f)
        {
            // A soft shadow on the track just under the ball.
            float sy = (y - (BallCentre.Y - BallRadius * 0.92f)) / (BallRadius * 0.22f);
            float sx = (x - BallCentre.X) / (BallRadius * 1.05f);
            float shade = MathF.Exp(-(sx * sx + sy * sy) * 2.2f) * 0.75f;
            return shade > 0.01f ? new Vector4(0f, 0f, 0.02f, shade) : Vector4.Zero;
        }
        var n = new Vector3(p.X, p.Y, MathF.Sqrt(1f - rr));
        // The ball rolls towards the viewer: its band stands upright, turned a little to show its roundness.
        var band = Vector3.Normalize(new Vector3(1f, 0.18f, 0.35f));
        float lat = MathF.Asin(Math.Clamp(Vector3.Dot(n, band), -1f, 1f));
        var col = Paint.Rgb(0xF1F2F6);
        col = Paint.Mix(col, Paint.Rgb(0xE3243B), Paint.Smooth(0.2f, 0.16f, MathF.Abs(lat)));
        col = Paint.Mix(col, Paint.Rgb(0x1C2A5A), Paint.Smooth(0.045f, 0.02f, MathF.Abs(MathF.Abs(lat) - 0.26f)));
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.7f, 0.6f));
        float diffuse = 0.4f + 0.7f * MathF.Max(0f, Vector3.Dot(n, light));
        col = Paint.Shade(col, diffuse);
        // Rim light from the tunnel's glow behind.
        float rim = MathF.Pow(1f - n.Z, 3f);
        col = Paint.Mix(col, Paint.Rgb(0x8A5CFF), rim * 0.5f);
        var half = Vector3.Normalize(light + Vector3.UnitZ);
        float glint = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), 40f);
        col = Paint.Mix(col, Vector4.One, glint * 0.9f);
        return col;
    }

    /// <summary>Lays a straight-alpha colour over an opaque one.</summary>
    static Vector4 Over(Vector4 under, Vector4 top) => Paint.Mix(under, top, top.W);
}
