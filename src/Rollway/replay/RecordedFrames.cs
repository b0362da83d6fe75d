namespace Rollway.Replay;

/// <summary>
/// A recording's frames, kept compact: chunks of <see cref="ChunkSize"/> frames, each holding a frame's check byte and
/// only what does not follow from the chunk's first frame. A chunk whose frames all have the first one's time step, a
/// clock of whole steps, the same tilt and the same input array keeps one byte a frame; the input arrays a chunk's
/// frames read are kept once each (a byte a frame says which, two past 256 of them), and the times or tilts are kept
/// a frame each only in a chunk where they vary. Adding never moves what is already there, and reading a frame gives
/// back exactly the values it was given (the same arrays, the same bits).
/// </summary>
public sealed class RecordedFrames() : TapeList<RecordedFrame>(new TapeChunks<RecordedFrame, RecordedFrames.FrameChunk>())
{
    /// <summary>Frames in one chunk.</summary>
    public const int ChunkSize = TapeChunks<RecordedFrame, FrameChunk>.Size;

    /// <summary>Adds another list's frames, sharing its full chunks (see <see cref="TapeChunks{T, TChunk}.AddShared"/>): for frames never changed once added.</summary>
    public void AddShared(RecordedFrames other) =>
        ((TapeChunks<RecordedFrame, FrameChunk>)Table).AddShared((TapeChunks<RecordedFrame, FrameChunk>)other.Table);

    /// <summary>One chunk's frames. Frames are set in order from the first (<see cref="Set"/> at the next index adds one).</summary>
    internal sealed class FrameChunk : ITapeChunk<RecordedFrame, FrameChunk>
    {
        int filled;
        byte[] checks = new byte[ChunkSize];

        // Input: the distinct arrays, and which one each frame read (no list while every frame read the first).
        byte[][] palette = new byte[4][];
        int paletteCount, lastId;
        byte[]? ids8;
        ushort[]? ids16;

        // Time: while every frame has the first one's step and a clock of (whole steps + its index) × the step, nothing
        // a frame; once one does not, both a frame.
        double step, steps;
        double[]? deltas, reals;

        FloatChunk tilts = new();

        // Typing: the few frames that have any.
        List<(int At, int[] Chars)>? typed;

        public RecordedFrame Get(int j)
        {
            int id = ids16 != null ? ids16[j] : ids8 != null ? ids8[j] : 0;
            return new RecordedFrame
            {
                Delta = deltas != null ? deltas[j] : step,
                Real = reals != null ? reals[j] : Clock(j),
                Input = palette[id],
                Typed = TypedAt(j),
                Tilt = tilts.Get(j),
                Check = checks[j],
            };
        }

        double Clock(int j) => (j + steps) * step;

        public void Set(int j, in RecordedFrame f)
        {
            bool first = filled == 0;
            if (j == checks.Length) Grow();
            if (j == filled) filled++;
            checks[j] = f.Check;
            tilts.Set(j, f.Tilt);
            SetTime(j, first, f.Delta, f.Real);
            SetInput(j, first, f.Input);
            SetTyped(j, f.Typed);
        }

        void SetTime(int j, bool first, double delta, double real)
        {
            if (first)
            {
                // The headless host's clock is (frames so far) × the step: the count is a whole number, when it is one.
                step = delta;
                steps = Math.Round(real / delta);
                if (!Same(steps * delta, real)) steps = real / delta;
            }
            if (deltas == null && reals == null)
            {
                if (Same(delta, step) && Same(real, Clock(j))) return;
                deltas = new double[ChunkSize];
                reals = new double[ChunkSize];
                for (int k = 0; k < filled; k++) (deltas[k], reals[k]) = (step, Clock(k));
            }
            deltas![j] = delta;
            reals![j] = real;
        }

        static bool Same(double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);

        void SetInput(int j, bool first, byte[] input)
        {
            int id = first ? Append(input) : IdOf(input);
            lastId = id;
            if (ids8 == null && ids16 == null)
            {
                if (id == 0) return;
                ids8 = new byte[ChunkSize];
            }
            if (ids8 != null && id > byte.MaxValue)
            {
                ids16 = new ushort[ChunkSize];
                for (int k = 0; k < ids8.Length; k++) ids16[k] = ids8[k];
                ids8 = null;
            }
            if (ids16 != null) ids16[j] = (ushort)id;
            else ids8![j] = (byte)id;
        }

        /// <summary>The array's place among the chunk's (the last frame's first: most frames read what the one before read).</summary>
        int IdOf(byte[] input)
        {
            if (ReferenceEquals(palette[lastId], input)) return lastId;
            for (int i = paletteCount - 1; i >= 0; i--)
                if (ReferenceEquals(palette[i], input)) return i;
            return Append(input);
        }

        int Append(byte[] input)
        {
            if (paletteCount == palette.Length) Array.Resize(ref palette, Math.Max(4, palette.Length * 2));
            palette[paletteCount] = input;
            return paletteCount++;
        }

        int[]? TypedAt(int j)
        {
            if (typed == null) return null;
            foreach (var (at, chars) in typed)
                if (at == j) return chars;
            return null;
        }

        void SetTyped(int j, int[]? chars)
        {
            if (chars == null && typed == null) return;
            // No lambda here: a captured index would be a closure made at every frame, typing or not.
            typed ??= new();
            for (int i = typed.Count - 1; i >= 0; i--)
                if (typed[i].At == j) typed.RemoveAt(i);
            if (chars != null) typed.Add((j, chars));
        }

        /// <summary>
        /// A chunk of its own with the same frames (the arrays the frames read are the same arrays), as long as its
        /// frames so far: a copy at a new best costs what the chunk holds, and grows to a whole chunk if added to.
        /// </summary>
        public FrameChunk Copy()
        {
            var c = (FrameChunk)MemberwiseClone();
            c.checks = checks[..filled];
            c.palette = palette[..paletteCount];
            c.ids8 = ids8?[..filled];
            c.ids16 = ids16?[..filled];
            c.deltas = deltas?[..filled];
            c.reals = reals?[..filled];
            c.typed = typed == null ? null : new(typed);
            c.tilts = tilts.Copy();
            return c;
        }

        void Grow()
        {
            Array.Resize(ref checks, ChunkSize);
            if (ids8 != null) Array.Resize(ref ids8, ChunkSize);
            if (ids16 != null) Array.Resize(ref ids16, ChunkSize);
            if (deltas != null) Array.Resize(ref deltas, ChunkSize);
            if (reals != null) Array.Resize(ref reals, ChunkSize);
        }
    }
}
