using System.Runtime.InteropServices;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>
/// Sets a texture's channel swizzle, which raylib does not offer: a one-channel texture can then be sampled as white
/// with its one channel as alpha. Found in the machine's GL library; <see cref="Available"/> is false without it.
/// </summary>
internal static unsafe class GlSwizzle
{
    const uint Texture2D = 0x0DE1;
    const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45, One = 1, Red = 0x1903;

    static readonly delegate* unmanaged<uint, uint, void> bindTexture;
    static readonly delegate* unmanaged<uint, int, int, void> texParameteri;

    static GlSwizzle()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var param)) return;
        bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        texParameteri = (delegate* unmanaged<uint, int, int, void>)param;
    }

    public static bool Available => bindTexture != null && texParameteri != null;

    /// <summary>Samples the texture's red channel as alpha under white (r, g, b = 1); call with the GL context current.</summary>
    public static void RedAsAlpha(uint texture)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, SwizzleR, One);
        texParameteri(Texture2D, SwizzleG, One);
        texParameteri(Texture2D, SwizzleB, One);
        texParameteri(Texture2D, SwizzleA, Red);
        bindTexture(Texture2D, 0);
    }
}
