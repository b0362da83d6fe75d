using System.Numerics;
using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>
/// A float RGBA picture that texture makers paint on. It keeps premultiplied colour (so glows and shapes blend cleanly on
/// transparent ground) and every drawing wraps around both edges, so shapes that cross an edge come back on the far side.
/// Colours passed in are straight (not premultiplied) RGBA in 0..1; x, y are pixels with row 0 at the bottom.
/// </summary>
public sealed class TexCanvas
{
    public TexCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied colour, row-major, row 0 at the bottom.</summary>
    public Vector4[] Pixels { get; }

    /// <summary>Fills every pixel from a function of its centre's texture coordinates (u, v in 0..1), rows in parallel.</summary>
    public void Fill(Func<float, float, Vector4> shade)
    {
        int w = Width, h = Height;
        var px = Pixels;
        Parallel.For(0, h, y =>
        {
            float v = (y + 0.5f) / h;
            int row = y * w;
            for (int x = 0; x < w; x++) px[row + x] = Premultiply(shade((x + 0.5f) / w, v));
        });
    }

    /// <summary>Rewrites every pixel from its own straight colour and its position, rows in parallel.</summary>
    public void Map(Func<Vector4, int, int, Vector4> change)
    {
        int w = Width, h = Height;
        var px = Pixels;
        Parallel.For(0, h, y =>
        {
            int row = y * w;
            for (int x = 0; x < w; x++) px[row + x] = Premultiply(change(Straight(px[row + x]), x, y));
        });
    }

    public Vector4 Get(int x, int y) => Straight(Pixels[Index(x, y)]);

    public void Set(int x, int y, Vector4 c) => Pixels[Index(x, y)] = Premultiply(c);

    /// <summary>Lays a colour over the pixel with a coverage of 0..1 (painter's "over").</summary>
    public void Over(int x, int y, Vector4 c, float coverage)
    {
        if (coverage <= 0f) return;
        int i = Index(x, y);
        float a = Math.Clamp(c.W * coverage, 0f, 1f);
        var src = new Vector4(c.X * a, c.Y * a, c.Z * a, a);
        Pixels[i] = src + Pixels[i] * (1f - a);
    }

    /// <summary>Lights the pixel with a colour at a strength of 0..1 ("screen": brightens towards white, never past it).</summary>
    public void Screen(int x, int y, Vector4 c, float strength)
    {
        if (strength <= 0f) return;
        int i = Index(x, y);
        float a = Math.Clamp(c.W * strength, 0f, 1f);
        var src = new Vector4(Math.Clamp(c.X, 0f, 1f) * a, Math.Clamp(c.Y, 0f, 1f) * a, Math.Clamp(c.Z, 0f, 1f) * a, a);
        Pixels[i] = Vector4.One - (Vector4.One - Pixels[i]) * (Vector4.One - src);
    }

    /// <summary>A filled disc with a soft edge about a pixel wide.</summary>
    public void Disc(float cx, float cy, float radius, Vector4 c)
    {
        ForArea(cx - radius - 1, cy - radius - 1, cx + radius + 1, cy + radius + 1, (x, y, px, py) =>
        {
            float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
            Over(x, y, c, Math.Clamp(radius - d + 0.5f, 0f, 1f));
        });
    }

    /// <summary>A round glow: strength falls off as a bell curve with the given radius (about 1/e at the radius).</summary>
    public void Glow(float cx, float cy, float radius, Vector4 c, float strength = 1f)
    {
        float reach = radius * 3f;
        float k = 1f / (radius * radius);
        ForArea(cx - reach, cy - reach, cx + reach, cy + reach, (x, y, px, py) =>
        {
            float d2 = (px - cx) * (px - cx) + (py - cy) * (py - cy);
            Screen(x, y, c, strength * MathF.Exp(-d2 * k));
        });
    }

    /// <summary>A line with round ends and a soft edge; width in pixels.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Vector4 c)
    {
        float r = width * 0.5f;
        ForArea(MathF.Min(x0, x1) - r - 1, MathF.Min(y0, y1) - r - 1, MathF.Max(x0, x1) + r + 1, MathF.Max(y0, y1) + r + 1,
            (x, y, px, py) => Over(x, y, c, Math.Clamp(r - SegmentDistance(px, py, x0, y0, x1, y1) + 0.5f, 0f, 1f)));
    }

    /// <summary>A glowing line: a bell-curve falloff of the given radius around the segment.</summary>
    public void GlowLine(float x0, float y0, float x1, float y1, float radius, Vector4 c, float strength = 1f)
    {
        float reach = radius * 3f, k = 1f / (radius * radius);
        ForArea(MathF.Min(x0, x1) - reach, MathF.Min(y0, y1) - reach, MathF.Max(x0, x1) + reach, MathF.Max(y0, y1) + reach,
            (x, y, px, py) =>
            {
                float d = SegmentDistance(px, py, x0, y0, x1, y1);
                Screen(x, y, c, strength * MathF.Exp(-d * d * k));
            });
    }

