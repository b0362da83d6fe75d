using System.Collections;

namespace Rollway.Replay;

/// <summary>
/// A list that grows by fixed-size chunks of <typeparamref name="T"/>: adding never moves what is already there, so a
/// recording that runs for hours allocates one chunk every few thousand items and nothing between them. Items are
/// reached by reference, so a struct's fields can be set in place.
/// </summary>
public sealed class ChunkedList<T> : IReadOnlyList<T>
{
    /// <summary>Items in one chunk (a power of two: the index splits by shift and mask).</summary>
    public const int ChunkSize = 1 << ChunkBits;
    const int ChunkBits = 12;

    T[][] chunks = [];
    int count;

    public int Count => count;

    /// <summary>Makes room for at least this many items at once (a reader that knows its count).</summary>
    public int Capacity
    {
        get => chunks.Length * ChunkSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, count);
            int needed = (int)(((long)value + ChunkSize - 1) >> ChunkBits);
            if (needed > chunks.Length) Array.Resize(ref chunks, needed);
        }
    }

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref chunks[index >> ChunkBits][index & (ChunkSize - 1)];
        }
    }

    T IReadOnlyList<T>.this[int index] => this[index];

    public void Add(in T item)
    {
        int c = count >> ChunkBits, at = count & (ChunkSize - 1);
        if (at == 0)
        {
            // The chunk table holds only references and doubles rarely (once per a few thousand chunks at most).
            if (c == chunks.Length) Array.Resize(ref chunks, Math.Max(16, chunks.Length * 2));
            chunks[c] ??= new T[ChunkSize];
        }
        chunks[c][at] = item;
        count++;
    }

    /// <summary>Copies another list's items onto the end, chunk by chunk.</summary>
    public void AddRange(ChunkedList<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (int from = 0; from < other.count;)
        {
            int n = Math.Min(ChunkSize - (from & (ChunkSize - 1)), other.count - from);
            var src = other.chunks[from >> ChunkBits].AsSpan(from & (ChunkSize - 1), n);
            foreach (ref readonly var item in src) Add(item);
            from += n;
        }
    }

    /// <summary>
    /// Adds another list's items as <see cref="AddRange"/> does, sharing its full chunks instead of copying them (its
    /// last, partly filled chunk is copied; so is everything when this list does not end on a chunk's edge). Nothing
    /// is added to a full chunk again, so both lists go on growing on their own; an item changed in place in a shared
    /// chunk changes in both, so this is for items never changed once added (a recording's frames).
    /// </summary>
    public void AddShared(ChunkedList<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        int full = other.count >> ChunkBits;
        if ((count & (ChunkSize - 1)) != 0 || full == 0)
        {
            AddRange(other);
            return;
        }
        int first = count >> ChunkBits;
        Capacity = count + (full << ChunkBits);
        for (int i = 0; i < full; i++) chunks[first + i] = other.chunks[i];
        count += full << ChunkBits;
        for (int from = full << ChunkBits; from < other.count; from++) Add(other.chunks[from >> ChunkBits][from & (ChunkSize - 1)]);
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(ChunkedList<T> list) : IEnumerator<T>
    {
        int index = -1;
        public readonly T Current => list[index];
        readonly object? IEnumerator.Current => Current;
        public bool MoveNext() => ++index < list.count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
