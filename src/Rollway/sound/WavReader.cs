/*
 * Turns the bytes of a WAVE file into an AudioClip of float samples. Both Read overloads load the
 * whole input into memory and hand it to Parse, which walks the chunks in file order. The format
 * chunk must come before the data chunk, whose samples end the walk; chunks with other ids are
 * skipped.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>Reads a 16-bit PCM RIFF/WAVE file into a clip; anything else is an <see cref="InvalidDataException"/>.</summary>
public static class WavReader
{
    /// <summary>Reads a file; the clip is named after the file without its extension.</summary>
    public static AudioClip Read(string path) => Parse(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static AudioClip Read(Stream stream, string name)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // GetBuffer avoids a second copy but can be longer than what was written, so the span is
        // cut to Length.
        return Parse(ms.GetBuffer().AsSpan(0, (int)ms.Length), name);
    }

    static AudioClip Parse(ReadOnlySpan<byte> b, string name)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        // Fewer than 8 bytes left cannot hold a chunk header, so a short tail ends the walk.
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            int body = pos + 8;
            // A stored size of 2 GiB or more reads as negative and is refused here too.
            if (size < 0 || body + size > b.Length) throw new InvalidDataException("chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                int format = BinaryPrimitives.ReadInt16LittleEndian(b[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(b[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(b[(body + 14)..]);
                if (format != 1 || bits != 16) throw new InvalidDataException($"only 16-bit PCM is read (format {format}, {bits} bits)");
                if (channels < 1 || rate <= 0) throw new InvalidDataException("bad channel count or sample rate");
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The channel count stays 0 until a format chunk has passed its checks, so it
                // doubles as the seen flag.
                if (channels == 0) throw new InvalidDataException("data before the format chunk");
                // Only whole frames are kept: 11 bytes of stereo give 5 samples, cut down to 4.
                int count = size / 2 / channels * channels;
                var samples = new float[count];
                var data = b.Slice(body, count * 2);
                if (BitConverter.IsLittleEndian)
                {
                    var shorts = MemoryMarshal.Cast<byte, short>(data);
                    for (int i = 0; i < count; i++) samples[i] = Pcm.FromInt16(shorts[i]);
                }
                else
                    for (int i = 0; i < count; i++) samples[i] = Pcm.FromInt16(BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]));
                return new AudioClip(name, samples, rate, channels);
            }
            // Chunks are padded to an even size.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
