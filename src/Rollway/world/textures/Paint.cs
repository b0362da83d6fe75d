using System.Numerics;

namespace Rollway.World.Textures;

/// <summary>Colour and shaping helpers shared by the texture makers (straight RGBA in 0..1).</summary>
public static class Paint
{
    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Vector4 Rgb(uint hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    /// <summary>A colour from hue (0..1, wrapping), saturation and value.</summary>
    public static Vector4 Hsv(float h, float s, float v, float alpha = 1f)
    {
        h = (h - MathF.Floor(h)) * 6f;
        float c = v * s, x = c * (1f - MathF.Abs(h % 2f - 1f)), m = v - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Vector4(r + m, g + m, b + m, alpha);
    }

    /// <summary>A colour along evenly spaced stops, t in 0..1 (clamped).</summary>
    public static Vector4 Ramp(Vector4[] stops, float t)
    {
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Vector4.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>Hermite step from 0 at e0 to 1 at e1.</summary>
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Scales the colour, keeping its alpha.</summary>
    public static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    public static Vector4 WithAlpha(Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    /// <summary>A colour between two, keeping the first one's alpha.</summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t)
    {
        var m = Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));
        m.W = a.W;
        return m;
    }

    /// <summary>A periodic triangle wave in 0..1 (0 at whole numbers, 1 at halves).</summary>
    public static float Tri(float x) { x -= MathF.Floor(x); return 1f - MathF.Abs(2f * x - 1f); }

    public static float Frac(float x) => x - MathF.Floor(x);
}
