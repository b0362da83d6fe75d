namespace Rollway.Replay;

/// <summary>
/// Tilts, one a physics step, in chunks of <see cref="ChunkSize"/>: a chunk whose tilts are all its first one's keeps
/// that one alone (a player on the keys never tilts), any other a float each. Adding never moves what is there.
/// </summary>
public sealed class TiltList() : TapeList<float>(new TapeChunks<float, FloatChunk>())
{
    /// <summary>Tilts in one chunk.</summary>
    public const int ChunkSize = TapeChunks<float, FloatChunk>.Size;

    /// <summary>Adds another list's tilts, sharing its full chunks (see <see cref="TapeChunks{T, TChunk}.AddShared"/>): for tilts never changed once added.</summary>
    public void AddShared(TiltList other) => ((TapeChunks<float, FloatChunk>)Table).AddShared((TapeChunks<float, FloatChunk>)other.Table);
}

/// <summary>
/// Up to <see cref="TapeChunks<float, FloatChunk>.Size"/> floats set in order from the first: the first alone while all are equal to
/// it (to the bit), a float each once one is not.
/// </summary>
sealed class FloatChunk : ITapeChunk<float, FloatChunk>
{
    int filled;
    float first;
    float[]? values;

    public float Get(int j) => values != null ? values[j] : first;

    public void Set(int j, in float v)
    {
        if (filled == 0) first = v;
        if (j == filled) filled++;
        if (values == null)
        {
            if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(first)) return;
            values = new float[TapeChunks<float, FloatChunk>.Size];
            Array.Fill(values, first, 0, filled);
        }
        if (j == values.Length) Array.Resize(ref values, TapeChunks<float, FloatChunk>.Size);
        values[j] = v;
    }

    /// <summary>A chunk of its own with the same values, as long as its values so far (grown to a whole chunk if added to).</summary>
    public FloatChunk Copy() => new() { filled = filled, first = first, values = values?[..filled] };
}
