/*
 * Exercises ChunkedList around the places where one chunk ends and the next begins, with sizes
 * written in terms of ChunkSize so the cases follow that constant. Each test fills lists through
 * Add and compares them with plain ranges. Items already in a destination are negative and copied
 * ones count up from 0, so a misplaced item shows by its value.
 */
using Rollway.Replay;

namespace Rollway.Tests.Replay;

public class ChunkedListTests
{
    /// <summary>
    /// The last case copies onto a list with two free places in its first chunk, so the source's
    /// chunks straddle the destination's.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(ChunkedList<int>.ChunkSize - 1, 1)]
    [InlineData(ChunkedList<int>.ChunkSize, ChunkedList<int>.ChunkSize + 7)]
    [InlineData(ChunkedList<int>.ChunkSize * 3 + 5, ChunkedList<int>.ChunkSize - 2)]
    public void Items_added_across_chunk_edges_and_copied_onto_a_partly_filled_list_keep_their_order(int count, int already)
    {
        var list = new ChunkedList<int>();
        for (int i = 0; i < count; i++) list.Add(i);
        Assert.Equal(count, list.Count);
        Assert.Equal(Enumerable.Range(0, count), list);

        var copy = new ChunkedList<int>();
        for (int i = 0; i < already; i++) copy.Add(-1 - i);
        copy.AddRange(list);
        Assert.Equal(Enumerable.Range(1, already).Select(i => -i).Concat(Enumerable.Range(0, count)), copy);

        // The copy is its own: setting an item in place through the reference changes only that list.
        if (count > 0)
        {
            // This is the copy's last item, which came from the source's item count - 1. With
            // count 1 and already 3 it is index 3.
            copy[already + count - 1] = 1234567;
            Assert.Equal(count - 1, list[count - 1]);
            Assert.Equal(1234567, copy[^1]);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => list[count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
    }

    [Fact]
    public void Room_made_ahead_keeps_the_count_and_the_items()
    {
        var list = new ChunkedList<float>();
        list.Add(1.5f);
        // One item past 40 chunks takes a 41st, though the list holds a single item.
        list.Capacity = ChunkedList<float>.ChunkSize * 40 + 1;
        Assert.True(list.Capacity >= ChunkedList<float>.ChunkSize * 40 + 1);
        Assert.Single(list);
        for (int i = 0; i < ChunkedList<float>.ChunkSize * 2; i++) list.Add(i);
        Assert.Equal(1.5f, list[0]);
        Assert.Equal(ChunkedList<float>.ChunkSize * 2 - 1, list[^1]);
        // A capacity below the count must throw, since it would cut off items.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Capacity = 0);
    }

    /// <summary>
    /// With already 0 or ChunkSize the source's chunks line up with the copy's; with 5 they do not.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(ChunkedList<int>.ChunkSize - 1, 0)]
    [InlineData(ChunkedList<int>.ChunkSize, 0)]
    [InlineData(ChunkedList<int>.ChunkSize * 2 + 9, 0)]
    [InlineData(ChunkedList<int>.ChunkSize * 2 + 9, ChunkedList<int>.ChunkSize)]
    [InlineData(ChunkedList<int>.ChunkSize * 2 + 9, 5)]
    public void A_list_added_by_sharing_its_full_chunks_holds_its_items_and_both_grow_on_their_own(int count, int already)
    {
        var list = new ChunkedList<int>();
        for (int i = 0; i < count; i++) list.Add(i);
        var copy = new ChunkedList<int>();
        for (int i = 0; i < already; i++) copy.Add(-1 - i);
        copy.AddShared(list);
        var before = Enumerable.Range(1, already).Select(i => -i).Concat(Enumerable.Range(0, count)).ToList();
        Assert.Equal(before, copy);

        // Each goes on from there with items of its own, past a chunk's edge: neither sees the other's.
        for (int i = 0; i < ChunkedList<int>.ChunkSize + 3; i++)
        {
            // The two number ranges do not meet, so an item written into a chunk the other list
            // still reads would show up there.
            list.Add(100_000 + i);
            copy.Add(200_000 + i);
        }
        Assert.Equal(Enumerable.Range(0, count).Concat(Enumerable.Range(100_000, ChunkedList<int>.ChunkSize + 3)), list);
        Assert.Equal(before.Concat(Enumerable.Range(200_000, ChunkedList<int>.ChunkSize + 3)), copy);
    }
}
