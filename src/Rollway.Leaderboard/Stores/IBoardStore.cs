namespace Rollway.Leaderboard.Stores;

/// <summary>One entry of the table: a name's best score and what came with it, as the pipe form carries it.</summary>
internal sealed record BoardEntry(string Name, int Score, int Seconds, string Text, string Date);

/// <summary>
/// Where the service keeps its table. Every implementation orders the table the same way (score high to low, then the
/// earlier date, then the name by its UTF-8 bytes) and keeps an index in that order, so the top entries are read
/// without sorting the table.
/// </summary>
internal interface IBoardStore : IAsyncDisposable
{
    /// <summary>How many entries count as the top: a write that may change them moves <see cref="GetTopVersionAsync"/> on.</summary>
    int TopSize { get; }

    /// <summary>What and where the store is, fit for the log (no password).</summary>
    string Description { get; }

    /// <summary>
    /// Records a score under a cleaned name; a name's entry changes only when the score beats its best. Completes once
    /// the write is committed (the top version moved on if the write may have changed the top entries), with a top
    /// version whose table holds this write and every write committed before the call.
    /// </summary>
    Task<long> SubmitAsync(BoardEntry entry);

    /// <summary>A number that moves on, for every service instance sharing the store, whenever the top entries may have changed.</summary>
    ValueTask<long> GetTopVersionAsync(CancellationToken cancel);

    /// <summary>The best <paramref name="count"/> entries, in the table's order.</summary>
    Task<List<BoardEntry>> GetTopAsync(int count, CancellationToken cancel);

    /// <summary>The entry kept under <paramref name="name"/>, or null.</summary>
    Task<BoardEntry?> FindAsync(string name, CancellationToken cancel);

    Task<long> CountAsync(CancellationToken cancel);
}
