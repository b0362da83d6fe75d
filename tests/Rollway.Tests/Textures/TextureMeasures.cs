using Rollway.Engine;

namespace Rollway.Tests.Textures;

/// <summary>Measures of a texture that the tests judge it by: seams, transparency, fine noise and a colour signature.</summary>
static class TextureMeasures
{
    static int Diff(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) + Math.Abs(a.A - b.A);

    /// <summary>
    /// Compares the step across the wrap edge (last column to first, or last row to first) with the steps inside: the
    /// mean step between neighbouring lines, and the steps right beside the edge (so a star or a line that happens to
    /// cross the edge is judged against its own surroundings).
    /// </summary>
    public static (double Seam, double Typical, double Beside) Wrap(Texture2D t, bool acrossU)
    {
        int lines = acrossU ? t.Width : t.Height, along = acrossU ? t.Height : t.Width;
        Color32 At(int line, int i) => acrossU ? t.GetPixel(line, i) : t.GetPixel(i, line);
        double Step(int line)
        {
            double sum = 0;
            int next = (line + 1) % lines;
            for (int i = 0; i < along; i++) sum += Diff(At(line, i), At(next, i));
            return sum / along;
        }
        double typical = 0;
        for (int line = 0; line < lines - 1; line++) typical += Step(line);
        typical /= lines - 1;
        return (Step(lines - 1), typical, Math.Max(Step(0), Step(lines - 2)));
    }

    /// <summary>True when the step across the wrap edge is no larger than the steps inside (with a little slack for flat pictures).</summary>
    public static bool TilesAcross(Texture2D t, bool acrossU, out string detail)
    {
        var (seam, typical, beside) = Wrap(t, acrossU);
        detail = $"{t.Name} across {(acrossU ? "u" : "v")}: seam step {seam:0.0}, typical {typical:0.0}, beside the edge {beside:0.0}";
        return seam <= 1.5 * Math.Max(typical, beside) + 2.0;
    }

    /// <summary>How much steps grow from one pixel to two: about 2 for smooth pictures, about 1 for pixel-sized noise that mipmaps shimmer on.</summary>
    public static double Smoothness(Texture2D t)
    {
        double d1 = 0, d2 = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var p = t.GetPixel(x, y);
                d1 += Diff(p, t.GetPixel((x + 1) % t.Width, y)) + Diff(p, t.GetPixel(x, (y + 1) % t.Height));
                d2 += Diff(p, t.GetPixel((x + 2) % t.Width, y)) + Diff(p, t.GetPixel(x, (y + 2) % t.Height));
            }
        return d1 == 0 ? 2.0 : d2 / d1;
    }

    public static double ShareWithAlpha(Texture2D t, Func<byte, bool> test)
    {
        int n = 0;
        foreach (var p in t.Pixels) if (test(p.A)) n++;
        return (double)n / t.Pixels.Length;
    }

    /// <summary>A colour histogram (64 bins, each pixel weighted by its alpha) followed by an alpha histogram (4 bins), each summing to 1.</summary>
    public static double[] Signature(Texture2D t)
    {
        var h = new double[68];
        double weight = 0;
        foreach (var p in t.Pixels)
        {
            double w = p.A / 255.0;
            h[(p.R >> 6) * 16 + (p.G >> 6) * 4 + (p.B >> 6)] += w;
            weight += w;
            h[64 + (p.A >> 6)] += 1;
        }
        for (int i = 0; i < 64; i++) h[i] /= Math.Max(weight, 1e-9);
        for (int i = 64; i < 68; i++) h[i] /= t.Pixels.Length;
        return h;
    }

    /// <summary>Distance of two signatures: 0 for the same colours, 1 for nothing in common.</summary>
    public static double Distance(double[] a, double[] b)
    {
        double s = 0;
        for (int i = 0; i < a.Length; i++) s += Math.Abs(a[i] - b[i]);
        return s / 4;
    }
}
