using System.Numerics;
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
