using System.Collections;

namespace Rollway.Replay;

/// <summary>A chunk of a recording's list: up to <see cref="TapeChunks{T, TChunk}.Size"/> items, set in order from the first.</summary>
interface ITapeChunk<T, TSelf>
{
    T Get(int at);

    /// <summary>Sets an item; setting the one after the last adds it.</summary>
    void Set(int at, in T item);

    /// <summary>A chunk of its own with the same items (grown again when added to).</summary>
    TSelf Copy();
}

/// <summary>What <see cref="TapeList{T}"/> reads and adds through.</summary>
interface ITapeTable<T>
{
    int Count { get; }
    T this[int index] { get; set; }
    void Add(in T item);
}

/// <summary>
/// A recording's list, kept in chunks (<see cref="RecordedFrames"/>, <see cref="TiltList"/>): each item reads back as it
/// was given; setting one rewrites it in its chunk (a chunk shared by a list's AddShared changes in both).
/// </summary>
public abstract class TapeList<T> : IReadOnlyList<T>
{
    private protected TapeList(ITapeTable<T> table) => Table = table;

    private protected ITapeTable<T> Table { get; }

    public int Count => Table.Count;

    public T this[int index] { get => Table[index]; set => Table[index] = value; }

    public void Add(in T item) => Table.Add(item);

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(TapeList<T> list) : IEnumerator<T>
    {
        int index = -1;
        public readonly T Current => list[index];
        readonly object? IEnumerator.Current => Current;
        public bool MoveNext() => ++index < list.Count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}

/// <summary>
/// The chunk table of <see cref="RecordedFrames"/> and <see cref="TiltList"/>: adding never moves what is already there,
/// a new chunk every <see cref="Size"/> items and nothing between them.
/// </summary>
sealed class TapeChunks<T, TChunk> : ITapeTable<T> where TChunk : class, ITapeChunk<T, TChunk>, new()
{
    /// <summary>Items in one chunk (a power of two: the index splits by shift and mask).</summary>
    public const int Size = 1 << Bits;
    const int Bits = 12, Mask = Size - 1;

    TChunk[] chunks = [];
    int count;

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return chunks[index >> Bits].Get(index & Mask);
        }
        set
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            chunks[index >> Bits].Set(index & Mask, value);
        }
    }

    public void Add(in T item)
    {
        int c = count >> Bits;
        if ((count & Mask) == 0)
        {
            // The chunk table holds only references and doubles rarely.
            if (c == chunks.Length) Array.Resize(ref chunks, Math.Max(16, chunks.Length * 2));
            chunks[c] = new TChunk();
        }
        chunks[c].Set(count & Mask, item);
        count++;
    }

    /// <summary>
    /// Adds another table's items, sharing its full chunks instead of copying them (its last, partly filled chunk is
    /// copied; so is everything when this one does not end on a chunk's edge). Nothing is added to a full chunk again,
    /// so both go on growing on their own; an item set again in a shared chunk changes in both, so this is for items
    /// never changed once added (a recording's).
    /// </summary>
    public void AddShared(TapeChunks<T, TChunk> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if ((count & Mask) != 0)
        {
            for (int i = 0; i < other.count; i++) Add(other[i]);
            return;
        }
        int first = count >> Bits, used = (other.count + Mask) >> Bits, full = other.count >> Bits;
        if (first + used > chunks.Length) Array.Resize(ref chunks, Math.Max(16, Math.Max(first + used, chunks.Length * 2)));
        for (int i = 0; i < full; i++) chunks[first + i] = other.chunks[i];
        if (used > full) chunks[first + full] = other.chunks[full].Copy();
        count += other.count;
    }
}
