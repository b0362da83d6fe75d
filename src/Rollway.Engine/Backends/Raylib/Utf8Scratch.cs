using System.Text;

namespace Rollway.Engine.Backends.Raylib;

/// <summary>A reusable, zero-terminated UTF-8 copy of a string for raylib's text calls, so that drawing text allocates nothing.</summary>
internal sealed class Utf8Scratch
{
    byte[] buffer = new byte[256];

    /// <summary>Encodes <paramref name="text"/> (with a terminating zero) and returns the buffer; valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < max)
        {
            int need = Encoding.UTF8.GetByteCount(text) + 1;
            if (buffer.Length < need) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer;
    }
}
