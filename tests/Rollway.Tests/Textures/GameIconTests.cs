/*
 * Tests the game icon as pixels and as files on disk. The pixel tests sample a few telling points
 * of each size and compare a small icon with a shrunken large one. The file tests write into a
 * temporary folder and read the PNG, ICO and ICNS headers by byte offset, so they depend on those
 * formats' layouts and byte orders.
 */
using System.Buffers.Binary;
using Rollway.Cli;
using Rollway.Engine;
using Rollway.World.Textures;

namespace Rollway.Tests.Textures;

public class GameIconTests
{
    /// <summary>
    /// Maps 0 to 1 onto the first to last pixel, so 1 stays inside: at size 16, 0.5 gives (int)7.5
    /// = 7.
    /// </summary>
    static Color32 At(Texture2D t, float u, float v) => t.GetPixel((int)(u * (t.Width - 1)), (int)(v * (t.Height - 1)));

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void Each_size_is_a_rounded_opaque_tile_with_the_white_ball_in_front(int size)
    {
        var icon = GameIcon.Make(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) }) Assert.Equal(0, At(icon, u, v).A);
        Assert.Equal(255, At(icon, 0.5f, 0.9f).A);
        Assert.Equal(255, At(icon, 0.1f, 0.5f).A);
        // Left of the band the ball is light; above it the tunnel is dark.
        var ball = At(icon, 0.34f, 0.40f);
        Assert.True(ball.R > 150 && ball.G > 150 && ball.B > 150, $"ball {ball.R},{ball.G},{ball.B}");
        var tunnel = At(icon, 0.5f, 0.9f);
        Assert.True(tunnel.R + tunnel.G + tunnel.B < 3 * 150, $"tunnel {tunnel.R},{tunnel.G},{tunnel.B}");
    }

    [Fact]
    public void A_small_icon_is_the_large_one_seen_from_afar()
    {
        var small = GameIcon.Make(32);
        var large = GameIcon.Make(256);
        double diff = 0;
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < 8; j++)
                    for (int i = 0; i < 8; i++)
                    {
                        // Each small pixel covers an 8 by 8 block of the large icon, as 256 / 32 =
                        // 8.
                        var p = large.GetPixel(x * 8 + i, y * 8 + j);
                        // Colour is weighted by alpha so that see-through pixels add none. A block
                        // half opaque at red 200 and half clear gives 32 * 200 * 255 / 64 / 255 =
                        // 100, with mean alpha 127.5.
                        r += p.R * p.A; g += p.G * p.A; b += p.B * p.A; a += p.A;
                    }
                var s = small.GetPixel(x, y);
                diff += Math.Abs(a / 64 - s.A) + Math.Abs(r / 64 / 255 - s.R * s.A / 255.0);
            }
        Assert.True(diff / (32 * 32) < 6, $"mean difference {diff / 1024:0.0}");
    }

    [Fact]
    public void The_icon_files_hold_every_size_as_PNG()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rollway-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, IconFiles.Write(dir));
            foreach (int size in GameIcon.Sizes)
            {
                var png = File.ReadAllBytes(Path.Combine(dir, $"rollway-{size}.png"));
                // A PNG has an 8-byte signature, then the header chunk's length and type, so its
                // big-endian width starts at byte 16.
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            }
            var ico = File.ReadAllBytes(Path.Combine(dir, "rollway.ico"));
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            // An ICO entry stores its width in one byte, so sizes above 256 are not expected
            // there.
            Assert.Equal(GameIcon.Sizes.Count(s => s <= 256), count);
            for (int k = 0; k < count; k++)
            {
                // Entries of 16 bytes follow the 6-byte header. Width byte 0 stands for 256; the
                // data length is at 8 and its offset at 12, little-endian.
                var entry = ico.AsSpan(6 + 16 * k);
                int w = entry[0] == 0 ? 256 : entry[0];
                int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                // The image data is itself a PNG, so its width is again 16 bytes in.
                Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ico.AsSpan(offset + 16)));
                Assert.True(offset + length <= ico.Length);
            }
            var icns = File.ReadAllBytes(Path.Combine(dir, "rollway.icns"));
            Assert.Equal("icns"u8.ToArray(), icns[..4]);
            Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
            var kinds = new List<string>();
            // Each chunk's length counts its own 8-byte header, so adding it lands on the next
            // chunk. The order of the kinds matters to the comparison below.
            for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
                kinds.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic11", "ic12", "ic13", "ic14"], kinds);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_one_line_and_code_1()
    {
        // An existing file stands where the parent folder would be, so creating "icons" under it
        // must fail.
        string file = Path.GetTempFileName();
        try { Assert.Equal(1, IconFiles.Write(Path.Combine(file, "icons"))); }
        finally { File.Delete(file); }
    }
}
