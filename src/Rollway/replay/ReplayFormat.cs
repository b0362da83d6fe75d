using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Rollway.Replay;

/// <summary>
/// The replay file. A header in the clear (magic, format version, the build's version, the seed, the window, the
/// daily run's date, the launch's switches and ad settings, the kept run's outcome, the saved values, the input layout and the frame count),
/// then the frames as columns, each delta- and run-length-encoded, compressed with Brotli.
///
/// The reader takes any bytes: a file over <see cref="MaxFileBytes"/> is refused before it is read, every count is
/// checked against the bytes left before anything is made for it, and the frames may not unpack to more than
/// <see cref="MaxPayloadBytes"/> (nor to more than <see cref="MaxExpansion"/> times their packed size). Anything wrong
/// is a <see cref="ReplayFormatException"/> with one line saying what; no other exception leaves it.
/// </summary>
public static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "RWRP"u8;
    public const int Version = 1;

    public const int MaxFileBytes = 16 << 20;
    public const int MaxPayloadBytes = 64 << 20;
    public const int MaxExpansion = 64;
    public const int MaxFrames = 4_000_000;
    public const int MaxStoredValues = 512;
    public const int MaxTextBytes = 1024;
    public const int MaxTypedPerFrame = 64;

    // Frame-time tags: how a frame's real-time clock and time step are written.
    const byte RealMicros = 0, RealTimesDelta = 1, RealRaw = 2;
    const byte DeltaSame = 0, DeltaFromReal = 1, DeltaRaw = 2;

    // ---- writing -------------------------------------------------------------------------------

    /// <summary>
    /// The buffers a replay is written through: kept by a writer that writes one replay after another (the tape's
    /// new bests, each the whole session so far), they grow to the largest and are written through again, instead
    /// of a few arrays the size of the replay being made for each one. One writer at a time.
    /// </summary>
    public sealed class Buffers
    {
        internal readonly MemoryStream Head = new(), Payload = new(), Packed = new();
    }

    public static byte[] ToBytes(Recording r)
    {
        var b = new Buffers();
        Write(r, b);
        var bytes = new byte[b.Head.Length + b.Packed.Length];
        b.Head.GetBuffer().AsSpan(0, (int)b.Head.Length).CopyTo(bytes);
        b.Packed.GetBuffer().AsSpan(0, (int)b.Packed.Length).CopyTo(bytes.AsSpan((int)b.Head.Length));
        return bytes;
    }

    /// <summary>The replay into the buffers: the header with the sizes in <see cref="Buffers.Head"/>, the packed frames after it in <see cref="Buffers.Packed"/>.</summary>
    static void Write(Recording r, Buffers buffers)
    {
        var head = new Writer(buffers.Head);
        head.Raw(Magic);
        head.U16(Version);
        head.Text(r.BuildVersion);
        head.I32(r.Seed);
        head.VarU((uint)r.WindowWidth);
        head.VarU((uint)r.WindowHeight);
        head.VarU(r.DailyDate is DateOnly d ? (uint)d.DayNumber + 1 : 0);
        head.Byte((byte)((r.PauseOnFocusLoss ? 1 : 0) | (r.DevKeys ? 2 : 0)));
        head.Text(r.AdSettings);
        head.Text(r.FirstScene);
        var o = r.Outcome;
        head.VarU((uint)o.StartFrame);
        head.VarU((uint)o.EndFrame);
        head.VarU((uint)o.RunNumber);
        head.VarS(o.Distance);
        head.VarS(o.LevelsPassed);
        head.VarS(o.Diamonds);
        head.U64(o.StateHash);
        head.VarU((uint)r.Store.Count);
        foreach (var v in r.Store)
        {
            head.Text(v.Key);
            head.Byte((byte)v.Kind);
            if (v.Kind == StoredKind.String) head.Text(v.Text ?? "");
            else head.VarS(v.Number);
        }
        head.VarU((uint)r.Layout.Keys);
        head.VarU((uint)r.Layout.PadButtons);
        head.VarU((uint)r.Frames.Count);

        Payload(r, new Writer(buffers.Payload));
        var payload = buffers.Payload.GetBuffer().AsSpan(0, (int)buffers.Payload.Length);
        var packed = buffers.Packed;
        packed.SetLength(0);
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(payload);
        head.VarU((uint)payload.Length);
        head.VarU((uint)packed.Length);
    }

    /// <summary>
    /// Writes the file atomically: a temporary file beside it, then a rename over the old one; through
    /// <paramref name="buffers"/> when the caller keeps some for its next replay.
    /// </summary>
    public static void WriteFile(Recording r, string path, Buffers? buffers = null)
    {
        buffers ??= new Buffers();
        Write(r, buffers);
        string temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(buffers.Head.GetBuffer().AsSpan(0, (int)buffers.Head.Length));
            f.Write(buffers.Packed.GetBuffer().AsSpan(0, (int)buffers.Packed.Length));
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    static void Payload(Recording r, Writer w)
    {
        var frames = r.Frames;
        int len = r.Layout.Length;
        foreach (var f in frames)
            if (f.Input == null || f.Input.Length != len) throw new ArgumentException($"a frame's input is not the {len} bytes of its layout");
        // The checks, one byte a frame: also what bounds the frame count by the payload's size.
        foreach (var f in frames) w.Byte(f.Check);

        // Frame times: a tag a frame, then what the tag needs.
        long lastMicros = 0, lastStep = 0;
        double lastReal = 0, lastDelta = double.NaN;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            byte realTag, deltaTag;
            long micros = (long)Math.Round(f.Real * 1e6);
            if (Math.Abs(f.Real) < 1e12 && micros / 1_000_000.0 == f.Real) realTag = RealMicros;
            else if (!double.IsNaN(f.Delta) && f.Real == (i + 1) * f.Delta) realTag = RealTimesDelta;
            else realTag = RealRaw;
            if (BitConverter.DoubleToInt64Bits(f.Delta) == BitConverter.DoubleToInt64Bits(lastDelta)) deltaTag = DeltaSame;
            else if (i > 0 && realTag != RealTimesDelta && f.Real - lastReal == f.Delta) deltaTag = DeltaFromReal;
            else deltaTag = DeltaRaw;
            w.Byte((byte)(realTag | deltaTag << 2));
            if (deltaTag == DeltaRaw) w.F64(f.Delta);
            if (realTag == RealMicros)
            {
                long step = micros - lastMicros;
                w.VarS(step - lastStep);
                lastStep = step;
                lastMicros = micros;
            }
            else if (realTag == RealRaw) w.F64(f.Real);
            lastReal = f.Real;
            lastDelta = f.Delta;
        }

        // Input: runs of frames equal to the one before, each followed by a frame with the bytes that changed.
        var prev = new byte[len];
        int at = 0;
        while (at < frames.Count)
        {
            int run = 0;
            while (at + run < frames.Count && frames[at + run].Input.AsSpan().SequenceEqual(prev)) run++;
            w.VarU((uint)run);
            at += run;
            if (at == frames.Count) break;
            var cur = frames[at].Input;
            int changed = 0;
            for (int b = 0; b < len; b++) if (cur[b] != prev[b]) changed++;
            w.VarU((uint)changed);
            int lastAt = 0;
            for (int b = 0; b < len; b++)
            {
                if (cur[b] == prev[b]) continue;
                w.VarU((uint)(b - lastAt));
                w.Byte(cur[b]);
                lastAt = b;
            }
            prev = cur;
            at++;
        }

        // Typed characters: the frames that have any, as gaps between them.
        int typedFrames = 0;
        foreach (var f in frames) if (f.Typed is { Length: > 0 }) typedFrames++;
        w.VarU((uint)typedFrames);
        int lastTyped = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            var t = frames[i].Typed;
            if (t is not { Length: > 0 }) continue;
            w.VarU((uint)(i - lastTyped));
            lastTyped = i;
            w.VarU((uint)t.Length);
            foreach (int c in t) w.VarU((uint)c);
        }

        // Tilts: the frames', then the physics steps', each as runs of the value before and a new value.
        Floats(w, frames.Count, i => frames[i].Tilt);
        w.VarU((uint)r.StepTilts.Count);
        Floats(w, r.StepTilts.Count, i => r.StepTilts[i]);

        // The ghost: centimetres, as the change from one sample to the next.
        w.VarU((uint)r.Ghost.Count);
        GhostSample last = default;
        foreach (var g in r.Ghost)
        {
            w.VarS((long)g.X - last.X);
            w.VarS((long)g.Y - last.Y);
            w.VarS((long)g.Z - last.Z);
            last = g;
        }
    }

    /// <summary>Floats as (run of repeats, new value as its bits xor the last one's) pairs.</summary>
    static void Floats(Writer w, int count, Func<int, float> at)
    {
        uint last = 0;
        int i = 0;
        while (i < count)
        {
            int run = 0;
            while (i + run < count && BitConverter.SingleToUInt32Bits(at(i + run)) == last) run++;
            w.VarU((uint)run);
            i += run;
            if (i == count) break;
            uint bits = BitConverter.SingleToUInt32Bits(at(i));
            w.VarU(bits ^ last);
            last = bits;
            i++;
        }
    }

    // ---- reading -------------------------------------------------------------------------------

    /// <summary>Reads a replay file; the file's size is checked before a byte of it is read.</summary>
    public static Recording ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (f.Length > MaxFileBytes) throw new ReplayFormatException($"{f.Length} bytes, more than a replay may have ({MaxFileBytes})");
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot be read: {e.Message}");
        }
        return Read(bytes);
    }

    public static Recording Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"{bytes.Length} bytes, more than a replay may have ({MaxFileBytes})");
        var h = new Reader(bytes, "header");
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("not a replay (no RWRP mark at the start)");
        h.Skip(Magic.Length);
        int version = h.U16();
        if (version != Version) throw new ReplayFormatException($"format version {version}, this build reads version {Version}");
        var r = new Recording
        {
            BuildVersion = h.Text(),
            Seed = h.I32(),
            WindowWidth = h.Count("window width", 16384),
            WindowHeight = h.Count("window height", 16384),
        };
        int day = h.Count("daily date", DateOnly.MaxValue.DayNumber + 1);
        r.DailyDate = day == 0 ? null : DateOnly.FromDayNumber(day - 1);
        int flags = h.Byte();
        if (flags > 3) throw new ReplayFormatException($"the launch flags are {flags}, not 0 to 3");
        r.PauseOnFocusLoss = (flags & 1) != 0;
        r.DevKeys = (flags & 2) != 0;
        r.AdSettings = h.Text();
        r.FirstScene = h.Text();
        int start = h.Count("first frame of the run", MaxFrames);
        int end = h.Count("last frame of the run", MaxFrames);
        int runNumber = h.Count("run number", MaxFrames);
        r.Outcome = new RecordedOutcome(start, end, runNumber, h.Int("distance"), h.Int("levels passed"), h.Int("diamonds"), h.U64());
        int values = h.Count("saved values", MaxStoredValues);
        for (int i = 0; i < values; i++)
        {
            string key = h.Text();
            var kind = (StoredKind)h.Byte();
            r.Store.Add(kind switch
            {
                StoredKind.String => new StoredValue(key, kind, 0, h.Text()),
                StoredKind.Int => StoredValue.Int(key, h.Int("saved value")),
                StoredKind.Float => new StoredValue(key, kind, h.Int("saved value"), null),
                _ => throw new ReplayFormatException($"saved value \"{Printable(key)}\" is of kind {(int)kind}, not 1, 2 or 3"),
            });
        }
        int keys = h.Count("key count", InputLayout.MaxKeys);
        int pads = h.Count("gamepad button count", InputLayout.MaxPadButtons);
        if (keys < 1 || pads < 1) throw new ReplayFormatException("the input layout has no keys or no gamepad buttons");
        r.Layout = new InputLayout(keys, pads);
        int frames = h.Count("frame count", MaxFrames);
        if (start > end || end > frames) throw new ReplayFormatException($"the run's frames {start}..{end} lie outside the {frames} recorded");
        int payloadLength = h.Count("unpacked size", MaxPayloadBytes);
        int packedLength = h.Count("packed size", MaxFileBytes);
        if (packedLength != h.Left) throw new ReplayFormatException($"the frames are said to take {packedLength} bytes, but {h.Left} follow the header");
        if (payloadLength > (long)packedLength * MaxExpansion + 4096)
            throw new ReplayFormatException($"the frames are said to unpack to {payloadLength} bytes from {packedLength}, more than a replay does");
        if (payloadLength < frames) throw new ReplayFormatException($"the frames are said to unpack to {payloadLength} bytes, too few for {frames} frames");
        byte[] payload = Unpack(bytes[^packedLength..], payloadLength);
        var p = new Reader(payload, "frames");
        ReadPayload(r, ref p, frames);
        return r;
    }

    /// <summary>Unpacks exactly <paramref name="length"/> bytes, refusing more (a bomb) or fewer (a cut file).</summary>
    static byte[] Unpack(ReadOnlySpan<byte> packed, int length)
    {
        var output = new byte[length];
        var decoder = new BrotliDecoder();
        try
        {
            var status = decoder.Decompress(packed, output, out int consumed, out int written);
            if (status == System.Buffers.OperationStatus.DestinationTooSmall)
                throw new ReplayFormatException($"the frames unpack to more than the {length} bytes said");
            if (status != System.Buffers.OperationStatus.Done)
                throw new ReplayFormatException(status == System.Buffers.OperationStatus.NeedMoreData ? "the packed frames are cut short" : "the packed frames are damaged");
            if (written != length) throw new ReplayFormatException($"the frames unpack to {written} bytes, not the {length} said");
            if (consumed != packed.Length) throw new ReplayFormatException("bytes follow the packed frames");
        }
        finally { decoder.Dispose(); }
        return output;
    }

    static void ReadPayload(Recording r, ref Reader p, int frames)
    {
        var checks = p.Bytes(frames, "frame checks");
        // The columns come one after another: the frames are put together here, then added to the recording's compact list.
        var list = new RecordedFrame[frames];
        for (int i = 0; i < frames; i++) list[i] = new RecordedFrame { Check = checks[i] };

        long lastMicros = 0, lastStep = 0;
        double lastReal = 0, lastDelta = double.NaN;
        for (int i = 0; i < frames; i++)
        {
            byte tag = p.Byte();
            int realTag = tag & 3, deltaTag = tag >> 2;
            if (realTag > RealRaw || deltaTag > DeltaRaw) throw new ReplayFormatException($"frame {i + 1}: time tag {tag} is unknown");
            ref var f = ref list[i];
            double delta = deltaTag switch
            {
                DeltaSame => lastDelta,
                DeltaRaw => p.F64(),
                _ => double.NaN,
            };
            switch (realTag)
            {
                case RealMicros:
                    long step = lastStep + p.Long("clock step");
                    long micros = lastMicros + step;
                    if (Math.Abs(micros) > 1_000_000_000_000_000L) throw new ReplayFormatException($"frame {i + 1}: the clock runs out of range");
                    f.Real = micros / 1_000_000.0;
                    lastStep = step;
                    lastMicros = micros;
                    break;
                case RealTimesDelta:
                    if (deltaTag == DeltaFromReal) throw new ReplayFormatException($"frame {i + 1}: the clock and the time step are each said to come from the other");
                    f.Real = (i + 1) * delta;
                    break;
                default:
                    f.Real = p.F64();
                    break;
            }
            if (deltaTag == DeltaFromReal)
            {
                if (i == 0) throw new ReplayFormatException("frame 1: the time step is said to come from a clock before it");
                delta = f.Real - lastReal;
            }
            if (double.IsNaN(delta) || double.IsNaN(f.Real)) throw new ReplayFormatException($"frame {i + 1}: the time is not a number");
            f.Delta = delta;
            lastReal = f.Real;
            lastDelta = delta;
        }

        int len = r.Layout.Length;
        var prev = new byte[len];
        int at = 0;
        while (at < frames)
        {
            int run = p.Count("unchanged input frames", frames - at);
            for (int k = 0; k < run; k++) list[at + k].Input = prev;
            at += run;
            if (at == frames) break;
            int changed = p.Count("changed input bytes", len);
            if (changed == 0) throw new ReplayFormatException($"frame {at + 1}: an input change that changes nothing");
            var cur = (byte[])prev.Clone();
            int b = 0;
            for (int c = 0; c < changed; c++)
            {
                b += p.Count("input byte offset", len - 1 - b);
                cur[b] = p.Byte();
            }
            list[at].Input = prev = cur;
            at++;
        }

        int typedFrames = p.Count("frames with typing", frames);
        int typedAt = 0;
        for (int t = 0; t < typedFrames; t++)
        {
            typedAt += p.Count("gap to the next typing", frames - 1 - typedAt);
            if (t > 0 && list[typedAt].Typed != null) throw new ReplayFormatException($"frame {typedAt + 1}: typing listed twice");
            int n = p.Count("typed characters", MaxTypedPerFrame);
            var chars = new int[n];
            for (int c = 0; c < n; c++) chars[c] = p.Count("typed character", 0x10FFFF);
            list[typedAt].Typed = chars;
        }

        ReadFloats(ref p, frames, (i, v) => list[i].Tilt = v);
        int steps = p.Count("physics steps", (int)Math.Min(int.MaxValue, (long)frames * Engine.GameTime.MaxFixedStepsPerFrame));
        ReadFloats(ref p, steps, (_, v) => r.StepTilts.Add(v));
        foreach (ref readonly var f in list.AsSpan()) r.Frames.Add(f);

        int ghost = p.Count("ghost samples", p.Left / 3);
        r.Ghost.Capacity = ghost;
        long x = 0, y = 0, z = 0;
        for (int i = 0; i < ghost; i++)
        {
            x += p.Long("ghost x"); y += p.Long("ghost y"); z += p.Long("ghost z");
            if (Math.Abs(x) > int.MaxValue || Math.Abs(y) > int.MaxValue || Math.Abs(z) > int.MaxValue)
                throw new ReplayFormatException($"ghost sample {i + 1} lies out of range");
            r.Ghost.Add(new GhostSample((int)x, (int)y, (int)z));
        }
        if (p.Left != 0) throw new ReplayFormatException($"{p.Left} bytes follow the last column of the frames");
    }

    static void ReadFloats(ref Reader p, int count, Action<int, float> set)
    {
        uint last = 0;
        int i = 0;
        while (i < count)
        {
            int run = p.Count("repeated values", count - i);
            float same = BitConverter.UInt32BitsToSingle(last);
            for (int k = 0; k < run; k++) set(i + k, same);
            i += run;
            if (i == count) break;
            ulong xor = p.VarU();
            if (xor > uint.MaxValue) throw new ReplayFormatException("a tilt of more than 32 bits");
            uint bits = (uint)xor ^ last;
            if (bits == last) throw new ReplayFormatException("a new value equal to the one before");
            float v = BitConverter.UInt32BitsToSingle(bits);
            if (!float.IsFinite(v)) throw new ReplayFormatException("a tilt that is not a finite number");
            set(i, v);
            last = bits;
            i++;
        }
    }

    static string Printable(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s.Length > 40 ? s[..40] : s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    // ---- bytes -----------------------------------------------------------------------------------

    /// <summary>Writes from the start of a stream it is given, emptied first (its buffer kept).</summary>
    sealed class Writer
    {
        readonly MemoryStream s;

        public Writer(MemoryStream into)
        {
            s = into;
            s.SetLength(0);
        }

        public void Byte(byte b) => s.WriteByte(b);
        public void Raw(ReadOnlySpan<byte> b) => s.Write(b);
        public void U16(int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); s.Write(b); }
        public void I32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); s.Write(b); }
        public void U64(ulong v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, v); s.Write(b); }
        public void F64(double v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteDoubleLittleEndian(b, v); s.Write(b); }

        public void VarU(ulong v)
        {
            while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
            s.WriteByte((byte)v);
        }

        public void VarS(long v) => VarU((ulong)((v << 1) ^ (v >> 63)));

        public void Text(string t)
        {
            byte[] b = Encoding.UTF8.GetBytes(t ?? "");
            if (b.Length > MaxTextBytes) throw new ArgumentException($"a text of {b.Length} bytes is longer than a replay keeps ({MaxTextBytes})");
            VarU((uint)b.Length);
            s.Write(b);
        }

    }

    /// <summary>Reads forward through bytes; running out, or a count larger than allowed, is a format error naming the part.</summary>
    ref struct Reader(ReadOnlySpan<byte> bytes, string part)
    {
        readonly ReadOnlySpan<byte> b = bytes;
        int at;

        public readonly int Left => b.Length - at;

        readonly ReplayFormatException Short() => new($"the {part} end too soon (at byte {at} of {b.Length})");

        public void Skip(int n) { if (Left < n) throw Short(); at += n; }

        public byte Byte() { if (Left < 1) throw Short(); return b[at++]; }

        public ReadOnlySpan<byte> Bytes(int n, string what)
        {
            if (Left < n) throw new ReplayFormatException($"the {part} end within the {what}");
            var s = b.Slice(at, n);
            at += n;
            return s;
        }

        public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2, "format version"));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4, "seed"));
        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8, "fingerprint"));
        public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(Bytes(8, "time"));

        public ulong VarU()
        {
            ulong v = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte x = Byte();
                if (shift == 63 && x > 1) throw new ReplayFormatException($"a number in the {part} overflows (at byte {at})");
                v |= (ulong)(x & 0x7F) << shift;
                if (x < 0x80) return v;
            }
        }

        public long Long(string what)
        {
            ulong z = VarU();
            return (long)(z >> 1) ^ -(long)(z & 1);
        }

        /// <summary>A signed number that must fit a 32-bit int.</summary>
        public int Int(string what)
        {
            long v = Long(what);
            if (v < int.MinValue || v > int.MaxValue) throw new ReplayFormatException($"the {what} ({v}) is out of range");
            return (int)v;
        }

        /// <summary>A count from 0 to <paramref name="max"/>.</summary>
        public int Count(string what, int max)
        {
            ulong v = VarU();
            if (v > (ulong)Math.Max(0, max)) throw new ReplayFormatException($"the {what} ({v}) is more than {Math.Max(0, max)}");
            return (int)v;
        }

        public string Text()
        {
            int n = Count("text length", Math.Min(MaxTextBytes, Left));
            try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Bytes(n, "text")); }
            catch (DecoderFallbackException) { throw new ReplayFormatException($"a text in the {part} is not UTF-8"); }
        }
    }
}

/// <summary>A replay file that cannot be played: the message says why, in one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
