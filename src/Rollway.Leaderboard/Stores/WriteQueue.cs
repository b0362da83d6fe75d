using System.Threading.Channels;

namespace Rollway.Leaderboard.Stores;

/// <summary>
/// Group commit: writes queue here, and one loop commits whatever has gathered as one batch, then acknowledges each
/// of them (or fails each, when the batch failed and nothing of it was kept). Under load many writes share a commit
/// and its wait for the disk; a lone write is committed at once.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    /// <summary>Most writes committed together.</summary>
    public const int MaxBatch = 256;

    sealed record Pending(BoardEntry Entry, TaskCompletionSource<long> Done);

    readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    readonly Func<IReadOnlyList<BoardEntry>, Task<long>> commit;
    readonly Task loop;

    /// <param name="commit">Commits one batch, all or nothing, and returns the top version after it; it is called by one loop, never twice at once.</param>
    public WriteQueue(Func<IReadOnlyList<BoardEntry>, Task<long>> commit)
    {
        this.commit = commit;
        loop = Task.Run(Loop);
    }

    /// <summary>Completes, with the top version after its batch, once the write is committed; fails when its batch could not be.</summary>
    public Task<long> SubmitAsync(BoardEntry entry)
    {
        var p = new Pending(entry, new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(p)) throw new ObjectDisposedException(nameof(WriteQueue));
        return p.Done.Task;
    }

    async Task Loop()
    {
        var batch = new List<Pending>(MaxBatch);
        var entries = new List<BoardEntry>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            entries.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var p))
            {
                batch.Add(p);
                entries.Add(p.Entry);
            }
            long version;
            try
            {
                version = await commit(entries).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                foreach (var p in batch) p.Done.TrySetException(e);
                continue;
            }
            foreach (var p in batch) p.Done.TrySetResult(version);
        }
    }

    /// <summary>Commits the writes already queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
    }
}
