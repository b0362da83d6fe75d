using System.Numerics;
using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>Textures of the things on and beside the track: its surface, the boost arrows, the backdrop facade and the diamond facets.</summary>
public static class SurfaceTextures
{
    /// <summary>
    /// The track: dark blue-grey tiles with faint seams, a glowing cyan edge line and a thin inner line on each side (u across,
    /// v along the track), and a dashed centre line; tiles along v and across u.
    /// </summary>
    public static Texture2D Track()
    {
        const int W = 256, H = 256;
        var baseA = Paint.Rgb(0x1E2534);
        var baseB = Paint.Rgb(0x252D3F);
        var seam = Paint.Rgb(0x121722);
        var edge = Paint.Rgb(0x3CE6FF);
        var inner = Paint.Rgb(0x2A8FB8);
        var c = new TexCanvas(W, H);
        c.Fill((u, v) =>
        {
            float x = u * W, y = v * H;
            // Tiles of 64 across and 128 along, their seams off the wrap lines; alternate tiles a shade apart.
            int tx = (int)MathF.Floor((x + 32f) / 64f), ty = (int)MathF.Floor((y + 64f) / 128f);
            var col = ((tx + ty) & 1) == 0 ? baseA : baseB;
            col = Paint.Shade(col, 1f + 0.06f * TileNoise.Fbm(u, v, 4, 8, 3, 201));
            float sx = MathF.Abs(Paint.Frac((x + 32f) / 64f + 0.5f) - 0.5f) * 64f;
            float sy = MathF.Abs(Paint.Frac((y + 64f) / 128f + 0.5f) - 0.5f) * 128f;
            float seamDist = MathF.Min(sx, sy);
            col = Paint.Mix(col, seam, 1f - Paint.Smooth(0.8f, 1.8f, seamDist));
            // Edge lines, mirrored about the middle of the track.
            float fromSide = MathF.Min(x, W - x);
            float line = 1f - Paint.Smooth(3f, 4.5f, MathF.Abs(fromSide - 10f));
            float lineGlow = MathF.Exp(-MathF.Pow((fromSide - 10f) / 9f, 2f)) * 0.5f;
            float thin = 1f - Paint.Smooth(0.8f, 1.8f, MathF.Abs(fromSide - 24f));
            float dash = (1f - Paint.Smooth(1.5f, 2.5f, MathF.Abs(x - W * 0.5f))) * (Paint.Frac((y + 16f) / 64f) < 0.5f ? 1f : 0f);
            col = Paint.Mix(col, edge, lineGlow);
            col = Paint.Mix(col, inner, Math.Max(thin, dash * 0.8f));
            return Paint.Mix(col, Paint.Mix(edge, Vector4.One, 0.4f), line);
        });
        return c.ToTexture("track");
    }

    /// <summary>Two glowing yellow-orange chevrons pointing towards +v on a transparent ground, repeating along v.</summary>
    public static Texture2D BoostArrows()
    {
        const int S = 256;
        var glow = Paint.Rgb(0xFF7A12);
        var body = Paint.Rgb(0xFFC21F);
        var core = Paint.Rgb(0xFFF4B8);
        var c = new TexCanvas(S, S);
        for (int pass = 0; pass < 3; pass++)
            for (int k = 0; k < 2; k++)
            {
                float baseY = 24f + k * 128f, tipY = baseY + 64f;
                float lx = 40f, rx = S - 40f, mx = S * 0.5f;
                switch (pass)
                {
                    case 0:
                        c.GlowLine(lx, baseY, mx, tipY, 14f, glow, 0.8f);
                        c.GlowLine(mx, tipY, rx, baseY, 14f, glow, 0.8f);
                        break;
                    case 1:
                        c.Line(lx, baseY, mx, tipY, 26f, body);
                        c.Line(mx, tipY, rx, baseY, 26f, body);
                        break;
                    default:
                        c.Line(lx, baseY, mx, tipY, 9f, core);
                        c.Line(mx, tipY, rx, baseY, 9f, core);
                        break;
                }
            }
        var t = c.ToTexture("boostarrows");
        return t;
    }

