using System.Numerics;
using System.Text;
using Rl = Raylib_cs;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>Conversions at the edge between the engine's types and raylib's.</summary>
internal static class RaylibConvert
{
    public static Rl.Color ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>raylib keeps matrices as the transpose of System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Rl.Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}

/// <summary>A reusable, zero-terminated UTF-8 copy of a string for raylib's text calls, so that drawing text allocates nothing.</summary>
internal sealed class Utf8Scratch
{
    byte[] buffer = new byte[256];

    /// <summary>Encodes <paramref name="text"/> (with a terminating zero) and returns the buffer; valid until the next call.</summary>
    public byte[] Encode(string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < max)
        {
            int need = Encoding.UTF8.GetByteCount(text) + 1;
            if (buffer.Length < need) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, 0, text.Length, buffer, 0);
        buffer[n] = 0;
        return buffer;
    }
}
