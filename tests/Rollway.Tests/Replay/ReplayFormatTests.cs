/*
 * Checks ReplayFormat from both sides: recordings must survive being written and read, and bad
 * input must raise ReplayFormatException with a telling message. Sample makes a repeatable
 * recording for the round trips and the file tests. The oversize tests also measure allocated
 * bytes, to show that the refusal comes before the large buffer would be made. Header, TryVarint
 * and Varint take a real file apart and put a forged one together.
 */
using Rollway.Engine;
using Rollway.Replay;

namespace Rollway.Tests.Replay;

public class ReplayFormatTests
{
    /// <summary>
    /// A recording shaped like a window's: a microsecond clock that jitters around 60 frames a second, a first frame of
    /// 1/60 s, a tilt that wanders every physics step, keys held and let go, a click, typing, a resize and a ghost.
    /// </summary>
    internal static Recording Sample(int frames = 600, int seed = 7)
    {
        // The seed drives the generator and is stored in the recording, so the same arguments give
        // the same recording.
        var rng = new RandomStream((ulong)seed);
        var layout = InputLayout.Current;
        var r = new Recording
        {
            BuildVersion = "1.2.3", Seed = seed, WindowWidth = 540, WindowHeight = 960,
            DailyDate = new DateOnly(2026, 12, 24), AdSettings = "{\"Enabled\":false}", PauseOnFocusLoss = false, DevKeys = true, FirstScene = "Playing",
        };
        r.Store.Add(StoredValue.Int("Diamond", 612));
        r.Store.Add(StoredValue.String("PlayerName", "Ann_ß"));
        r.Store.Add(StoredValue.Float("Volume", 0.25f));
        long micros = 0;
        var input = new byte[layout.Length];
        layout.SetScreen(input, 540, 960);
        layout.SetFlags(input, false, true);
        float tilt = 0;
        for (int i = 0; i < frames; i++)
        {
            // Steps lie around 15.2 to 18.2 ms. Counting whole microseconds in a long keeps the
            // clock from gathering rounding error. The first frame draws a step too but stays at
            // clock 0.
            long step = 16_667 + rng.Range(-1500, 1500);
            micros += i == 0 ? 0 : step;
            double real = micros / 1_000_000.0;
            double delta = i == 0 ? 1.0 / 60 : real - r.Frames[^1].Real;
            if (i % 97 == 5)
            {
                // Earlier frames hold the current array, so it is cloned before a change; editing
                // it in place would rewrite them as well. This happens at frames 5, 102, 199 and
                // so on.
                input = (byte[])input.Clone();
                layout.SetKey(input, (int)Key.Right, InputLayout.Edge.Down, i % 2 == 0);
                layout.SetMouse(input, new System.Numerics.Vector2(i, 2 * i));
            }
            // Reached only by samples of more than 300 frames, so the short ones have no resize or
            // command.
            if (i == 300)
            {
                input = (byte[])input.Clone();
                layout.SetScreen(input, 1280, 720);
                layout.SetCommand(input, ScreenCommand.Play);
            }
            // Every sixth frame has two physics steps: 600 frames give 700 tilts. The tilts
            // therefore cannot be matched to frames by index.
            for (int s = 0; s < 1 + (i % 6 == 0 ? 1 : 0); s++)
            {
                tilt = Math.Clamp(tilt + rng.Range(-0.05f, 0.05f), -1f, 1f);
                r.StepTilts.Add(tilt);
            }
            r.Frames.Add(new RecordedFrame
            {
                Delta = delta, Real = real, Input = input, Tilt = i % 50 < 25 ? 0 : tilt, Check = (byte)rng.Range(0, 256),
                Typed = i == 42 ? [(int)'A', 0x1F600] : null,
            });
            if (i % 6 == 0) r.Ghost.Add(new GhostSample(rng.Range(-300, 300), 50, i * 30));
        }
        r.Outcome = new RecordedOutcome(10, frames, 2, 1234, 3, 17, 0xfeedface12345678UL);
        return r;
    }