    /// <summary>A night facade for backdrop buildings: a dark frame of floors and columns with windows, some lit warm or cool.</summary>
    public static Texture2D Building()
    {
        const int W = 256, H = 512, Cell = 32;
        var frame = Paint.Rgb(0x1C222E);
        var slab = Paint.Rgb(0x2E3646);
        var darkGlass = Paint.Rgb(0x0C1322);
        var skyGlass = Paint.Rgb(0x1D2B48);
        Vector4[] litColours = [Paint.Rgb(0xFFD27A), Paint.Rgb(0xFFE6B0), Paint.Rgb(0xD8ECFF), Paint.Rgb(0x9FE6FF)];
        int cols = W / Cell, rows = H / Cell;
        var lit = new Vector4[cols * rows];
        var rng = new RandomStream(0xB11D);
        for (int i = 0; i < lit.Length; i++)
        {
            if (!rng.Chance(0.42f)) continue;
            var col = litColours[rng.Range(0, litColours.Length)];
            lit[i] = Paint.WithAlpha(Paint.Shade(col, rng.Range(0.7f, 1f)), rng.Chance(0.2f) ? 0.5f : 1f);
        }
        var c = new TexCanvas(W, H);
        c.Fill((u, v) =>
        {
            // The grid is shifted half a storey so the wrap line runs through a row of windows, not along a slab's edge.
            float x = u * W, y = v * H + Cell * 0.5f;
            int cx = (int)(x / Cell), cy = (int)(y / Cell) % rows;
            float lx = x - MathF.Floor(x / Cell) * Cell, ly = y - MathF.Floor(y / Cell) * Cell;
            if (ly < 4f) return Paint.Shade(slab, 0.9f + 0.1f * ly / 4f);
            bool inWindow = lx > 5f && lx < Cell - 5f && ly > 8f && ly < Cell - 3f;
            if (!inWindow) return Paint.Shade(frame, 1f + 0.08f * TileNoise.Fbm(u, v, 8, 16, 2, 211));
            var on = lit[cy * cols + cx];
            float wy = (ly - 8f) / (Cell - 11f);
            if (on.W == 0f) return Vector4.Lerp(darkGlass, skyGlass, wy * 0.8f + 0.2f * Paint.Tri(lx / 7f));
            // Half-lit windows have a blind drawn over their upper part.
            if (on.W < 1f && wy > 0.45f) return Paint.Shade(Paint.WithAlpha(on, 1f), 0.35f);
            return Paint.WithAlpha(Paint.Shade(on, 0.85f + 0.15f * (1f - wy)), 1f);
        });
        // Lit windows bleed a little light onto the frame around them.
        var bright = new TexCanvas(W, H);
        for (int i = 0; i < c.Pixels.Length; i++)
        {
            var p = c.Pixels[i];
            float lum = (p.X + p.Y + p.Z) / 3f;
            bright.Pixels[i] = lum > 0.5f ? p : Vector4.Zero;
        }
        c.ScreenFrom(bright.Blurred(3), 0.45f);
        return c.ToTexture("building");
    }

    /// <summary>Gem facets: a tileable grid of flat triangles in icy blues and white, with bright edges and a few sparkles.</summary>
    public static Texture2D Diamond()
    {
        const int S = 128, Cells = 4;
        var deep = Paint.Rgb(0x1368D8);
        var mid = Paint.Rgb(0x43C3FF);
        var light = Paint.Rgb(0xD8F8FF);
        var c = new TexCanvas(S, S);
        c.Fill((u, v) =>
        {
            float fx = u * Cells, fy = v * Cells;
            int ix = (int)fx, iy = (int)fy;
            float lx = fx - ix, ly = fy - iy;
            int half = lx > ly ? 1 : 0;
            float k = TileNoise.Hash01(ix * 2 + half, iy, 221);
            var col = k < 0.5f ? Vector4.Lerp(deep, mid, k * 2f) : Vector4.Lerp(mid, light, (k - 0.5f) * 2f);
            float edgeDist = MathF.Min(MathF.Min(MathF.Min(lx, 1f - lx), MathF.Min(ly, 1f - ly)), MathF.Abs(lx - ly) * 0.7071f) * S / Cells;
            return Paint.Mix(col, Vector4.One, 1f - Paint.Smooth(0.5f, 2f, edgeDist));
        });
        var rng = new RandomStream(0xD1A);
        for (int i = 0; i < 4; i++)
        {
            float x = rng.Range(0, Cells) * S / Cells, y = rng.Range(0, Cells) * S / Cells;
            c.Glow(x, y, 3f, Vector4.One, 0.9f);
            c.GlowLine(x - 10, y, x + 10, y, 0.8f, Vector4.One, 0.7f);
            c.GlowLine(x, y - 10, x, y + 10, 0.8f, Vector4.One, 0.7f);
        }
        return c.ToTexture("diamond");
    }
}
