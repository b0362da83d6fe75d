/*
 * Feeds generated frames into RecordedFrames and TiltList and compares them with plain lists of
 * the same values. Frames makes a sequence that is regular up to a chosen index and irregular from
 * there, and Same compares field by field, down to the bits and the array references. The theories
 * place that index and the list lengths around chunk edges, then overwrite items or append after
 * AddShared. FewFrames builds a small fixed recording whose written bytes are compared with a
 * constant.
 */
using Rollway.Engine;
using Rollway.Replay;

namespace Rollway.Tests.Replay;

/// <summary>The recording's compact frames and tilts: every frame reads back as it was given, and the file is the same.</summary>
public class RecordedFramesTests
{
    const int Chunk = RecordedFrames.ChunkSize;

    /// <summary>
    /// Frames of a kind: the headless host's steps (a clock of whole steps), a step that changes at a frame, a jittering
    /// clock, a clock that is not whole steps, the input changing (to a few states, or to a new one every frame, more
    /// than a byte can name in a chunk), tilts that start varying at a frame, typing.
    /// </summary>
    static List<RecordedFrame> Frames(string kind, int count, int from)
    {
        // The index from is where a kind turns irregular, and frames before it are regular.
        // "headless" and "clock not whole steps" ignore it. The generator's seed is fixed, so a
        // failing case fails the same way again.
        var layout = InputLayout.Current;
        var rng = new RandomStream(11);
        var states = new byte[5][];
        for (int s = 0; s < states.Length; s++)
        {
            // The five states differ in mouse x alone. Frames hold these very arrays, not copies,
            // because Same compares inputs by reference.
            states[s] = new byte[layout.Length];
            layout.SetMouse(states[s], new System.Numerics.Vector2(s, 0));
        }
        var list = new List<RecordedFrame>();
        double real = 0, step = 1.0 / 60;
        for (int i = 0; i < count; i++)
        {
            bool on = i >= from;
            if (kind == "step changes" && i == from) step = 1.0 / 30;
            // The when clause covers both names in its arm. "headless" always multiplies, (i + 1)
            // * step, while "step changes" does so until from and then falls to the last arm,
            // adding 1/30 to the previous clock. Adding and multiplying can round to different
            // bits, so the kinds that add are not the headless clock under another name.
            real = kind switch
            {
                "headless" or "step changes" when !(kind == "step changes" && on) => (i + 1) * step,
                "jitter" when on => real + 0.016 + rng.Range(0, 1000) * 1e-6,
                "clock not whole steps" => 0.001 + (i + 1) * step,
                _ => real + step,
            };
            byte[] input = kind switch
            {
                "few inputs" when on => states[rng.Range(0, states.Length)],
                "a new input every frame" when on => NewInput(layout, i),
                _ => states[0],
            };
            // Jitter takes its step from the difference of two clocks, which needs a previous
            // frame, hence i > 0. Typing falls on from and every thousandth frame after it: 17,
            // 1017, 2017 and so on. The "tilts" kind holds negative zero before from, where the
            // other kinds hold plain zero, so losing the sign bit shows.
            list.Add(new RecordedFrame
            {
                Delta = kind == "jitter" && on && i > 0 ? real - list[^1].Real : step,
                Real = real,
                Input = input,
                Typed = kind == "typing" && on && i % 1000 == from % 1000 ? [i, 'a'] : null,
                Tilt = kind == "tilts" && on ? rng.Range(-1f, 1f) : kind == "tilts" ? -0f : 0f,
                Check = (byte)rng.Range(0, 256),
            });
        }
        return list;
    }

    static byte[] NewInput(InputLayout layout, int i)
    {
        // A fresh array each call, with y at 1 so that its content also differs from the five
        // states, whose y is 0.
        var b = new byte[layout.Length];
        layout.SetMouse(b, new System.Numerics.Vector2(i, 1));
        return b;
    }