    [Fact]
    public void A_recording_comes_back_bit_for_bit()
    {
        var r = Sample();
        var back = ReplayFormat.Read(ReplayFormat.ToBytes(r));
        Assert.Equal((r.BuildVersion, r.Seed, r.WindowWidth, r.WindowHeight, r.DailyDate, r.AdSettings, r.PauseOnFocusLoss, r.DevKeys, r.FirstScene, r.Outcome),
            (back.BuildVersion, back.Seed, back.WindowWidth, back.WindowHeight, back.DailyDate, back.AdSettings, back.PauseOnFocusLoss, back.DevKeys, back.FirstScene, back.Outcome));
        Assert.Equal(r.Store, back.Store);
        Assert.Equal(r.Frames.Count, back.Frames.Count);
        for (int i = 0; i < r.Frames.Count; i++)
        {
            var (a, b) = (r.Frames[i], back.Frames[i]);
            Assert.Equal(BitConverter.DoubleToInt64Bits(a.Delta), BitConverter.DoubleToInt64Bits(b.Delta));
            Assert.Equal(BitConverter.DoubleToInt64Bits(a.Real), BitConverter.DoubleToInt64Bits(b.Real));
            // Compared by content, since the arrays read back are new ones.
            Assert.Equal(a.Input, b.Input);
            Assert.Equal(a.Typed, b.Typed);
            Assert.Equal(BitConverter.SingleToInt32Bits(a.Tilt), BitConverter.SingleToInt32Bits(b.Tilt));
            Assert.Equal(a.Check, b.Check);
        }
        Assert.Equal(r.StepTilts.Select(BitConverter.SingleToInt32Bits), back.StepTilts.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(r.Ghost, back.Ghost);
    }

    [Fact]
    public void Headless_frame_times_and_an_empty_recording_come_back()
    {
        var r = new Recording { BuildVersion = "", Outcome = new RecordedOutcome(0, 0, 0, 0, 0, 0, 0) };
        Assert.Empty(ReplayFormat.Read(ReplayFormat.ToBytes(r)).Frames);
        // The headless host's clock is frames × 1/60, which is no whole number of microseconds.
        var input = new byte[InputLayout.Current.Length];
        for (int i = 0; i < 100; i++)
            r.Frames.Add(new RecordedFrame { Delta = 1.0 / 60, Real = (i + 1) * (1.0 / 60), Input = input });
        // 1e300 seconds is far beyond what a 64-bit count of microseconds can hold, so this clock
        // must come back some other way.
        r.Frames.Add(new RecordedFrame { Delta = 0.5, Real = 1e300, Input = input });
        r.Outcome = new RecordedOutcome(0, 101, 0, 0, 0, 0, 0);
        var back = ReplayFormat.Read(ReplayFormat.ToBytes(r));
        Assert.Equal(r.Frames.Select(f => (f.Delta, f.Real)), back.Frames.Select(f => (f.Delta, f.Real)));
    }

    /// <summary>
    /// The cases are nothing at all, the right four letters with nothing after them, an unknown
    /// version, and the first letters of another kind of file.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "not a replay")]
    [InlineData(new byte[] { (byte)'R', (byte)'W', (byte)'R', (byte)'P' }, "the header end")]
    [InlineData(new byte[] { (byte)'R', (byte)'W', (byte)'R', (byte)'P', 9, 0 }, "format version 9")]
    [InlineData(new byte[] { (byte)'P', (byte)'K', 3, 4, 1, 0 }, "not a replay")]
    public void Bad_starts_are_named(byte[] bytes, string says)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(bytes));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_bomb_is_refused_before_it_is_unpacked()
    {
        // Frames said to unpack far beyond what their packed size could honestly hold.
        var bytes = ReplayFormat.ToBytes(Sample(frames: 50));
        // The real header, then 40 MB of zeros packed into a few kilobytes.
        var zeros = new byte[40 << 20];
        var packed = new MemoryStream();
        // Disposing the stream writes its last bytes, and the true argument leaves packed open to
        // be read afterwards.
        using (var b = new System.IO.Compression.BrotliStream(packed, System.IO.Compression.CompressionLevel.Optimal, true)) b.Write(zeros);
        Assert.True(packed.Length < 100_000);
        // Both sizes are stated truthfully, so the refusal has to come from how far the data would
        // unpack, not from a mismatch.
        var forged = new List<byte>(Header(bytes));
        Varint(forged, (ulong)zeros.Length);
        Varint(forged, (ulong)packed.Length);
        forged.AddRange(packed.ToArray());
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(forged.ToArray()));
        Assert.Contains("more than a replay does", e.Message);
        // Less than 1 MB allocated, where unpacking would need 40 MB. The forged array, made
        // inside the call, counts too and fits.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    [Fact]
    public void A_file_too_large_is_refused_before_it_is_read()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            string path = Path.Combine(dir, "big.replay");
            // SetLength gives the file its size, one byte over the limit, without any content
            // being written.
            using (var f = File.Create(path)) f.SetLength(ReplayFormat.MaxFileBytes + 1L);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.ReadFile(path));
            Assert.Contains("more than a replay may have", e.Message);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
            // A missing file must surface as the format's own exception, so callers have one type
            // to catch.
            Assert.Contains("cannot be read", Assert.Throws<ReplayFormatException>(() => ReplayFormat.ReadFile(Path.Combine(dir, "none"))).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Writing_a_file_replaces_the_old_one_whole()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            string path = Path.Combine(dir, "best.replay");
            ReplayFormat.WriteFile(Sample(frames: 30), path);
            ReplayFormat.WriteFile(Sample(frames: 60), path);
            Assert.Equal(60, ReplayFormat.ReadFile(path).Frames.Count);
            // Nothing else may remain in the folder, such as a temporary file from the write.
            Assert.Equal(["best.replay"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A file's header up to and including the frame count: all before the two sizes and the packed frames.</summary>
    internal static byte[] Header(byte[] file) => file.AsSpan(0, HeaderLength(file)).ToArray();

    /// <summary>
    /// Tries each position from 8 up and takes the first where two varints are followed by exactly
    /// as many bytes as the second one says. With sizes 300 and 120 the bytes are AC 02 78 and then
    /// 120 more. Starting at 02 would fit as well, so going upwards matters: it finds AC first.
    /// </summary>
    static int HeaderLength(byte[] file)
    {
        // The last two varints before the packed bytes are the sizes; find them by their stated packed length.
        for (int at = 8; at < file.Length; at++)
        {
            int p = at;
            if (!TryVarint(file, ref p, out ulong unpacked) || !TryVarint(file, ref p, out ulong packed)) continue;
            if ((ulong)(file.Length - p) == packed && unpacked > 0) return at;
        }
        throw new InvalidOperationException("no sizes found");
    }

    /// <summary>
    /// Reads seven bits a byte, lowest first, until a byte under 0x80. It gives false when the
    /// bytes run out or ten have passed without an end. The position moves even then, which is why
    /// the caller hands in a copy.
    /// </summary>
    static bool TryVarint(byte[] b, ref int at, out ulong v)
    {
        v = 0;
        for (int shift = 0; shift < 64 && at < b.Length; shift += 7)
        {
            byte x = b[at++];
            v |= (ulong)(x & 0x7F) << shift;
            if (x < 0x80) return true;
        }
        return false;
    }

    internal static void Varint(List<byte> to, ulong v)
    {
        // The cast keeps the low seven bits, with the top bit saying that more follow. The 40 MB
        // size, 41943040, becomes 80 80 80 14, and zero is a single 0 byte.
        while (v >= 0x80) { to.Add((byte)(v | 0x80)); v >>= 7; }
        to.Add((byte)v);
    }
}
