namespace Rollway.Engine;

public enum TextureWrap { Repeat, Clamp }
public enum TextureFilter { Point, Bilinear, Trilinear }

/// <summary>A 2D texture: RGBA pixels in memory, rows from the bottom up; the renderer uploads it when first drawn.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major pixels, row 0 at the bottom (v = 0).</summary>
    public Color32[] Pixels { get; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;

    /// <summary>Grows whenever the pixels change, so that the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned GPU copy; null until drawn.</summary>
    public object GpuHandle { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
