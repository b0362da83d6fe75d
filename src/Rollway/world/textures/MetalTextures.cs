using System.Numerics;
using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>Tunnel layers of built things: a space-station wall, rusted plates and the two stripe patterns.</summary>
public static class MetalTextures
{
    const int Size = 256;

    /// <summary>
    /// A space-station wall: beams and struts framing bevelled panels (plain with corner rivets, vented, hatched or braced),
    /// rivet rows along the beams and a thin cyan light in each beam.
    /// </summary>
    public static Texture2D MetalStructure()
    {
        var beam = Paint.Rgb(0x485363);
        var panel = Paint.Rgb(0x8C96A3);
        var groove = Paint.Rgb(0x2A2F38);
        var glow = Paint.Rgb(0x5CF2FF);
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            float x = u * Size, y = v * Size;
            float h = StationHeight(x, y, out int part, out float tone);
            float hx = StationHeight(x + 1f, y, out _, out _), hy = StationHeight(x, y + 1f, out _, out _);
            float light = Math.Clamp(1f + ((h - hx) - (hy - h)) * 1.6f, 0.35f, 1.6f);
            float brushed = 1f + 0.07f * TileNoise.Fbm(u, v, 2, 48, 2, 101) + 0.05f * TileNoise.Fbm(u, v, 8, 8, 3, 102);
            var col = part switch
            {
                0 => Paint.Shade(panel, tone),
                1 => beam,
                2 => groove,
                3 => Paint.Rgb(0xB8C2CC),
                _ => glow,
            };
            if (part == 4) return col;
            return Paint.Shade(col, light * brushed);
        });
        return c.ToTexture("metalstructure");
    }

    /// <summary>The wall's relief at a pixel position, and which part is there: 0 panel, 1 beam, 2 groove, 3 rivet, 4 light.</summary>
    static float StationHeight(float x, float y, out int part, out float tone)
    {
        tone = 1f;
        // Beams every 128 pixels across v and struts every 128 across u, centred on the wrap lines so they cross it whole.
        float beamDist = MathF.Abs(Paint.Frac(y / 128f + 0.5f) - 0.5f) * 128f;
        float strutDist = MathF.Abs(Paint.Frac(x / 128f + 0.5f) - 0.5f) * 128f;
        if (beamDist < 9f)
        {
            part = 1;
            if (beamDist < 1.3f && strutDist > 10f) { part = 4; return 1.3f; }
            float rx = MathF.Abs(Paint.Frac(x / 16f + 0.5f) - 0.5f) * 16f, ry = beamDist - 5.5f;
            float r = MathF.Sqrt(rx * rx + ry * ry);
            if (r < 2.1f) { part = 3; return 1.35f + MathF.Sqrt(2.1f * 2.1f - r * r) * 0.35f; }
            return 1f + 0.35f * MathF.Cos(beamDist / 9f * MathF.PI * 0.5f);
        }
        if (strutDist < 6f) { part = 1; return 0.9f + 0.3f * MathF.Cos(strutDist / 6f * MathF.PI * 0.5f); }

        // Panels on a 64-pixel grid (some split in two), grooves centred on the grid lines.
        int gx = (int)MathF.Floor(x / 64f), gy = (int)MathF.Floor(y / 64f);
        float lx = x - gx * 64f, ly = y - gy * 64f;
        uint h = TileNoise.Hash(gx & 3, gy & 3, 103);
        float x0 = 0f, w = 64f;
        if ((h & 3) == 0) { x0 = lx < 32f ? 0f : 32f; w = 32f; }
        float px = lx - x0 - 1.5f, py = ly - 1.5f, pw = w - 3f, ph = 61f;
        float edge = MathF.Min(MathF.Min(px, pw - px), MathF.Min(py, ph - py));
        if (edge < 0f) { part = 2; return 0.1f; }
        uint k = TileNoise.Hash((gx & 3) * 2 + (x0 > 0f ? 1 : 0), gy & 3, 104);
        tone = 0.82f + 0.25f * ((k >> 8) & 0xFF) / 255f;
        part = 0;
        float hgt = 0.5f + MathF.Min(edge, 2.5f) * 0.14f;
        switch (k % 5)
        {
            case 1: // vent slots
                if (px > 8f && px < pw - 8f && py > 12f && py < ph - 12f && Paint.Frac((py - 12f) / 5f) < 0.5f) { part = 2; return 0.3f; }
                break;
            case 2: // round hatch with a rim
            {
                float dx = px - pw * 0.5f, dy = py - ph * 0.5f, d = MathF.Sqrt(dx * dx + dy * dy);
                float rad = MathF.Min(pw, ph) * 0.3f;
                if (MathF.Abs(d - rad) < 1.3f) { part = 2; return 0.35f; }
                if (d < rad) hgt += 0.25f;
                break;
            }
            case 3: // diagonal braces
            {
                float d1 = MathF.Abs(px / pw - py / ph) * pw, d2 = MathF.Abs(px / pw - (1f - py / ph)) * pw;
                if (MathF.Min(d1, d2) < 2.2f && edge > 4f) hgt += 0.3f;
                break;
            }
            case 4: // a small indicator lamp
            {
                float dx = px - pw + 9f, dy = py - ph + 9f;
                if (dx * dx + dy * dy < 7f) { part = 4; return hgt; }
                break;
            }
        }
        float cx = MathF.Min(px, pw - px) - 5f, cy = MathF.Min(py, ph - py) - 5f;
        float rr = MathF.Sqrt(cx * cx + cy * cy);
        if (rr < 1.8f) { part = 3; return hgt + 0.3f + MathF.Sqrt(1.8f * 1.8f - rr * rr) * 0.3f; }
        return hgt;
    }

    static readonly Vector4[] RustRamp =
    [
        Paint.Rgb(0x3E2416), Paint.Rgb(0x6E3418), Paint.Rgb(0x9A4719), Paint.Rgb(0xC06A28), Paint.Rgb(0xD98C3E),
    ];

    /// <summary>Corroded steel plates: orange-brown rust patches and pits, rivet rows round each plate, and rust streaks running down from the rivets.</summary>
    public static Texture2D RustedMetal()
    {
        var steel = Paint.Rgb(0x5C5048);
        var seam = Paint.Rgb(0x1A120E);
        var stain = Paint.Rgb(0x5A2A12);
        const float Plate = 128f, Pitch = 16f, Inset = 7f, RivetR = 2.4f;
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            float x = u * Size, y = v * Size;
            // Square plates in rows staggered by half a plate; seams kept off the wrap lines.
            float row = MathF.Floor((y + 40f) / Plate);
            float ly = y + 40f - row * Plate;
            float lx = Paint.Frac((x + 24f + (((int)row & 1) == 0 ? 0f : Plate * 0.5f)) / Plate) * Plate;
            float seamDist = MathF.Min(MathF.Min(lx, Plate - lx), MathF.Min(ly, Plate - ly));
            float fromTop = Plate - ly;

            // Rivets every Pitch pixels along each edge, Inset pixels in.
            float along = MathF.Abs(Paint.Frac(lx / Pitch) - 0.5f) * Pitch - Pitch * 0.5f;
            float alongV = MathF.Abs(Paint.Frac(ly / Pitch) - 0.5f) * Pitch - Pitch * 0.5f;
            float rH = MathF.Sqrt(along * along + MathF.Pow(MathF.Min(ly, fromTop) - Inset, 2f));
            float rV = MathF.Sqrt(alongV * alongV + MathF.Pow(MathF.Min(lx, Plate - lx) - Inset, 2f));
            float rivet = MathF.Min(rH, rV);

            float rust = 0.58f + 0.8f * TileNoise.Fbm(u, v, 4, 4, 5, 111, 0.6f) + 0.3f * (1f - Paint.Smooth(0f, 16f, seamDist));
            // Each rivet of the top row weeps a streak straight down that fades as it goes.
            float below = fromTop - Inset;
            float weep = MathF.Exp(-along * along / 3f) * (below > 0f ? 1f - Paint.Smooth(10f, 70f + 40f * TileNoise.Noise(u, 0.5f, 16, 1, 116), below) : 0f);
            float streaks = MathF.Max(weep, Paint.Smooth(0.15f, 0.5f, TileNoise.Fbm(u, v, 32, 2, 3, 112)) * (1f - Paint.Smooth(5f, 90f, fromTop)));
            var metal = Paint.Shade(steel, 0.85f + 0.3f * TileNoise.Fbm(u, v, 2, 40, 2, 113));
            var rustColour = Paint.Ramp(RustRamp, Math.Clamp(rust - 0.3f + 0.3f * TileNoise.Fbm(u, v, 12, 12, 2, 114), 0f, 1f));
            var col = Paint.Mix(metal, rustColour, Paint.Smooth(0.45f, 0.65f, rust));
            col = Paint.Mix(col, stain, streaks * 0.7f);
            var pit = TileNoise.Cells(u, v, 20, 20, 115);
            if (pit.F1 < 0.2f && ((pit.Id >> 5) & 3) == 0) col = Paint.Shade(col, 0.55f + pit.F1 * 2f);

            if (rivet < RivetR + 0.8f)
            {
                // A domed head lit from the upper left, in a dark ring.
                float dome = Math.Clamp(RivetR - rivet, 0f, 1f);
                var head = Paint.Shade(Paint.Mix(metal, rustColour, 0.4f), 1.35f - rivet / RivetR * 0.6f);
                return Paint.Mix(Paint.Shade(col, 0.45f), head, dome);
            }
            if (seamDist < 1.5f) return seam;
            // A bevel: the top and left lips catch the light, the bottom and right fall in shade.
            if (seamDist < 3.5f) return Paint.Shade(col, fromTop < 3.5f || lx < 3.5f ? 1.25f : 0.7f);
            return col;
        });
        return c.ToTexture("rustedmetal");
    }

    static readonly Vector4[] StripeColours = [Paint.Rgb(0xFF2E88), Paint.Rgb(0x1B1E5C), Paint.Rgb(0x1FD6F2), Paint.Rgb(0x1B1E5C)];

    /// <summary>Bold diagonal bands in pink, navy and cyan, with crisp soft-edged borders.</summary>
    public static Texture2D Stripes()
    {
        const int Bands = 8;
        // Width of one band measured across it, in pixels, for a one-pixel soft edge.
        float bandPx = Size / (Bands * MathF.Sqrt(2f)) * 2f;
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            float t = (u + v) * Bands * 0.5f;
            int band = (int)MathF.Floor(t);
            float f = t - band;
            var here = StripeColours[TileNoise.Wrap(band, StripeColours.Length)];
            var next = StripeColours[TileNoise.Wrap(band + 1, StripeColours.Length)];
            var prev = StripeColours[TileNoise.Wrap(band - 1, StripeColours.Length)];
            float toNext = (1f - f) * bandPx, toPrev = f * bandPx;
            if (toNext < 0.5f) return Vector4.Lerp(next, here, 0.5f + toNext);
            if (toPrev < 0.5f) return Vector4.Lerp(prev, here, 0.5f + toPrev);
            return here;
        });
        return c.ToTexture("stripes");
    }

    /// <summary>White bars with pale cyan rims across v, fully transparent between them: a cutout layer.</summary>
    public static Texture2D StripesCutout()
    {
        // One repeat of 128 pixels: (start, width) of each bar; the pattern runs twice over the texture.
        (float Start, float Width)[] bars = [(10, 26), (48, 9), (66, 9), (92, 4)];
        var rim = Paint.Rgb(0x9FEFFF);
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            float y = Paint.Frac(v * 2f) * 128f;
            foreach (var (start, width) in bars)
            {
                float inside = MathF.Min(y - start, start + width - y);
                if (inside <= -0.5f) continue;
                float alpha = Math.Clamp(inside + 0.5f, 0f, 1f);
                var col = Paint.Mix(rim, Vector4.One, Paint.Smooth(0.5f, 3f, inside));
                return Paint.WithAlpha(col, alpha);
            }
            return Vector4.Zero;
        });
        return c.ToTexture("stripescutout");
    }
}