    static void Same(IReadOnlyList<RecordedFrame> expected, RecordedFrames actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        int i = 0;
        foreach (var b in actual)
        {
            var a = expected[i];
            // Comparing bits catches a clock rebuilt with another rounding, and a lost negative
            // zero, which == would let through.
            Assert.True(BitConverter.DoubleToInt64Bits(a.Delta) == BitConverter.DoubleToInt64Bits(b.Delta), $"frame {i}: step {b.Delta}, not {a.Delta}");
            Assert.True(BitConverter.DoubleToInt64Bits(a.Real) == BitConverter.DoubleToInt64Bits(b.Real), $"frame {i}: clock {b.Real}, not {a.Real}");
            // Equal content is not enough here: the list must hand back the array it was given.
            Assert.True(ReferenceEquals(a.Input, b.Input), $"frame {i}: another input array");
            Assert.True(ReferenceEquals(a.Typed, b.Typed), $"frame {i}: other typing");
            Assert.True(BitConverter.SingleToInt32Bits(a.Tilt) == BitConverter.SingleToInt32Bits(b.Tilt), $"frame {i}: tilt {b.Tilt}, not {a.Tilt}");
            Assert.True(a.Check == b.Check, $"frame {i}: check {b.Check}, not {a.Check}");
            i++;
        }
        // Count was checked first; this checks that the enumerator went through as many frames,
        // since one that stopped early would otherwise pass.
        Assert.Equal(expected.Count, i);
    }

