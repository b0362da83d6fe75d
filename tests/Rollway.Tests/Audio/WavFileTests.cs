/*
 * Tests the WAV writer and reader against each other and against the file format itself. Bytes and
 * Read run both through memory, so no file is touched. Round trips show that samples survive,
 * while checks at fixed byte offsets catch a mistake that writer and reader might share. Damaged
 * files are made by patching a good one.
 */
using System.Buffers.Binary;
using System.Text;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Audio;

public class WavFileTests
{
    static byte[] Bytes(AudioClip clip)
    {
        using var ms = new MemoryStream();
        WavWriter.Write(ms, clip);
        return ms.ToArray();
    }

    static AudioClip Read(byte[] bytes) => WavReader.Read(new MemoryStream(bytes), "x");

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Sixteen_bit_clip_round_trips_exactly(int channels, int rate)
    {
        var x = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f, 1e-5f, -0.999f };
        // Puts the inputs on the 16-bit grid first, since only such values can come back exactly.
        // For example, 1e-5 times 32767 is about 0.33, which rounds to 0.
        for (int i = 0; i < x.Length; i++) x[i] = Math.Max(-1f, (short)Math.Round(x[i] * 32767f) / 32767f);
        var clip = new AudioClip("x", x, rate, channels);
        var back = Read(Bytes(clip));
        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(x, back.Samples);
    }

    [Fact]
    public void Header_is_plain_PCM()
    {
        var b = Bytes(new AudioClip("x", new float[6], 44100, 2));
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the 8 bytes of its own tag and size field. Further on, offset
        // 20 holds the format tag (1 is PCM), 28 the bytes per second, 34 the bits per sample and
        // 40 the data size: 6 samples of 2 bytes make 12.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(44100 * 2 * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
    }

    [Fact]
    public void Out_of_range_samples_are_clamped_not_wrapped()
    {
        Assert.Equal(new[] { 1f, -1f }, Read(Bytes(new AudioClip("x", new[] { 1.7f, -3f }))).Samples);
    }

    [Fact]
    public void Reader_skips_other_chunks_including_odd_sized_ones()
    {
        var plain = Bytes(new AudioClip("x", new[] { 0.5f, -0.25f }));
        // A 3-byte LIST chunk (padded to 4) between the format and the data.
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // Byte 36 is where the data chunk begins: 12 bytes of RIFF header plus 24 of format chunk.
        // A reader that ignored the padding byte would look for the next chunk one byte early.
        var withList = plain[..36].Concat(extra).Concat(plain[36..]).ToArray();
        Assert.Equal(Read(plain).Samples, Read(withList).Samples);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // Each patched case is a clone with one field changed, so a refusal can be traced to that
        // field. The good file has 4 bytes of data, so a claimed 1000 runs past its end, and
        // cutting at 36 removes the data chunk altogether.
        var good = Bytes(new AudioClip("x", new[] { 0.5f, -0.25f }));
        var floatFormat = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(floatFormat.AsSpan(20), 3);
        var eightBit = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(eightBit.AsSpan(34), 8);
        var longData = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(longData.AsSpan(40), 1000);
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "not riff", Encoding.ASCII.GetBytes("OggS plus some more bytes here") },
            { "float samples", floatFormat },
            { "8-bit samples", eightBit },
            { "data chunk longer than the file", longData },
            { "no data chunk", good[..36] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Reader_refuses_what_it_cannot_read(string what, byte[] bytes)
    {
        // The label is there to tell the cases apart in the test report; the discard marks it as
        // used.
        _ = what;
        Assert.Throws<InvalidDataException>(() => Read(bytes));
    }
}
