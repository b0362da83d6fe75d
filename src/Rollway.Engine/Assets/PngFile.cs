namespace Rollway.Engine;

/// <summary>Textures as PNG files (8-bit RGBA, top row first, as image viewers expect), made by raylib's image export: no window is needed.</summary>
public static class PngFile
{
    /// <summary>The texture as the bytes of a PNG file.</summary>
    public static byte[] Encode(Texture2D texture) => Backends.Raylib.RaylibImages.Png(texture);

    /// <summary>Writes the texture to a PNG file, making its folder if needed.</summary>
    public static void Write(Texture2D texture, string path)
    {
        byte[] png = Encode(texture);
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, png);
    }
}
