using Rollway.Engine;
using Rollway.Testing;
using Rollway.World.Textures;

namespace Rollway.Tests.Textures;

/// <summary>Writes the game's textures as PNG files for looking at: one labelled grid, and one file per texture.</summary>
public static class TextureContactSheet
{
    const int Cell = 256, Label = 18, Columns = 6, LabelScale = 2;

    /// <summary>
    /// Writes every texture of <see cref="GameTextures.SheetPaths"/> into one grid at sheetPath, each cell over a grey
    /// checkerboard so that transparency shows, labelled with its path; and, when eachFolder is given, one PNG per texture.
    /// </summary>
    public static void Write(string sheetPath, string? eachFolder = null)
    {
        var paths = GameTextures.SheetPaths();
        var textures = new Texture2D[paths.Count];
        Parallel.For(0, paths.Count, i => textures[i] = GameTextures.MakerFor(paths[i]).Wired()());
        int rows = (paths.Count + Columns - 1) / Columns;
        var sheet = new Texture2D(Columns * Cell, rows * (Cell + Label), "sheet");
        Array.Fill(sheet.Pixels, new Color32(24, 24, 28));
        for (int i = 0; i < textures.Length; i++)
        {
            int cx = i % Columns * Cell, top = sheet.Height - i / Columns * (Cell + Label);
            DrawCell(sheet, textures[i], cx, top - Label - Cell);
            DrawLabel(sheet, paths[i].Replace(GameTextures.Prefix, ""), cx + 4, top - 2);
            if (eachFolder != null)
                PngFile.Write(textures[i], Path.Combine(eachFolder, paths[i].Replace(GameTextures.Prefix, "").Replace('/', '_') + ".png"));
        }
        PngFile.Write(sheet, sheetPath);
    }

    /// <summary>Scales the texture to fit the cell (keeping its shape) and lays it over a checkerboard.</summary>
    static void DrawCell(Texture2D sheet, Texture2D t, int left, int bottom)
    {
        float scale = MathF.Min((float)Cell / t.Width, (float)Cell / t.Height);
        int w = (int)(t.Width * scale), h = (int)(t.Height * scale);
        // Short pictures sit at the top of their cell, under the label.
        int top = bottom + Cell - h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int check = ((x >> 4) + (y >> 4)) % 2 == 0 ? 96 : 140;
                var p = t.GetPixel(Math.Min((int)(x / scale), t.Width - 1), Math.Min((int)(y / scale), t.Height - 1));
                int a = p.A;
                byte Blend(byte c) => (byte)((c * a + check * (255 - a)) / 255);
                sheet.SetPixel(left + x, top + y, new Color32(Blend(p.R), Blend(p.G), Blend(p.B)));
            }
    }

    static void DrawLabel(Texture2D sheet, string text, int left, int top)
    {
        for (int i = 0; i < text.Length; i++)
            for (int row = 0; row < PixelFont.GlyphHeight * LabelScale; row++)
                for (int col = 0; col < PixelFont.GlyphWidth * LabelScale; col++)
                {
                    if (!PixelFont.IsSet(text[i], col / LabelScale, row / LabelScale)) continue;
                    int x = left + i * (PixelFont.GlyphWidth + 1) * LabelScale + col, y = top - row;
                    if (x < sheet.Width && y >= 0) sheet.SetPixel(x, y, new Color32(235, 235, 235));
                }
    }
}
