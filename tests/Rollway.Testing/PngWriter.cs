/*
 * Builds a PNG in memory: the signature, then an IHDR, a single IDAT and an IEND chunk, each
 * framed by its length and CRC. Pixel rows are filtered one by one with the PNG filter that scores
 * lowest, then deflated into one zlib stream that becomes the IDAT data. The static tables are
 * only read once the type is initialised, and every working buffer belongs to one call.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Rollway.Engine;

namespace Rollway.Testing;

/// <summary>Writes textures as 8-bit RGBA PNG files (top row first, as image viewers expect).</summary>
public static class PngWriter
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes the texture to a PNG file, making its folder if needed.</summary>
    public static void Write(Texture2D texture, string path)
    {
        // The path is made full first because a bare file name has an empty directory part, which
        // CreateDirectory rejects. A root path gives null and skips the step.
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(texture));
    }

    /// <summary>The texture as the bytes of a PNG file.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var png = new MemoryStream();
        png.Write(Signature);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", CompressRows(texture));
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    static byte[] CompressRows(Texture2D texture)
    {
        int stride = texture.Width * 4;
        var raw = new byte[stride];
        // Starts as zeros, which is what PNG takes as the row above the first. It holds unfiltered
        // bytes, since a decoder predicts from restored rows.
        var previous = new byte[stride];
        var filtered = new byte[stride + 1];
        var best = new byte[stride + 1];
        var packed = new MemoryStream();
        // Must be disposed before packed is read: that writes the last deflate block and the
        // checksum. leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Texture rows run bottom-up; PNG rows top-down.
            for (int y = texture.Height - 1; y >= 0; y--)
            {
                int row = y * texture.Width;
                for (int x = 0; x < texture.Width; x++)
                {
                    var c = texture.Pixels[row + x];
                    raw[x * 4] = c.R; raw[x * 4 + 1] = c.G; raw[x * 4 + 2] = c.B; raw[x * 4 + 3] = c.A;
                }
                ChooseFilter(raw, previous, filtered, best);
                z.Write(best);
                (raw, previous) = (previous, raw);
            }
        }
        return packed.ToArray();
    }

    /// <summary>Picks the row filter with the smallest sum of signed residuals, the usual cheap guess at what compresses best.</summary>
    static void ChooseFilter(byte[] raw, byte[] prev, byte[] scratch, byte[] best)
    {
        // The strict comparison below keeps the lower filter type on a tie.
        long bestScore = long.MaxValue;
        for (byte type = 0; type <= 4; type++)
        {
            scratch[0] = type;
            long score = 0;
            for (int i = 0; i < raw.Length; i++)
            {
                // Neighbours are four bytes back, the same channel of the pixel to the left; a is
                // left, b above, c above left.
                int a = i >= 4 ? raw[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                int predicted = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // Wraps modulo 256, as the decoder's addition does: raw 10 predicted as 250 stores
                // 16, and 250 + 16 wraps back to 10.
                byte v = (byte)(raw[i] - predicted);
                scratch[i + 1] = v;
                // Residuals count by distance from zero either way, so 250 scores 6.
                score += v < 128 ? v : 256 - v;
            }
            if (score < bestScore)
            {
                bestScore = score;
                Buffer.BlockCopy(scratch, 0, best, 0, scratch.Length);
            }
        }
    }

    static int Paeth(int a, int b, int c)
    {
        // Ties must go to a, then b, then c, or decoders would restore other bytes. With a=50,
        // b=60, c=52, p is 58, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = new byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers the type and data but not the length. Crc32 does not invert its result,
        // so the two calls chain.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>Runs the PNG/zip CRC-32 over bytes; start from 0xFFFFFFFF and invert the result at the end.</summary>
    internal static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first, with the CRC-32 polynomial in reflected form to
            // match the right shift in Crc32.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
