using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>Textures handed to raylib as images (top row first, 8-bit RGBA) and images made into files; no window is needed.</summary>
static unsafe class RaylibImages
{
    /// <summary>The texture's pixels with the top row first, as raylib and image files keep them (textures keep row 0 at the bottom).</summary>
    public static Color32[] TopRowFirst(Texture2D t)
    {
        var flipped = new Color32[t.Pixels.Length];
        for (int y = 0; y < t.Height; y++)
            Array.Copy(t.Pixels, y * t.Width, flipped, (t.Height - 1 - y) * t.Width, t.Width);
        return flipped;
    }

    /// <summary>An image over pixels the caller keeps pinned while raylib reads them.</summary>
    public static Rl.Image Over(Color32* pixels, int width, int height) => new()
    {
        Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>The texture as the bytes of a PNG file.</summary>
    public static byte[] Png(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var pixels = TopRowFirst(texture);
        fixed (Color32* p = pixels)
            return Encode(Over(p, texture.Width, texture.Height), ".png")
                ?? throw new InvalidOperationException($"{texture.Name}: raylib could not make a PNG of it");
    }

    /// <summary>The image in the file format the extension (with its dot) names; null when raylib cannot make that format.</summary>
    public static byte[]? Encode(Rl.Image image, string extension)
    {
        var type = System.Text.Encoding.ASCII.GetBytes(extension.ToLowerInvariant() + "\0");
        int size = 0;
        byte* data;
        fixed (byte* t = type) data = (byte*)Rl.Raylib.ExportImageToMemory(image, (sbyte*)t, &size);
        if (data == null) return null;
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Rl.Raylib.MemFree(data); }
    }
}