    /// <summary>An axis-aligned rectangle with soft edges, corners given in pixels.</summary>
    public void Rect(float x0, float y0, float x1, float y1, Vector4 c)
    {
        ForArea(x0 - 1, y0 - 1, x1 + 1, y1 + 1, (x, y, px, py) =>
        {
            float cover = Math.Clamp(MathF.Min(px - x0, x1 - px) + 0.5f, 0f, 1f) * Math.Clamp(MathF.Min(py - y0, y1 - py) + 0.5f, 0f, 1f);
            Over(x, y, c, cover);
        });
    }

    /// <summary>Calls back for every pixel whose centre lies in the box, with its wrapped index and its unwrapped centre.</summary>
    public void ForArea(float x0, float y0, float x1, float y1, Action<int, int, float, float> pixel)
    {
        int ix0 = (int)MathF.Floor(x0), iy0 = (int)MathF.Floor(y0), ix1 = (int)MathF.Ceiling(x1), iy1 = (int)MathF.Ceiling(y1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
                pixel(TileNoise.Wrap(x, Width), TileNoise.Wrap(y, Height), x + 0.5f, y + 0.5f);
    }

    /// <summary>
    /// Visits every pixel of many shapes with the rows shared out over threads: pixel(shape, x, y, px, py) gets the wrapped
    /// pixel and its unwrapped centre. Each row is visited by one thread, shapes in index order, so a pixel callback may
    /// write to its own pixel of a row-owned buffer; the result is the same on every run.
    /// </summary>
    public void StampRows(int count, Func<int, Vector4> bounds, Action<int, int, int, float, float> pixel)
    {
        var boxes = new Vector4[count];
        for (int i = 0; i < count; i++) boxes[i] = bounds(i);
        int w = Width, h = Height;
        Parallel.For(0, h, y =>
        {
            for (int s = 0; s < count; s++)
            {
                var b = boxes[s];
                // The row may meet the shape once, or again a whole height away where the shape wraps.
                for (float py = y + 0.5f + h * MathF.Floor((b.Y - y) / h); py <= b.W + 0.5f; py += h)
                {
                    if (py < b.Y - 0.5f) continue;
                    int ix0 = (int)MathF.Floor(b.X), ix1 = (int)MathF.Ceiling(b.Z);
                    for (int x = ix0; x <= ix1; x++) pixel(s, TileNoise.Wrap(x, w), y, x + 0.5f, py);
                }
            }
        });
    }

    /// <summary>A softened copy: three wrap-around box blurs of the given radius, close to a bell-curve blur.</summary>
    public TexCanvas Blurred(int radius)
    {
        var a = new TexCanvas(Width, Height);
        var b = new TexCanvas(Width, Height);
        Array.Copy(Pixels, a.Pixels, Pixels.Length);
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(a.Pixels, b.Pixels, Width, Height, radius, horizontal: true);
            BoxBlur(b.Pixels, a.Pixels, Width, Height, radius, horizontal: false);
        }
        return a;
    }

    /// <summary>Lights this canvas with another one (premultiplied screen), scaled by strength.</summary>
    public void ScreenFrom(TexCanvas other, float strength)
    {
        for (int i = 0; i < Pixels.Length; i++)
        {
            var s = Vector4.Clamp(other.Pixels[i] * strength, Vector4.Zero, Vector4.One);
            Pixels[i] = Vector4.One - (Vector4.One - Pixels[i]) * (Vector4.One - s);
        }
    }

    static void BoxBlur(Vector4[] src, Vector4[] dst, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        float k = 1f / (2 * r + 1);
        Parallel.For(0, lines, line =>
        {
            int Idx(int i) { i = TileNoise.Wrap(i, len); return horizontal ? line * w + i : i * w + line; }
            var sum = Vector4.Zero;
            for (int i = -r; i <= r; i++) sum += src[Idx(i)];
            for (int i = 0; i < len; i++)
            {
                dst[Idx(i)] = sum * k;
                sum += src[Idx(i + r + 1)] - src[Idx(i - r)];
            }
        });
    }

    /// <summary>The picture as an engine texture (straight alpha), set to repeat and to mipmap.</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height, name) { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Trilinear };
        for (int i = 0; i < Pixels.Length; i++) t.Pixels[i] = ToColor32(Straight(Pixels[i]));
        t.Apply();
        return t;
    }

    public static Vector4 Premultiply(Vector4 c)
    {
        float a = Math.Clamp(c.W, 0f, 1f);
        return new Vector4(c.X * a, c.Y * a, c.Z * a, a);
    }

    public static Vector4 Straight(Vector4 p)
    {
        if (p.W <= 1f / 1024f) return new Vector4(p.X, p.Y, p.Z, 0f);
        return new Vector4(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W);
    }

    public static Color32 ToColor32(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    int Index(int x, int y) => TileNoise.Wrap(y, Height) * Width + TileNoise.Wrap(x, Width);

    static float SegmentDistance(float px, float py, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        float t = len2 > 0f ? Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0f, 1f) : 0f;
        float ex = px - (x0 + t * dx), ey = py - (y0 + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }
}
