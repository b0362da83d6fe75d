using Rollway.Engine;
using Rollway.Replay;

namespace Rollway.Tests.Replay;

/// <summary>Any bytes given to the reader give a replay or one clear line: random files, every cut of a good one, flipped bits.</summary>
public class ReplayFuzzTests
{
    /// <summary>What reading one small file may allocate at most: a few times its frames unpacked, far below a claimed count's worth.</summary>
    const long AllocationCap = 16 << 20;

    static readonly byte[] Good = ReplayFormat.ToBytes(ReplayFormatTests.Sample(frames: 400));

    static void ReadsOrRefuses(byte[] bytes, string what)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { ReplayFormat.Read(bytes); }
        catch (ReplayFormatException e)
        {
            Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
            Assert.DoesNotContain('\n', e.Message);
        }
        catch (Exception e)
        {
            Assert.Fail($"{what}: {e.GetType().Name}: {e.Message}");
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used < AllocationCap, $"{what}: allocated {used} bytes");
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_refused_clearly()
    {
        for (int n = 0; n < Good.Length; n++)
        {
            var cut = Good.AsSpan(0, n).ToArray();
            Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(cut));
            ReadsOrRefuses(cut, $"cut at {n}");
        }
    }

    [Fact]
    public void Flipped_bits_give_a_replay_or_a_clear_error()
    {
        var rng = new RandomStream(11);
        for (int round = 0; round < 3000; round++)
        {
            var bytes = (byte[])Good.Clone();
            int flips = 1 + rng.Range(0, 4);
            for (int f = 0; f < flips; f++)
            {
                // Half the flips land in the header, where the counts are.
                int at = rng.Chance(0.5f) ? rng.Range(0, Math.Min(120, bytes.Length)) : rng.Range(0, bytes.Length);
                bytes[at] ^= (byte)(1 << rng.Range(0, 8));
            }
            ReadsOrRefuses(bytes, $"round {round}");
        }
    }

    [Fact]
    public void Random_bytes_after_a_good_start_give_a_clear_error()
    {
        var rng = new RandomStream(12);
        for (int round = 0; round < 3000; round++)
        {
            int keep = rng.Range(0, 80);
            var bytes = new byte[keep + rng.Range(0, 600)];
            Good.AsSpan(0, keep).CopyTo(bytes);
            for (int i = keep; i < bytes.Length; i++) bytes[i] = (byte)rng.Range(0, 256);
            ReadsOrRefuses(bytes, $"round {round}, {keep} good bytes");
        }
    }

    [Fact]
    public void Random_payloads_behind_a_good_header_give_a_clear_error()
    {
        // Packed with the real packer, so the reader gets past unpacking and meets nonsense columns.
        var rng = new RandomStream(13);
        for (int round = 0; round < 1500; round++)
        {
            var junk = new byte[rng.Range(20, 400)];
            for (int i = 0; i < junk.Length; i++) junk[i] = (byte)(rng.Chance(0.5f) ? rng.Range(0, 4) : rng.Range(0, 256));
            ReadsOrRefuses(ReplacePayload(Good, junk), $"round {round}");
        }
    }

    /// <summary>The good file's header with another payload packed in place of its frames.</summary>
    static byte[] ReplacePayload(byte[] file, byte[] payload)
    {
        var packed = new MemoryStream();
        using (var b = new System.IO.Compression.BrotliStream(packed, System.IO.Compression.CompressionLevel.Fastest, true)) b.Write(payload);
        var head = ReplayFormatTests.Header(file);
        var to = new List<byte>(head);
        ReplayFormatTests.Varint(to, (ulong)payload.Length);
        ReplayFormatTests.Varint(to, (ulong)packed.Length);
        to.AddRange(packed.ToArray());
        return to.ToArray();
    }
}
