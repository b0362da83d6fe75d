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
    readonly Glyphs[] regularLoaded = new Glyphs[Sizes.Length], boldLoaded = new Glyphs[Sizes.Length];
    static int[]? codepoints, asciiCodepoints;
    bool warned;

    /// <summary>What a size's atlas holds: nothing yet, the printable ASCII letters, or the whole set.</summary>
    enum Glyphs : byte { None, Ascii, Whole }

    /// <summary>True when text is drawn with a TTF face rather than raylib's bitmap font.</summary>
    public bool HasTrueType => regularPath != null;
    public bool HasBold => boldPath != null;

    /// <summary>Extra space between letters: none for a TTF face, a tenth of the size for raylib's own font.</summary>
    public float Spacing(float size) => HasTrueType ? 0f : size / 10f;

    /// <summary>
    /// The face whose rasterised size is the smallest at or above <paramref name="size"/>, holding every letter of
    /// <paramref name="text"/>. A size is first loaded with the printable ASCII letters only, which most of the screens'
    /// texts need (its atlas is then a half or a quarter of the whole set's); the first text with a letter beyond them
    /// loads the whole set in its place. The letters are rasterised the same either way.
    /// </summary>
    public Rl.Font Get(float size, bool wantBold, ReadOnlySpan<char> text)
    {
        string? path = wantBold && boldPath != null ? boldPath : regularPath;
        if (path == null)
        {
            if (!warned) { warned = true; Log.Warning("no DejaVu Sans or Inter font found; text uses raylib's own font"); }
            return Rl.Raylib.GetFontDefault();
        }
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < size) i++;
        bool isBold = path == boldPath && wantBold;
        var fonts = isBold ? bold : regular;
        var loaded = isBold ? boldLoaded : regularLoaded;
        var need = loaded[i] == Glyphs.Whole || !AsciiOnly(text) ? Glyphs.Whole : Glyphs.Ascii;
        if (loaded[i] != need)
        {
            if (loaded[i] != Glyphs.None) Unload(fonts[i]);
            loaded[i] = need;
            fonts[i] = Load(path, Sizes[i], need == Glyphs.Whole ? Codepoints() : AsciiCodepoints());
        }
        return fonts[i];
    }

    /// <summary>True when every letter of the text is printable ASCII (a line break or a tab draws no glyph).</summary>
    internal static bool AsciiOnly(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (c > '~') return false;
        return true;
    }

    static Rl.Font Load(string path, int size, int[] cps)
    {
        Rl.Font font;
        fixed (int* cp = cps)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) font = Rl.Raylib.LoadFontEx((sbyte*)p, size, cp, cps.Length);
        }
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning($"font {path} could not be loaded; using raylib's own font");
            return Rl.Raylib.GetFontDefault();
        }
        DropGlyphImages(font);
        font.Texture = OneChannel(font.Texture);
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
        return font;
    }

    static void Unload(Rl.Font font)
    {
        if (font.Texture.Id != Rl.Raylib.GetFontDefault().Texture.Id) Rl.Raylib.UnloadFont(font);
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

    static int[] AsciiCodepoints()
    {
        if (asciiCodepoints != null) return asciiCodepoints;
        var list = new int[127 - 32];
        for (int c = 32; c <= 126; c++) list[c - 32] = c;
        return asciiCodepoints = list;
    }

    static string? FirstExisting(string[] paths)
    {
        foreach (var p in paths) if (File.Exists(p)) return p;
        return null;
    }

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (regularLoaded[i] != Glyphs.None) Unload(regular[i]);
            if (boldLoaded[i] != Glyphs.None) Unload(bold[i]);
            regularLoaded[i] = boldLoaded[i] = Glyphs.None;
        }
    }
}
