/*
 * Holds colours in two forms: floats for arithmetic and bytes for pixels. The float constructor
 * and operators do not clamp, so sums and products can leave 0..1; channels are limited only on
 * the way to bytes, in Color32.From. Going back divides by 255, and a byte colour survives the
 * round trip unchanged.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>A colour as four floats (r, g, b, a) in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from a hex text such as "#FF8800" or "FF8800CC".</summary>
    public static Color FromHex(string hex)
    {
        hex = hex.TrimStart('#');
        // Counted after every leading '#' is trimmed. Digits are not checked here: a pair such as
        // "GG" makes Convert.ToByte throw.
        if (hex.Length != 6 && hex.Length != 8) throw new FormatException($"not a colour: {hex}");
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        // "#FF8800" gives 255, 136, 0 and, lacking a fourth pair, alpha 255.
        return FromBytes(P(0), P(2), P(4), hex.Length == 8 ? P(6) : (byte)255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half transparent. Use WithAlpha afterwards to keep a
    /// colour opaque.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison with no tolerance, so results of different arithmetic may differ slightly
    /// and compare unequal.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

/// <summary>A colour as four bytes, the way texture pixels are kept.</summary>
public struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public byte R = r, G = g, B = b, A = a;

    public static Color32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
    public Color ToColor() => Color.FromBytes(R, G, B, A);
    /// <summary>
    /// Clamped before the cast, which would otherwise wrap: 1.2 becomes 306, then 255, not 50.
    /// Halves round to even, so 0.5 (127.5) gives 128.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
