using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// The UI's fonts: DejaVu Sans (or Inter) from the machine, regular and bold, rasterised at a few sizes on first use
/// with Latin-1 and common symbols; raylib's own font when neither is installed.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    // Steps of at most a third: text is drawn from the next size up, scaled down by no more than 1.33 (sharp with
    // bilinear sampling), and the screens' dozen sizes share six atlases a face.
    static readonly int[] Sizes = { 12, 16, 24, 32, 48, 64, 96, 128 };

    static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/opentype/inter/Inter-Regular.otf",
        "/usr/share/fonts/truetype/inter/Inter-Regular.ttf",
    };

    static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/opentype/inter/Inter-Bold.otf",
        "/usr/share/fonts/truetype/inter/Inter-Bold.ttf",
    };

    readonly string? regularPath = FirstExisting(RegularPaths), boldPath = FirstExisting(BoldPaths);
    readonly Rl.Font[] regular = new Rl.Font[Sizes.Length], bold = new Rl.Font[Sizes.Length];
    readonly bool[] regularLoaded = new bool[Sizes.Length], boldLoaded = new bool[Sizes.Length];
    static int[]? codepoints;
    bool warned;

    /// <summary>True when text is drawn with a TTF face rather than raylib's bitmap font.</summary>
    public bool HasTrueType => regularPath != null;
    public bool HasBold => boldPath != null;

    /// <summary>Extra space between letters: none for a TTF face, a tenth of the size for raylib's own font.</summary>
    public float Spacing(float size) => HasTrueType ? 0f : size / 10f;

    /// <summary>The face whose rasterised size is the smallest at or above <paramref name="size"/>.</summary>
    public Rl.Font Get(float size, bool wantBold)
    {
        string? path = wantBold && boldPath != null ? boldPath : regularPath;
        if (path == null)
        {
            if (!warned) { warned = true; Log.Warning("no DejaVu Sans or Inter font found; text uses raylib's own font"); }
            return Rl.Raylib.GetFontDefault();
        }
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < size) i++;
        var fonts = path == boldPath && wantBold ? bold : regular;
        var loaded = path == boldPath && wantBold ? boldLoaded : regularLoaded;
        if (!loaded[i])
        {
            loaded[i] = true;
            var cps = Codepoints();
            fixed (int* cp = cps)
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = bytes) fonts[i] = Rl.Raylib.LoadFontEx((sbyte*)p, Sizes[i], cp, cps.Length);
            }
            if (fonts[i].Texture.Id == 0 || fonts[i].GlyphCount == 0)
            {
                Log.Warning($"font {path} could not be loaded; using raylib's own font");
                fonts[i] = Rl.Raylib.GetFontDefault();
            }
            else
            {
                DropGlyphImages(fonts[i]);
                fonts[i].Texture = OneChannel(fonts[i].Texture);
                Rl.Raylib.SetTextureFilter(fonts[i].Texture, Rl.TextureFilter.Bilinear);
            }
        }
        return fonts[i];
    }

    /// <summary>
    /// The glyphs' own bitmaps stay in memory after the atlas is made, but drawing and measuring read only the atlas,
    /// the rectangles and the advances: let them go (unloading the font later frees nothing twice).
    /// </summary>
    static void DropGlyphImages(Rl.Font font)
    {
        for (int g = 0; g < font.GlyphCount; g++)
        {
            ref var image = ref font.Glyphs[g].Image;
            if (image.Data == null) continue;
            Rl.Raylib.UnloadImage(image);
            image.Data = null;
        }
    }

    /// <summary>
    /// raylib makes an atlas two bytes a pixel, white with the glyphs' coverage as alpha: keep only the coverage, one
    /// byte a pixel, sampled as the same white and alpha. The atlas as made stays when the GL library cannot swizzle.
    /// </summary>
    static Rl.Texture2D OneChannel(Rl.Texture2D atlas)
    {
        if (!GlSwizzle.Available || atlas.Format != Rl.PixelFormat.UncompressedGrayAlpha) return atlas;
        var image = Rl.Raylib.LoadImageFromTexture(atlas);
        if (image.Data == null) return atlas;
        int n = image.Width * image.Height;
        var coverage = (byte*)Rl.Raylib.MemAlloc((uint)n);
        var grayAlpha = (byte*)image.Data;
        for (int k = 0; k < n; k++) coverage[k] = grayAlpha[2 * k + 1];
        Rl.Raylib.UnloadImage(image);
        var one = new Rl.Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedGrayscale };
        var texture = Rl.Raylib.LoadTextureFromImage(one);
        Rl.Raylib.UnloadImage(one);
        if (texture.Id == 0) return atlas;
        GlSwizzle.RedAsAlpha(texture.Id);
        Rl.Raylib.UnloadTexture(atlas);
        return texture;
    }

    /// <summary>Latin-1 (printable) and the symbols a game's screens use: quotes, dashes, arrows, stars, hearts, ticks.</summary>
    static int[] Codepoints()
    {
        if (codepoints != null) return codepoints;
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x25A0, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF,
            0x2605, 0x2606, 0x2665, 0x266A, 0x2699, 0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2764,
        });
        return codepoints = list.ToArray();
    }

    static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths) if (File.Exists(p)) return p;
        return null;
    }

    public void Dispose()
    {
        var def = Rl.Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (regularLoaded[i] && regular[i].Texture.Id != def.Texture.Id) Rl.Raylib.UnloadFont(regular[i]);
            if (boldLoaded[i] && bold[i].Texture.Id != def.Texture.Id) Rl.Raylib.UnloadFont(bold[i]);
            regularLoaded[i] = boldLoaded[i] = false;
        }
    }
}