    /// <summary>
    /// The values of from put the change on the last frame of a chunk, on the first of the next and
    /// on the one after, where a compact form has to give way at different moments.
    /// </summary>
    [Theory]
    [InlineData("headless", 0, 0)]
    [InlineData("headless", Chunk * 2 + 3, 0)]
    [InlineData("step changes", Chunk * 2 + 3, Chunk)]
    [InlineData("step changes", Chunk * 2 + 3, Chunk + 1)]
    [InlineData("step changes", Chunk + 3, Chunk - 1)]
    [InlineData("jitter", Chunk + 10, 0)]
    [InlineData("jitter", Chunk * 2 + 10, Chunk + 7)]
    [InlineData("clock not whole steps", Chunk + 10, 0)]
    [InlineData("few inputs", Chunk * 2 + 1, Chunk - 2)]
    [InlineData("a new input every frame", Chunk * 2 + 1, 3)]
    [InlineData("tilts", Chunk * 2 + 1, Chunk)]
    [InlineData("tilts", Chunk + 1, 5)]
    [InlineData("typing", Chunk * 3, 17)]
    public void Frames_added_across_chunk_edges_read_back_as_they_were_given_and_a_frame_set_again_changes_alone(string kind, int count, int from)
    {
        var given = Frames(kind, count, from);
        var frames = new RecordedFrames();
        foreach (var f in given) frames.Add(f);
        Same(given, frames);
        Assert.Throws<ArgumentOutOfRangeException>(() => frames[count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => frames[-1]);
        // An empty list has no frame to set; count - 1 would be -1.
        if (count == 0) return;

        // A frame in the middle, and the last, set to something that follows from nothing around them.
        var odd = new RecordedFrame { Delta = 0.3, Real = 1e9, Input = new byte[1], Typed = [1], Tilt = 0.75f, Check = 9 };
        // Setting a middle frame and the last one must leave the neighbours as they were, even
        // where a neighbour's values could be worked out from the frame before it.
        foreach (int at in new[] { count / 2, count - 1 })
        {
            given[at] = odd;
            frames[at] = odd;
        }
        Same(given, frames);
    }

    /// <summary>
    /// Lengths just under, at and past a chunk decide whether there are full chunks to share, and
    /// already 5 puts the two lists' chunks out of step.
    /// </summary>
    [Theory]
    [InlineData("few inputs", 0, 0)]
    [InlineData("few inputs", Chunk - 1, 0)]
    [InlineData("few inputs", Chunk, 0)]
    [InlineData("few inputs", Chunk * 2 + 9, 0)]
    [InlineData("few inputs", Chunk * 2 + 9, Chunk)]
    [InlineData("few inputs", Chunk * 2 + 9, 5)]
    [InlineData("a new input every frame", Chunk + 400, 0)]
    [InlineData("jitter", Chunk + 400, 0)]
    [InlineData("tilts", Chunk + 400, 0)]
    [InlineData("typing", Chunk + 400, 0)]
    public void Frames_and_tilts_added_by_sharing_full_chunks_read_back_and_both_lists_grow_on_their_own(string kind, int count, int already)
    {
        // The last chunk, copied, holds what varies from the list's first third on (a byte too few to name its inputs, a clock of its own).
        var given = Frames(kind, count, count / 3);
        var prefix = Frames("jitter", already, 0);
        var frames = new RecordedFrames();
        var copy = new RecordedFrames();
        var tilts = new TiltList();
        var tiltCopy = new TiltList();
        // The tilts here are the check bytes as numbers, 0 to 255, and negated for the prefix, so
        // the two sources can be told apart.
        foreach (var f in given) { frames.Add(f); tilts.Add(f.Check); }
        foreach (var f in prefix) { copy.Add(f); tiltCopy.Add(-f.Check); }
        copy.AddShared(frames);
        tiltCopy.AddShared(tilts);
        var both = prefix.Concat(given).ToList();
        Same(both, copy);
        // A check of 0 was added to tiltCopy as an integer zero but is expected as negative zero.
        // The two are equal as floats, and this comparison is by number, not by bits.
        Assert.Equal(prefix.Select(f => -(float)f.Check).Concat(given.Select(f => (float)f.Check)), tiltCopy);

        // Each goes on from there with frames of its own, past a chunk's edge: neither sees the other's.
        var more = Frames("a new input every frame", Chunk + 3, 0);
        var other = Frames("tilts", Chunk + 3, 0);
        for (int i = 0; i < more.Count; i++)
        {
            // The two lists grow by different kinds of frame, so a write into a chunk they share
            // would be seen in the other.
            frames.Add(more[i]);
            copy.Add(other[i]);
            tilts.Add(i);
            tiltCopy.Add(-i);
        }
        Same(given.Concat(more).ToList(), frames);
        Same(both.Concat(other).ToList(), copy);
        Assert.Equal(given.Select(f => (float)f.Check).Concat(Enumerable.Range(0, more.Count).Select(i => (float)i)), tilts);
        Assert.Equal(prefix.Select(f => -(float)f.Check).Concat(given.Select(f => (float)f.Check)).Concat(Enumerable.Range(0, more.Count).Select(i => -(float)i)), tiltCopy);
    }

    /// <summary>
    /// A varyFrom of -1 means the tilt never varies. That case alone reaches the negative zero, at
    /// index count / 2, which is the first item of the second chunk; in the others the varying
    /// tilts have begun by then.
    /// </summary>
    [Theory]
    [InlineData(Chunk * 2 + 1, -1)]
    [InlineData(Chunk * 2 + 1, Chunk)]
    [InlineData(Chunk * 2 + 1, Chunk - 1)]
    [InlineData(Chunk + 1, 0)]
    public void Tilts_read_back_to_the_bit_whether_they_stay_or_vary_and_one_set_again_changes_alone(int count, int varyFrom)
    {
        var given = new List<float>();
        var rng = new RandomStream(5);
        var tilts = new TiltList();
        for (int i = 0; i < count; i++)
        {
            // A keyboard player's zero, and a negative zero (the same number, other bits), then a tilt that wanders.
            float t = varyFrom >= 0 && i >= varyFrom ? rng.Range(-1f, 1f) : i == count / 2 ? -0f : 0f;
            given.Add(t);
            tilts.Add(t);
        }
        // Compared as integers, because 0 and negative zero are equal as floats.
        Assert.Equal(given.Select(BitConverter.SingleToInt32Bits), tilts.Select(BitConverter.SingleToInt32Bits));
        // For the longer lists this is the second item of the second chunk; for Chunk + 1 items it
        // is the last one, index Chunk.
        int at = Math.Min(Chunk + 1, count - 1);
        given[at] = tilts[at] = 0.5f;
        Assert.Equal(given.Select(BitConverter.SingleToInt32Bits), tilts.Select(BitConverter.SingleToInt32Bits));
        Assert.Throws<ArgumentOutOfRangeException>(() => tilts[count]);
    }

    /// <summary>A few frames of each kind the tape sees: headless steps, a longer frame, a jittering clock, keys, a click, typing, tilts.</summary>
    internal static Recording FewFrames()
    {
        var layout = InputLayout.Current;
        var r = new Recording { BuildVersion = "0.9.0", Seed = 3, FirstScene = "Playing" };
        r.Store.Add(StoredValue.Int("Diamond", 5));
        // The other two inputs are clones of this one, so each differs from it just by its key, or
        // by its click and command.
        var still = new byte[layout.Length];
        layout.SetScreen(still, 540, 960);
        layout.SetFlags(still, false, true);
        var left = (byte[])still.Clone();
        layout.SetKey(left, (int)Key.Left, InputLayout.Edge.Down, true);
        var click = (byte[])still.Clone();
        layout.SetMouseButton(click, 0, InputLayout.Edge.Pressed, true);
        layout.SetCommand(click, ScreenCommand.Play);
        double[] deltas = [1.0 / 60, 1.0 / 60, 1.0 / 60, 0.25, 1.0 / 60, 0.016001, 0.017203, 1.0 / 60];
        double real = 0;
        for (int i = 0; i < deltas.Length; i++)
        {
            // The clock runs 1/60, 2/60, 3/60, then adds each step: 0.30, about 0.3167. Frame 5
            // jumps to 1.5 although its step is 0.016001, so a clock that does not follow from the
            // steps is written too.
            real = i < 3 ? (i + 1) * deltas[i] : i == 5 ? 1.5 : real + deltas[i];
            // The check wraps in a byte: frame 7 gives 7 * 37 = 259, kept as 3. The second typed
            // value lies above 0xFFFF, so it does not fit in one char.
            r.Frames.Add(new RecordedFrame
            {
                Delta = deltas[i], Real = real, Input = i is 2 or 3 ? left : i == 6 ? click : still,
                Typed = i == 4 ? [(int)'x', 0x1F600] : null, Tilt = i < 5 ? 0f : -0.125f * i, Check = (byte)(i * 37),
            });
            // Multiples of 1/16 are exact in a float, so the bytes do not hang on rounding.
            r.StepTilts.Add(i < 4 ? 0f : 0.5f - i * 0.0625f);
        }
        r.Ghost.Add(new GhostSample(1, 50, -3));
        r.Outcome = new RecordedOutcome(1, 8, 0, 12, 1, 2, 0x0123456789abcdefUL);
        return r;
    }

    /// <summary>The bytes the frames' plain list (every field of every frame kept as given) wrote for <see cref="FewFrames"/>.</summary>
    const string FewFramesFile = "52575250010005302E392E30030000009C04C00700010007506C6179696E67010800180204EFCDAB896745230101074469616D6F6E64010A430608A601AA018B528000254A6F94B9DE0309111111111111913F0100A08D060480B5180A111111111111913F444444444444D43F08D42CD0EE9062903FE0FB7308A98592C9A99D913F99B190010A111111111111913F5B8E6AEBBA8AF83F00052B02011C010201C001030101042001010400010223080D01000223000D000104027880EC0705808080F90B008080800300808080010804808080F40300808080060080808002008080801C0102640503";

    [Fact]
    public void A_few_frames_of_each_kind_write_the_bytes_the_plain_list_of_frames_wrote_and_read_back()
    {
        var r = FewFrames();
        // Any change in the written bytes fails here, even one that Read would undo. The constant
        // therefore guards files already written, which a round trip alone cannot do.
        Assert.Equal(FewFramesFile, Convert.ToHexString(ReplayFormat.ToBytes(r)));
        var back = ReplayFormat.Read(Convert.FromHexString(FewFramesFile));
        Assert.Equal(FewFramesFile, Convert.ToHexString(ReplayFormat.ToBytes(back)));
        // Arrays inside a tuple would be compared by reference, and reading makes new ones, so
        // they are turned into text first. Null typing and empty typing count as the same here.
        Assert.Equal(r.Frames.Select(f => (f.Delta, f.Real, f.Tilt, f.Check, Convert.ToHexString(f.Input), string.Join(",", f.Typed ?? []))),
            back.Frames.Select(f => (f.Delta, f.Real, f.Tilt, f.Check, Convert.ToHexString(f.Input), string.Join(",", f.Typed ?? []))));
        Assert.Equal(r.StepTilts, back.StepTilts);
    }
}
