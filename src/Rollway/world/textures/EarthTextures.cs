using System.Numerics;
using Rollway.Engine;

namespace Rollway.World.Textures;

/// <summary>Tunnel layers of ground and stone: cracked rocks and coloured sand strata.</summary>
public static class EarthTextures
{
    const int Size = 256;

    /// <summary>Grey-brown stones split by dark cracks, each stone domed and lit from the upper left, with fine hairline cracks.</summary>
    public static Texture2D Rocks()
    {
        var greyStone = Paint.Rgb(0x86807A);
        var brownStone = Paint.Rgb(0x94785B);
        var darkStone = Paint.Rgb(0x4E4842);
        var crackColour = Paint.Rgb(0x1C1713);
        static float Height(float u, float v, out CellSample cell)
        {
            float wu = u + 0.025f * TileNoise.Fbm(u, v, 4, 4, 3, 81), wv = v + 0.025f * TileNoise.Fbm(u, v, 4, 4, 3, 82);
            cell = TileNoise.Cells(wu, wv, 5, 5, 83, 1f);
            var fine = TileNoise.Cells(wu, wv, 13, 13, 84, 1f);
            float dome = Paint.Smooth(0f, 0.3f, cell.Edge) * (1f - 0.3f * cell.F1);
            // Hairline cracks only where a patch of noise allows, so they wander instead of tiling the stone.
            float hairMask = Paint.Smooth(0.05f, 0.3f, TileNoise.Noise(u, v, 6, 6, 87));
            float hair = (1f - Paint.Smooth(0f, 0.05f, fine.Edge)) * hairMask * -0.12f;
            return dome + hair + 0.2f * TileNoise.Fbm(u, v, 12, 12, 4, 85);
        }
        // The relief is read at each pixel and its neighbours: work it out once for every pixel first.
        var height = new float[Size * Size];
        var cells = new CellSample[Size * Size];
        Parallel.For(0, Size, y =>
        {
            for (int x = 0; x < Size; x++)
                height[y * Size + x] = Height((x + 0.5f) / Size, (y + 0.5f) / Size, out cells[y * Size + x]);
        });
        float At(int x, int y) => height[TileNoise.Wrap(y, Size) * Size + TileNoise.Wrap(x, Size)];
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            int x = (int)(u * Size), y = (int)(v * Size);
            var cell = cells[y * Size + x];
            // Light from the upper left: slopes facing it are brighter.
            float slopeX = (At(x + 1, y) - At(x - 1, y)) * 0.75f, slopeY = (At(x, y + 1) - At(x, y - 1)) * 0.75f;
            float light = Math.Clamp(0.85f - (slopeX - slopeY) * 2.2f, 0.35f, 1.35f);
            float pick = cell.Id01;
            var stone = Vector4.Lerp(greyStone, brownStone, pick);
            stone = Vector4.Lerp(stone, darkStone, ((cell.Id >> 4) & 0xFF) / 255f * 0.5f);
            stone = Paint.Shade(stone, 0.85f + 0.3f * TileNoise.Fbm(u, v, 8, 8, 3, 86));
            float crack = 1f - Paint.Smooth(0.01f, 0.05f, cell.Edge);
            return Paint.Mix(Paint.Shade(stone, light), crackColour, crack);
        });
        return c.ToTexture("rocks");
    }

    // One repeat of the strata from bottom to top: each band's share of the repeat and its colour.
    static readonly (float Share, uint Colour)[] Strata =
    [
        (0.10f, 0xF0D7A4), (0.07f, 0xD9994C), (0.13f, 0xB4553A), (0.05f, 0xE9B98A), (0.09f, 0xD9857A),
        (0.12f, 0x8C5235), (0.06f, 0xF3E2BE), (0.11f, 0xE07A38), (0.08f, 0xA8462B), (0.19f, 0xE8C27E),
    ];

    /// <summary>Warm layered strata (cream, ochre, terracotta, rose, brown) bent into dunes, with fine sandy grain.</summary>
    public static Texture2D ColoredSand()
    {
        var bounds = new float[Strata.Length + 1];
        var colours = new Vector4[Strata.Length];
        for (int i = 0; i < Strata.Length; i++)
        {
            bounds[i + 1] = bounds[i] + Strata[i].Share;
            colours[i] = Paint.Rgb(Strata[i].Colour);
        }
        var c = new TexCanvas(Size, Size);
        c.Fill((u, v) =>
        {
            float dune = 0.07f * MathF.Sin(MathF.Tau * (u + 0.25f * TileNoise.Fbm(u, v, 2, 2, 2, 91)))
                       + 0.04f * MathF.Sin(MathF.Tau * (3f * u + v));
            float t = Paint.Frac(v * 2f + dune + 0.05f * TileNoise.Fbm(u, v, 4, 3, 3, 92));
            float total = bounds[^1];
            t *= total;
            int band = 0;
            while (band < Strata.Length - 1 && t >= bounds[band + 1]) band++;
            // Blend softly into the next band over about a pixel and a half of the picture.
            float toTop = (bounds[band + 1] - t) / total * Size * 0.5f;
            var col = colours[band];
            if (toTop < 1.5f) col = Vector4.Lerp(colours[(band + 1) % colours.Length], col, 0.5f + toTop / 3f);
            float toBottom = (t - bounds[band]) / total * Size * 0.5f;
            if (toBottom < 1.5f) col = Vector4.Lerp(colours[(band + colours.Length - 1) % colours.Length], col, 0.5f + toBottom / 3f);
            float grain = TileNoise.Fbm(u, v, 48, 48, 2, 93) * 0.12f + TileNoise.Fbm(u, v, 8, 16, 2, 94) * 0.1f;
            float ripple = 0.05f * MathF.Sin(MathF.Tau * (12f * u + 3f * TileNoise.Fbm(u, v, 3, 3, 2, 95)));
            return Paint.Shade(col, 1f + grain + ripple);
        });
        return c.ToTexture("coloredsand");
    }
}
