/*
 * Tests the PNG encoder by reading its output with a separate small decoder written here, so an
 * encoder mistake cannot be hidden by a matching mistake in shared code. Fixture paints a
 * repeatable texture, Decode unpacks the encoded bytes into top-down RGBA, and the round-trip test
 * compares the two pixel by pixel. A second test checks that writing to disk creates missing
 * folders and stores the same bytes that encoding returns.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Rollway.Engine;
using Rollway.Testing;

namespace Rollway.Engine.Tests.Assets;

public class PngFileTests
{
    /// <summary>A picture with smooth parts, sharp parts and every alpha, so that each row filter gets chosen somewhere.</summary>
    static Texture2D Fixture(int w, int h)
    {
        var t = new Texture2D(w, h);
        // The fixed seed gives the same picture on each call, so a failure can be repeated.
        var rng = new Random(5);
        // Rows 0, 3, 6 and so on are noise; the rows between are gradients whose byte casts wrap,
        // as at x = 63, where 567 becomes 55.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, y % 3 == 0
                    ? new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256))
                    : new Color32((byte)(x * 9), (byte)(y * 7), (byte)(x * y), (byte)(255 - x)));
        return t;
    }

    /// <summary>
    /// A single pixel has no left or upper neighbour, and the odd sizes catch swapped width and
    /// height.
    /// </summary>
    public static TheoryData<int, int> Pictures() => new() { { 1, 1 }, { 7, 5 }, { 64, 33 } };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Decodes_back_to_the_same_pixels(int w, int h)
    {
        var t = Fixture(w, h);
        var (width, height, pixels) = Decode(PngFile.Encode(t));
        Assert.Equal((w, h), (width, height));
        // PNG rows run top-down; texture rows bottom-up.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // In a picture 5 rows high, PNG row 0 is compared with texture row 4.
                var c = t.GetPixel(x, h - 1 - y);
                int i = (y * w + x) * 4;
                Assert.Equal((c.R, c.G, c.B, c.A), (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]));
            }
    }

    [Fact]
    public void Write_makes_the_folder_and_the_file()
    {
        // Two missing levels, so Write has to create the parent folder as well.
        string dir = Path.Combine(Path.GetTempPath(), "rollway-png-" + Guid.NewGuid().ToString("N"), "deeper");
        try
        {
            string path = Path.Combine(dir, "a.png");
            var t = Fixture(3, 2);
            PngFile.Write(t, path);
            Assert.Equal(PngFile.Encode(t), File.ReadAllBytes(path));
        }
        finally
        {
            // Removes the unique parent folder, and "deeper" inside it.
            var root = Path.GetDirectoryName(dir);
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    /// <summary>A small PNG reader for 8-bit RGBA: checks the signature, each chunk's CRC (computed bit by bit here) and undoes the row filters.</summary>
    static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (pos < png.Length)
        {
            // A chunk is a 4-byte big-endian body length, a 4-byte type, the body and a 4-byte
            // CRC, which is why the position moves on by 12 + len.
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, len);
            // The CRC covers the type and the body but not the length field.
            Assert.Equal(BitwiseCrc(png.AsSpan(pos + 4, len + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len)));
            types.Add(type);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth 8, colour type 6 (RGBA), then standard compression, standard filtering
                // and no interlacing; the loop below handles just this layout.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..13].ToArray());
            }
            // The image data may be split over several IDAT chunks, which form one zlib stream
            // once joined.
            if (type == "IDAT") idat.Write(body);
            pos += 12 + len;
        }
        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);

        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * 4;
        // Each row has one filter byte before its pixels: a 7 x 5 picture has a stride of 28 and
        // unpacks to 5 * 29 = 145 bytes.
        Assert.Equal(h * (stride + 1), data.Length);
        var rgba = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            byte filter = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the one above and c the one
                // above left, all already decoded; outside the picture they count as 0.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 is Paeth: it picks the neighbour nearest to a + b - c, and ties go to
                // a, then b. With a = 10, b = 20, c = 12, p is 18 and b wins.
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum is meant to wrap modulo 256: a stored 250 with a prediction of 10 gives
                // 4.
                rgba[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + predicted);
            }
        }
        return (w, h, rgba);
    }

    static uint BitwiseCrc(ReadOnlySpan<byte> bytes)
    {
        // The reflected CRC-32 that PNG prescribes: start with all ones, shift right a bit at a
        // time, invert at the end.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
